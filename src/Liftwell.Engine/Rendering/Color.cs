/*
 * Represents an immutable RGBA colour, with blending, tinting and conversion from hex text or
 * bytes. Arithmetic doesn't clamp its results, so glow values above 1 survive it; only Lerp limits
 * its blend factor. FromHex checks the length and then has Channel read each pair of digits, so
 * malformed text ends in a FormatException.
 */
using System.Globalization;
using System.Numerics;

namespace Liftwell.Engine.Rendering;

/// <summary>A linear RGBA colour with components in 0..1 (values above 1 are allowed for glow).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A factor outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only and keeps alpha, whereas the colour product above multiplies alpha
    /// too.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // The leading # is optional, since only the digits left after trimming are counted.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        // Six digits mean opaque. "#FF8000" reads as 255, 128 and 0, giving 1, about 0.502 and 0
        // with alpha 1.
        return new Color(Channel(hex, s, 0), Channel(hex, s, 2), Channel(hex, s, 4), s.Length == 8 ? Channel(hex, s, 6) : 1f);
    }

    // Two hex digits exactly: no sign, no white space around them.
    private static float Channel(string hex, ReadOnlySpan<char> digits, int at) =>
        byte.TryParse(digits.Slice(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)
            ? b / 255f
            : throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA: '{digits.Slice(at, 2)}' are not two hex digits.");

    /// <summary>
    /// Dividing by 255 maps the full byte range onto 0..1 exactly at both ends, the same scale
    /// FromHex uses.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
