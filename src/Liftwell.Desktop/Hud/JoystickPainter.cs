using Liftwell.Desktop.Input;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Hud;

/// <summary>Draws the floating joystick while it is held: a translucent base ring and a knob under the pointer.</summary>
public static class JoystickPainter
{
    private static readonly RayColor BaseFill = new(255, 255, 255, 46);
    private static readonly RayColor BaseRim = new(255, 255, 255, 150);
    private static readonly RayColor KnobShadow = new(10, 12, 20, 70);
    private static readonly RayColor Knob = new(255, 255, 255, 225);
    private static readonly RayColor KnobCentre = new(47, 181, 168, 255);

    public static void Draw(FloatingJoystick joystick)
    {
        if (!joystick.Active) return;
        float r = joystick.Radius;
        var b = joystick.Base;
        int segments = Math.Clamp((int)(r * 0.5f), 24, 64);
        Raylib.DrawCircleSector(b, r, 0, 360, segments, BaseFill);
        Raylib.DrawRing(b, r - MathF.Max(2f, r * 0.06f), r, 0, 360, segments, BaseRim);
        // The knob sits on the rim at most, even while the pointer runs ahead.
        var offset = joystick.Knob - b;
        float length = offset.Length();
        var knob = length > r ? b + offset / length * r : joystick.Knob;
        float k = r * 0.46f;
        Raylib.DrawCircleSector(knob + new System.Numerics.Vector2(0, k * 0.12f), k, 0, 360, segments, KnobShadow);
        Raylib.DrawCircleSector(knob, k, 0, 360, segments, Knob);
        Raylib.DrawCircleSector(knob, k * 0.45f, 0, 360, segments, KnobCentre);
    }
}
