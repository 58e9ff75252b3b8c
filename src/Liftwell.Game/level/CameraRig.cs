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

    /// <summary>
    /// The focus stays within this share of the view's half width (at the focus) of the player, bounds or not:
    /// a window taller than it is wide sees little on either side, and the player must not walk out of it.
    /// </summary>
    public const float KeepInView = 0.5f;

    private Vector3 focus;
    private bool placed;
    private Camera? view;

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var wanted = target.Position;
        wanted.X = Math.Clamp(wanted.X, boundsMin.X, boundsMax.X);
        wanted.Z = Math.Clamp(wanted.Z, boundsMin.Y, boundsMax.Y);
        float reach = SideReach();
        wanted.X = Math.Clamp(wanted.X, target.Position.X - reach, target.Position.X + reach);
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

    /// <summary>How far to either side of the player the focus may stay; unlimited without a camera or a screen.</summary>
    private float SideReach()
    {
        if (!view.IsAlive()) view = GetComponent<Camera>();
        var size = World.Interface.ScreenSize;
        if (!view.IsAlive() || !(size.X > 0f && size.Y > 0f)) return float.PositiveInfinity;
        float fov = view.FieldOfView;
        if (!(fov > 0f && fov < 180f)) return float.PositiveInfinity;
        float halfWidth = offset.Length() * MathF.Tan(fov * (MathF.PI / 360f)) * size.X / size.Y;
        return KeepInView * halfWidth;
    }

    private void Place()
    {
        Transform.Position = focus + offset;
        Transform.Rotation = Rotations.LookRotation(-offset, Vector3.UnitY);
    }
}
