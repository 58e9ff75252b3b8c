namespace Liftwell.Desktop.Rendering.Text;

public enum LabelRunKind
{
    /// <summary>A stretch of characters with no line break inside.</summary>
    Text,
    /// <summary>An inline icon named by <see cref="LabelRun.Chars"/>.</summary>
    Icon,
    LineBreak,
}

/// <summary>
/// One piece of a label: a stretch of text, an inline icon or a line break. Runs point into existing
/// characters (the label's text, a reused buffer or a sprite's name), so parsing a label every frame
/// allocates nothing.
/// </summary>
public readonly record struct LabelRun(LabelRunKind Kind, ReadOnlyMemory<char> Chars)
{
    public ReadOnlySpan<char> Span => Chars.Span;

    public override string ToString() => Kind switch
    {
        LabelRunKind.Text => $"text \"{Span}\"",
        LabelRunKind.Icon => $"icon {Span}",
        _ => "line break",
    };
}
