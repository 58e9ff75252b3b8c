using System.Numerics;

namespace Liftwell.Desktop.Input;

/// <summary>
/// The on-screen joystick: it appears where the pointer is pressed (outside the interface), its knob follows
/// the drag up to <see cref="Radius"/> from the base, and it goes away when the pointer is let go. When the
/// drag goes beyond the rim the base is pulled along behind the knob, so turning round never needs a long way
/// back. Screen points are pixels, y down; the deflection has y up, length at most 1.
/// </summary>
public sealed class FloatingJoystick
{
    /// <summary>Knob travel in pixels of a 720-pixel-high screen; the drawing and the feel scale with the screen.</summary>
    public const float ReferenceRadius = 72f;

    /// <summary>Drags shorter than this part of the radius read as no deflection, so a tap does not nudge the player.</summary>
    public const float DeadZone = 0.12f;

    public bool Active { get; private set; }
    public Vector2 Base { get; private set; }
    public Vector2 Knob { get; private set; }

    /// <summary>Knob travel in screen pixels.</summary>
    public float Radius { get; private set; } = ReferenceRadius;

    /// <summary>Deflection with y up, 0..1 long; zero when inactive.</summary>
    public Vector2 Deflection
    {
        get
        {
            if (!Active) return Vector2.Zero;
            var d = (Knob - Base) / Radius;
            d.Y = -d.Y;
            float length = d.Length();
            if (length < DeadZone) return Vector2.Zero;
            return length > 1f ? d / length : d;
        }
    }

    /// <summary>Scales the joystick for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void SetScreenHeight(float screenHeight) => Radius = ReferenceRadius * Math.Max(screenHeight, 240f) / 720f;

    public void Press(Vector2 point)
    {
        Active = true;
        Base = point;
        Knob = point;
    }

    public void Drag(Vector2 point)
    {
        if (!Active) return;
        var offset = point - Base;
        float length = offset.Length();
        if (length > Radius)
        {
            // Pull the base along so that the knob stays on the rim under the pointer.
            Base = point - offset / length * Radius;
        }
        Knob = point;
    }

    public void Release() => Active = false;
}
