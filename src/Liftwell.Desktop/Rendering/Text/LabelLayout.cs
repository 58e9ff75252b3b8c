using System.Numerics;
using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>Advance widths of a font's glyphs, per pixel of font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a codepoint for a font size of 1 pixel.</summary>
    float Advance(int codepoint);
}

/// <summary>A run placed on the label: its top-left corner relative to the label's top-left, and its width.</summary>
public readonly record struct PlacedRun(LabelRun Run, Vector2 Position, float Width);

/// <summary>
/// Lays label runs out in lines: text advances by its glyphs, icons take a square of the font size with a
/// little space on each side, lines stack by <see cref="LineSpacing"/> and align left, centre or right
/// within the widest line. Results go into a caller's list, so steady drawing allocates nothing.
/// </summary>
public static class LabelLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Icon square side as a multiple of the font size.</summary>
    public const float IconScale = 1.05f;

    /// <summary>Space left and right of an icon, as a multiple of the font size.</summary>
    public const float IconPadding = 0.08f;

    public static float IconAdvance(float fontSize) => fontSize * (IconScale + 2 * IconPadding);

    /// <summary>Lays out <paramref name="runs"/>; returns the label's size in pixels.</summary>
    public static Vector2 Layout(List<LabelRun> runs, IGlyphMetrics metrics, float fontSize, TextAlignment alignment, List<PlacedRun> placed)
    {
        placed.Clear();
        float lineHeight = fontSize * LineSpacing;
        float x = 0, y = 0, widest = 0;
        int lineFirst = 0;
        int lines = 1;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            switch (run.Kind)
            {
                case LabelRunKind.LineBreak:
                    widest = MathF.Max(widest, x);
                    x = 0;
                    y += lineHeight;
                    lines++;
                    break;
                case LabelRunKind.Icon:
                {
                    float w = IconAdvance(fontSize);
                    placed.Add(new PlacedRun(run, new Vector2(x, y), w));
                    x += w;
                    break;
                }
                default:
                {
                    float w = MeasureText(run.Span, metrics) * fontSize;
                    placed.Add(new PlacedRun(run, new Vector2(x, y), w));
                    x += w;
                    break;
                }
            }
        }
        widest = MathF.Max(widest, x);
        if (alignment != TextAlignment.Left) Align(placed, lineFirst, widest, alignment == TextAlignment.Center ? 0.5f : 1f);
        float height = lines == 1 ? fontSize : fontSize + (lines - 1) * lineHeight;
        return new Vector2(widest, height);
    }

    /// <summary>
    /// The font size, at most <paramref name="fontSize"/>, at which the runs are no wider than
    /// <paramref name="maxWidth"/> pixels: every width grows in proportion to the size, so one layout tells it.
    /// </summary>
    public static float SizeToFit(List<LabelRun> runs, IGlyphMetrics metrics, float fontSize, float maxWidth, List<PlacedRun> placed)
    {
        if (!(maxWidth > 0f) || float.IsPositiveInfinity(maxWidth)) return fontSize;
        float width = Layout(runs, metrics, fontSize, TextAlignment.Left, placed).X;
        return width > maxWidth ? fontSize * (maxWidth / width) : fontSize;
    }

    /// <summary>Width of plain text (no tags) for a font size of 1 pixel.</summary>
    public static float MeasureText(ReadOnlySpan<char> text, IGlyphMetrics metrics)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += metrics.Advance(NextCodepoint(text, ref i));
        return w;
    }

    /// <summary>The codepoint at text[i], joining a surrogate pair (then i points at its second half).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    /// <summary>Shifts each line right by its share of the free width (placed runs share a y per line).</summary>
    private static void Align(List<PlacedRun> placed, int first, float widest, float factor)
    {
        int start = first;
        while (start < placed.Count)
        {
            float lineY = placed[start].Position.Y;
            int end = start;
            float right = 0;
            while (end < placed.Count && placed[end].Position.Y == lineY)
            {
                right = placed[end].Position.X + placed[end].Width;
                end++;
            }
            float shift = (widest - right) * factor;
            for (int k = start; k < end; k++)
            {
                var p = placed[k];
                placed[k] = p with { Position = new Vector2(p.Position.X + shift, p.Position.Y) };
            }
            start = end;
        }
    }
}
