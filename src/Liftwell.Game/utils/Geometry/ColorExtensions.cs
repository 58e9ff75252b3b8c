using Liftwell.Engine.Rendering;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary><paramref name="color"/> with its alpha replaced by <paramref name="value"/>.</summary>
    public static Color SetA(this Color color, float value) => color with { A = value };
}
