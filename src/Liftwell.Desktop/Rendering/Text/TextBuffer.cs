using System.Globalization;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>
/// A reused character buffer for labels whose text changes every frame (counters, timers): write into it
/// and draw its <see cref="Memory"/> without building a string. Grows only when a longer text comes.
/// </summary>
public sealed class TextBuffer
{
    private char[] chars;

    public TextBuffer(int capacity = 64) => chars = new char[Math.Max(capacity, 8)];

    public int Length { get; private set; }

    public ReadOnlyMemory<char> Memory => chars.AsMemory(0, Length);

    public TextBuffer Clear()
    {
        Length = 0;
        return this;
    }

    public TextBuffer Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(Length));
        Length += text.Length;
        return this;
    }

    public TextBuffer Append(long value, ReadOnlySpan<char> format = default)
    {
        Reserve(24);
        int written;
        // A format with separators or words can outgrow the room kept; grow until the number fits whole.
        while (!value.TryFormat(chars.AsSpan(Length), out written, format, CultureInfo.InvariantCulture)) Reserve(chars.Length - Length + 1);
        Length += written;
        return this;
    }

    public TextBuffer Append(double value, ReadOnlySpan<char> format)
    {
        Reserve(32);
        int written;
        while (!value.TryFormat(chars.AsSpan(Length), out written, format, CultureInfo.InvariantCulture)) Reserve(chars.Length - Length + 1);
        Length += written;
        return this;
    }

    public override string ToString() => new(chars, 0, Length);

    private void Reserve(int more)
    {
        if (Length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(chars.Length * 2, Length + more));
    }
}
