using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>What went wrong in a label, for the caller to report once per label.</summary>
public readonly record struct LabelProblem(bool Any, int SpriteIndex)
{
    public static LabelProblem None => default;

    public string Describe(int sheetCount) =>
        $"sprite index {SpriteIndex} is outside its sprite sheet ({sheetCount} sprite{(sheetCount == 1 ? "" : "s")})";
}

/// <summary>
/// Splits label text drawn by the program itself (the engine parses its own labels' text) into runs of text,
/// inline icons and line breaks. Icon tags: <c>&lt;sprite index=N&gt;</c> and <c>&lt;sprite=N&gt;</c> (the
/// N-th sprite of the label's sheet; outside the sheet nothing is drawn and the problem is returned, as the
/// engine does for its labels) and <c>&lt;sprite name="cash"&gt;</c> (an icon by name). Anything else, a
/// lone '&lt;' included, is text. Allocates nothing: runs point into the text and the sprites' names.
/// </summary>
public static class LabelParser
{
    public static LabelProblem Parse(string text, IReadOnlyList<Sprite>? sheet, List<LabelRun> runs) =>
        Parse(text.AsMemory(), sheet, runs);

    /// <summary>Parses characters that may live in a reused buffer (labels whose numbers change often).</summary>
    public static LabelProblem Parse(ReadOnlyMemory<char> memory, IReadOnlyList<Sprite>? sheet, List<LabelRun> runs)
    {
        runs.Clear();
        var text = memory.Span;
        var problem = LabelProblem.None;
        int textStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n' || c == '\r')
            {
                FlushText(memory, textStart, i, runs);
                runs.Add(new LabelRun(LabelRunKind.LineBreak, ReadOnlyMemory<char>.Empty));
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                textStart = i;
                continue;
            }
            if (c == '<' && TryParseSpriteTag(text, i, out int end, out var tag))
            {
                FlushText(memory, textStart, i, runs);
                var icon = Resolve(tag, memory, sheet, ref problem);
                if (icon.Kind == LabelRunKind.Icon && icon.Chars.Length > 0) runs.Add(icon);
                i = end;
                textStart = i;
                continue;
            }
            i++;
        }
        FlushText(memory, textStart, text.Length, runs);
        return problem;
    }

    private static void FlushText(ReadOnlyMemory<char> text, int start, int end, List<LabelRun> runs)
    {
        if (end > start) runs.Add(new LabelRun(LabelRunKind.Text, text.Slice(start, end - start)));
    }

    private static LabelRun Resolve(in SpriteTag tag, ReadOnlyMemory<char> text, IReadOnlyList<Sprite>? sheet, ref LabelProblem problem)
    {
        if (tag.NameLength > 0) return new LabelRun(LabelRunKind.Icon, text.Slice(tag.NameStart, tag.NameLength));
        int count = sheet?.Count ?? 0;
        if (tag.Index >= 0 && tag.Index < count && sheet![tag.Index] is { } sprite)
            return new LabelRun(LabelRunKind.Icon, sprite.Name.AsMemory());
        if (!problem.Any) problem = new LabelProblem(true, tag.Index);
        return default;
    }

    private readonly record struct SpriteTag(int Index, int NameStart, int NameLength);

    /// <summary>Reads a sprite tag starting at text[start] == '&lt;'; end is the index after its '&gt;'.</summary>
    private static bool TryParseSpriteTag(ReadOnlySpan<char> s, int start, out int end, out SpriteTag tag)
    {
        end = start;
        tag = default;
        int p = start + 1;
        if (!StartsWithWord(s, p, "sprite")) return false;
        p += "sprite".Length;
        // The word ends at a space, '=' or the tag's end: "<spriteindex=1>" is not a sprite tag.
        if (p < s.Length && s[p] != ' ' && s[p] != '=' && s[p] != '>') return false;
        int found = s.Slice(p).IndexOf('>');
        if (found < 0) return false;
        int close = p + found;

        int index = -1, nameStart = 0, nameLength = 0;
        bool any = false;
        if (p < close && s[p] == '=')
        {
            // <sprite=N>
            if (!TryReadValue(s, p + 1, close, out int vs, out int vl) || !TryParseIndex(s.Slice(vs, vl), out index)) return false;
            any = true;
            p = vs + vl + (vs > 0 && s[vs - 1] == '"' ? 1 : 0);
        }
        while (true)
        {
            while (p < close && s[p] == ' ') p++;
            if (p >= close) break;
            int keyStart = p;
            while (p < close && s[p] != '=' && s[p] != ' ') p++;
            if (p >= close || s[p] != '=') return false;
            var key = s.Slice(keyStart, p - keyStart);
            if (!TryReadValue(s, p + 1, close, out int vs, out int vl)) return false;
            if (key.Equals("index", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseIndex(s.Slice(vs, vl), out index)) return false;
            }
            else if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
            {
                if (vl == 0) return false;
                nameStart = vs;
                nameLength = vl;
            }
            else return false;
            any = true;
            p = vs + vl;
            if (p < close && s[p] == '"') p++;
        }
        if (!any) return false;
        tag = new SpriteTag(index, nameStart, nameLength);
        end = close + 1;
        return true;
    }

    private static bool StartsWithWord(ReadOnlySpan<char> s, int at, string word) =>
        at + word.Length <= s.Length && s.Slice(at, word.Length).Equals(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>A value after '=': quoted ("...") or bare up to a space or the tag's end.</summary>
    private static bool TryReadValue(ReadOnlySpan<char> s, int at, int close, out int start, out int length)
    {
        start = at;
        length = 0;
        if (at >= close) return false;
        if (s[at] == '"')
        {
            int q = s.Slice(at + 1, close - at - 1).IndexOf('"');
            if (q < 0) return false;
            start = at + 1;
            length = q;
            return true;
        }
        int p = at;
        while (p < close && s[p] != ' ') p++;
        length = p - at;
        return length > 0;
    }

    private static bool TryParseIndex(ReadOnlySpan<char> value, out int index)
    {
        index = 0;
        if (value.Length == 0 || value.Length > 6) return false;
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] < '0' || value[i] > '9') return false;
            index = index * 10 + (value[i] - '0');
        }
        return true;
    }
}
