using System.Numerics;

namespace Liftwell.Desktop.Input;

/// <summary>Turns keys and sticks into joystick deflections (y up, length at most 1).</summary>
public static class Steering
{
    /// <summary>Gamepad stick readings shorter than this are taken as the stick at rest.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>WASD or arrow keys: each held direction counts once; diagonals are as fast as straight moves.</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var d = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        float length = d.Length();
        return length > 1f ? d / length : d;
    }

    /// <summary>
    /// A gamepad stick (x right, y down, as gamepads report it): nothing inside the dead zone, then rescaled so
    /// that the deflection grows from 0 at the dead zone to 1 at the rim.
    /// </summary>
    public static Vector2 FromStick(float x, float y)
    {
        var d = new Vector2(x, -y);
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) return Vector2.Zero;
        float length = d.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return d / length * scaled;
    }
}
