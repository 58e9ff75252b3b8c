/// <summary>Turns the on-screen joystick's deflection into a step of the player's mover, as seen from the main camera.</summary>
public class PlayerController : Behaviour
{
    [SceneField] internal Mover? mover;

    /// <summary>One joystick report; the level binds it to the joystick, which reports once per frame while held.</summary>
    public void OnInput(Vector2 input)
    {
        if (input.LengthSquared() < 9.9999994e-11f) return;
        var camera = World.Interface.MainCamera;
        var rotation = camera.IsAlive() ? camera.Transform.Rotation : Quaternion.Identity;
        var d = Vector3.Transform(new Vector3(input.X, input.Y, 0f), rotation).Vector3XZ();
        mover!.MoveTowards(d);
    }
}
