using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Hud;

/// <summary>The flat shapes the HUD is made of: rounded panels with a soft drop shadow, raised buttons, pill bars and pies.</summary>
public static class UiShapes
{
    public static readonly RayColor ShadowColor = new(10, 12, 20, 70);

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/> pixels (at most half the shorter side).</summary>
    public static void RoundedRect(Vector2 topLeft, Vector2 size, float radius, RayColor color)
    {
        if (size.X <= 0.5f || size.Y <= 0.5f || color.A == 0) return;
        float shorter = MathF.Min(size.X, size.Y);
        float roundness = shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
        int segments = Math.Clamp((int)(radius * 0.5f), 3, 10);
        var rect = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        if (roundness <= 0.01f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    /// <summary>A panel: rounded, with a soft shadow under it when it is mostly opaque.</summary>
    public static void Panel(Vector2 topLeft, Vector2 size, float radius, RayColor color, float scale)
    {
        if (color.A > 90)
        {
            var shadow = ColorWithAlpha(ShadowColor, ShadowColor.A * color.A / 255f / 255f);
            float drop = MathF.Max(2f, 4f * scale);
            RoundedRect(topLeft + new Vector2(0, drop), size, radius, shadow);
        }
        RoundedRect(topLeft, size, radius, color);
    }

    /// <summary>A raised button: a darker lip under a face of <paramref name="color"/> and a light sheen on its upper half.</summary>
    public static void Button(Vector2 topLeft, Vector2 size, float radius, RayColor color, float scale)
    {
        float lip = MathF.Max(2f, MathF.Round(4f * scale));
        var face = size with { Y = size.Y - lip };
        RoundedRect(topLeft, size, radius, Shade(color, 0.68f));
        RoundedRect(topLeft, face, radius, color);
        var sheen = new RayColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.16f));
        RoundedRect(topLeft + new Vector2(lip, lip * 0.6f), new Vector2(face.X - 2 * lip, face.Y * 0.42f), radius * 0.7f, sheen);
    }

    /// <summary>
    /// A pill-shaped bar: a background bar gets a dark rim so it stands out on any floor; a fill bar gets a
    /// light band along its top so it reads as a glossy tube.
    /// </summary>
    public static void Bar(Vector2 topLeft, Vector2 size, float radius, RayColor color, bool background, float scale)
    {
        if (background)
        {
            float rim = MathF.Max(1f, MathF.Round(2f * scale));
            RoundedRect(topLeft - new Vector2(rim), size + new Vector2(2 * rim), radius + rim, ColorWithAlpha(new RayColor(12, 16, 22, 255), 0.55f * color.A / 255f));
            RoundedRect(topLeft, size, radius, color);
            return;
        }
        RoundedRect(topLeft, size, radius, color);
        if (size.X > 2f * radius * 0.6f)
        {
            var band = new RayColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.28f));
            RoundedRect(topLeft + new Vector2(radius * 0.5f, size.Y * 0.12f), new Vector2(size.X - radius, size.Y * 0.3f), size.Y * 0.15f, band);
        }
    }

    /// <summary>A pie of <paramref name="amount"/> (0..1) growing clockwise from twelve o'clock, like a radial fill.</summary>
    public static void Pie(Vector2 centre, float radius, float amount, RayColor color)
    {
        if (amount <= 0f || radius <= 0.5f) return;
        float end = -90f + 360f * Math.Clamp(amount, 0f, 1f);
        int segments = Math.Clamp((int)(radius * 0.6f * amount) + 4, 4, 64);
        Raylib.DrawCircleSector(centre, radius, -90f, end, segments, color);
    }

    /// <summary><paramref name="color"/> darkened (below 1) or lightened toward white (above 1).</summary>
    public static RayColor Shade(RayColor color, float factor)
    {
        if (factor <= 1f)
            return new RayColor((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);
        float t = Math.Clamp(factor - 1f, 0f, 1f);
        return new RayColor((byte)(color.R + (255 - color.R) * t), (byte)(color.G + (255 - color.G) * t), (byte)(color.B + (255 - color.B) * t), color.A);
    }

    /// <summary>A greyed-out, faded copy of <paramref name="color"/>, for controls that cannot be used now.</summary>
    public static RayColor Disabled(RayColor color)
    {
        int grey = (color.R * 30 + color.G * 59 + color.B * 11) / 100;
        byte Mix(byte c) => (byte)((c + grey * 3) / 4 * 0.72f);
        return new RayColor(Mix(color.R), Mix(color.G), Mix(color.B), (byte)(color.A * 0.85f));
    }

    public static RayColor ColorWithAlpha(RayColor color, float alpha) =>
        new(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
}
