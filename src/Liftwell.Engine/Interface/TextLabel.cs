using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// A text label in its element's rectangle. Inline tags such as <c>&lt;sprite index=0&gt;</c> draw as icons
/// from <see cref="SpriteSheet"/> (see <see cref="SpriteTagParser"/> for the tag forms).
/// <see cref="FontSize"/> is in canvas units and scales with the element.
/// </summary>
public sealed class TextLabel : Behaviour
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>Icons for <c>&lt;sprite index=N&gt;</c> tags, by index.</summary>
    public List<Sprite> SpriteSheet = new();

    private readonly RichTextCache runs = new();

    /// <summary>
    /// The text split into text and sprite runs, in reading order. Parsed again only when <see cref="Text"/>
    /// has changed; the span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<TextRun> GetRuns() => runs.Get(Text, SpriteSheet, this);

    internal int ParseCount => runs.ParseCount;
}
