namespace Liftwell.Engine.Interface;

public enum TextRunKind { Text, Sprite }

/// <summary>
/// One piece of a label's text as drawn: plain text, or an inline icon from a
/// <c>&lt;sprite index=N&gt;</c> tag. <see cref="Start"/> and <see cref="Length"/> locate the piece in the
/// label's text (a sprite run covers its whole tag).
/// </summary>
public readonly struct TextRun
{
    internal TextRun(TextRunKind kind, string text, int spriteIndex, Sprite? sprite, int start, int length)
    {
        Kind = kind;
        Text = text;
        SpriteIndex = spriteIndex;
        Sprite = sprite;
        Start = start;
        Length = length;
    }

    public TextRunKind Kind { get; }

    /// <summary>The text to draw for a text run; empty for a sprite run.</summary>
    public string Text { get; }

    /// <summary>Index into the label's sprite sheet for a sprite run; -1 for a text run.</summary>
    public int SpriteIndex { get; }

    /// <summary>The resolved icon of a sprite run; null when the index lies outside the sheet (nothing is drawn).</summary>
    public Sprite? Sprite { get; }

    public int Start { get; }
    public int Length { get; }

    internal TextRun WithSprite(Sprite? sprite) => new(Kind, Text, SpriteIndex, sprite, Start, Length);

    public override string ToString() => Kind == TextRunKind.Text ? $"Text \"{Text}\"" : $"Sprite {SpriteIndex} ({Sprite?.Name ?? "missing"})";
}
