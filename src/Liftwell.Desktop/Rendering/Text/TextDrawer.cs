using System.Numerics;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Engine.Interface;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>How a label stands out from what is behind it.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>Style of one drawn label.</summary>
public readonly record struct TextStyle(float Size, RayColor Color, TextAlignment Alignment = TextAlignment.Center, bool Bold = false, TextEffect Effect = TextEffect.Shadow)
{
    /// <summary>Colour of the shadow or outline (its alpha is scaled by the text's).</summary>
    public RayColor EffectColor { get; init; } = new(20, 14, 10, 150);
}

/// <summary>
/// Draws labels made of text runs and inline icons (see <see cref="LabelParser"/>) in screen pixels. The pivot
/// (0..1 of the label's box) is placed on the anchor point. Reuses its run lists, so steady drawing
/// allocates nothing.
/// </summary>
public sealed class TextDrawer
{
    /// <summary>Runs a label may have before the drawer's lists first grow: the game's labels have a few at most.</summary>
    public const int InitialRuns = 32;

    private readonly List<LabelRun> runs = new(InitialRuns);
    private readonly List<PlacedRun> placed = new(InitialRuns);

    public TextDrawer(FontSet fonts, IconPainter icons)
    {
        Fonts = fonts;
        Icons = icons;
    }

    public FontSet Fonts { get; }
    public IconPainter Icons { get; }

    /// <summary>Problem found in the last label drawn or measured (an out-of-range sprite index).</summary>
    public LabelProblem LastProblem { get; private set; }

    /// <summary>Whether the last label drawn named an icon the painter does not know.</summary>
    public bool LastHadUnknownIcon { get; private set; }

    public Vector2 Measure(string text, IReadOnlyList<Sprite>? sheet, float size, bool bold = false)
    {
        LastProblem = LabelParser.Parse(text, sheet, runs);
        return LabelLayout.Layout(runs, Fonts.Pick(size, bold), size, TextAlignment.Left, placed);
    }

    /// <summary>Draws a label; returns its size in pixels.</summary>
    public Vector2 Draw(string text, IReadOnlyList<Sprite>? sheet, Vector2 anchor, Vector2 pivot, in TextStyle style)
    {
        LastProblem = LabelParser.Parse(text, sheet, runs);
        return DrawRuns(runs, anchor, pivot, style);
    }

    /// <summary>Draws a label held in a reused buffer (see <see cref="TextBuffer"/>); returns its size in pixels.</summary>
    public Vector2 Draw(ReadOnlyMemory<char> text, IReadOnlyList<Sprite>? sheet, Vector2 anchor, Vector2 pivot, in TextStyle style)
    {
        LastProblem = LabelParser.Parse(text, sheet, runs);
        return DrawRuns(runs, anchor, pivot, style);
    }

    /// <summary>
    /// Draws the runs the engine parsed for a <see cref="TextLabel"/> or <see cref="WorldText"/>
    /// (<c>GetRuns()</c>): text runs as text (line breaks included), sprite runs as their sprite's icon; a
    /// sprite run whose index lies outside its sheet draws nothing, as the engine defines.
    /// </summary>
    public Vector2 Draw(ReadOnlySpan<TextRun> engineRuns, Vector2 anchor, Vector2 pivot, in TextStyle style)
    {
        EngineRuns.Into(engineRuns, runs);
        LastProblem = LabelProblem.None;
        return DrawRuns(runs, anchor, pivot, style);
    }

    /// <summary>Draws runs parsed by the caller (for labels whose text rarely changes).</summary>
    public Vector2 DrawRuns(List<LabelRun> labelRuns, Vector2 anchor, Vector2 pivot, in TextStyle style)
    {
        LastHadUnknownIcon = false;
        // A size or place that is not a number would hand the GPU not-a-number corners for every glyph.
        if (!(style.Size >= 1f) || float.IsPositiveInfinity(style.Size) || style.Color.A == 0 || !float.IsFinite(anchor.X) || !float.IsFinite(anchor.Y))
            return Vector2.Zero;
        var face = Fonts.Pick(style.Size, style.Bold);
        face.UseForShapes();
        var size = LabelLayout.Layout(labelRuns, face, style.Size, style.Alignment, placed);
        var origin = new Vector2(MathF.Round(anchor.X - size.X * pivot.X), MathF.Round(anchor.Y - size.Y * pivot.Y));

        float alpha = style.Color.A / 255f;
        if (style.Effect != TextEffect.None)
        {
            var effect = ColorConvert.WithAlpha(style.EffectColor, alpha);
            float d = MathF.Max(1f, MathF.Round(style.Size * 0.05f));
            if (style.Effect == TextEffect.Shadow) DrawPlaced(face, origin + new Vector2(d * 0.6f, d), style.Size, effect, false);
            else
            {
                DrawPlaced(face, origin + new Vector2(-d, -d), style.Size, effect, false);
                DrawPlaced(face, origin + new Vector2(d, -d), style.Size, effect, false);
                DrawPlaced(face, origin + new Vector2(-d, d), style.Size, effect, false);
                DrawPlaced(face, origin + new Vector2(d, d), style.Size, effect, false);
            }
        }
        DrawPlaced(face, origin, style.Size, style.Color, true);
        return size;
    }

    private void DrawPlaced(FontFace face, Vector2 origin, float fontSize, RayColor color, bool withIcons)
    {
        var font = face.Font;
        var white = new RayColor((byte)255, (byte)255, (byte)255, color.A);
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var at = origin + p.Position;
            if (p.Run.Kind == LabelRunKind.Icon)
            {
                if (!withIcons) continue;
                var centre = new Vector2(at.X + p.Width * 0.5f, at.Y + fontSize * 0.52f);
                if (!Icons.Draw(p.Run.Span, centre, fontSize * LabelLayout.IconScale, white)) LastHadUnknownIcon = true;
                continue;
            }
            var span = p.Run.Span;
            float x = at.X;
            for (int k = 0; k < span.Length; k++)
            {
                int cp = LabelLayout.NextCodepoint(span, ref k);
                if (cp != ' ' && cp != '\t' && cp != 0xA0) Raylib.DrawTextCodepoint(font, cp, new Vector2(x, at.Y), fontSize, color);
                x += face.Advance(cp) * fontSize;
            }
        }
    }
}
