/// <summary>Turns the on-screen joystick's deflection into a step of the player's mover, as seen from the main camera.</summary>
public class PlayerController : Behaviour
{
    [SceneField] internal Mover? mover;

    /// <summary>
    /// One joystick report; the level binds it to the joystick, which reports once per frame while held. Only
    /// the direction counts: a stick reporting past its rim walks one step like any other, and a report that
    /// is not a number is ignored like no input.
    /// </summary>
    public void OnInput(Vector2 input)
    {
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) return;
        if (input.LengthSquared() < 9.9999994e-11f) return;
        // Scaled to at most 1 per axis, so a huge report cannot overflow into a direction of NaN.
        float largest = MathF.Max(MathF.Abs(input.X), MathF.Abs(input.Y));
        if (largest > 1f) input /= largest;
        var camera = World.Interface.MainCamera;
        var rotation = camera.IsAlive() ? camera.Transform.Rotation : Quaternion.Identity;
        var d = Vector3.Transform(new Vector3(input.X, input.Y, 0f), rotation).Vector3XZ();
        mover!.MoveTowards(d);
    }
}
