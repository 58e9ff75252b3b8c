namespace Liftwell.Game.Level;

/// <summary>
/// Follows the player smoothly from above and behind (south), looking down at the floor. The camera stands
/// high above every wall, so it is never inside one; its target is kept inside the gym's bounds.
/// </summary>
public class CameraRig : Behaviour
{
    [SceneField] internal Transform? target;
    /// <summary>Camera position relative to the point it looks at.</summary>
    [SceneField] internal Vector3 offset = new(0, 13.5f, -9.5f);
    /// <summary>How quickly the camera catches up, per second.</summary>
    [SceneField] internal float sharpness = 5f;
    [SceneField] internal Vector2 boundsMin = new(-6, -4);
    [SceneField] internal Vector2 boundsMax = new(14, 22);

    private Vector3 focus;
    private bool placed;

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var wanted = target.Position;
        wanted.X = Math.Clamp(wanted.X, boundsMin.X, boundsMax.X);
        wanted.Z = Math.Clamp(wanted.Z, boundsMin.Y, boundsMax.Y);
        wanted.Y = 0f;
        if (!placed) { focus = wanted; placed = true; }
        float t = 1f - MathF.Exp(-sharpness * World.Time.UnscaledDeltaTime);
        focus = Vector3.Lerp(focus, wanted, t);
        Place();
    }

    /// <summary>Jumps straight to the target (start of a game, after a resize).</summary>
    public void Snap()
    {
        if (!target.IsAlive()) return;
        focus = target.Position with { Y = 0f };
        placed = true;
        Place();
    }

    private void Place()
    {
        Transform.Position = focus + offset;
        Transform.Rotation = Rotations.LookRotation(-offset, Vector3.UnitY);
    }
}
