using EngineColor = Liftwell.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Rendering;

/// <summary>Engine colours (floats, 0..1) to raylib's bytes.</summary>
public static class ColorConvert
{
    public static RayColor ToRay(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RayColor ToRay(EngineColor c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>Multiplies two raylib colours channel by channel (an icon's own colour by its tint).</summary>
    public static RayColor Multiply(RayColor a, RayColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static RayColor WithAlpha(RayColor c, float alpha) => new(c.R, c.G, c.B, Byte(alpha * c.A / 255f));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
