namespace Liftwell.Engine.Interface;

/// <summary>
/// Splits label text into text runs and inline sprite runs. A sprite tag is <c>&lt;sprite index=N&gt;</c> or
/// the short form <c>&lt;sprite=N&gt;</c>: the words are matched without regard to case, spaces may stand
/// around '=' and before '&gt;', and N (a whole number of at most nine digits) may be quoted. Anything
/// else that starts with '&lt;' is not a tag and stays part of the text, so a malformed tag shows as typed.
/// Neighbouring text is kept in one run; empty text gives no runs.
/// </summary>
public static class SpriteTagParser
{
    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="text"/> (sprites unresolved).</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        int textStart = 0;
        int i = text.IndexOf('<');
        while (i >= 0)
        {
            if (TryMatchTag(text, i, out int index, out int end))
            {
                if (i > textStart) runs.Add(TextRunOf(text, textStart, i));
                runs.Add(new TextRun(TextRunKind.Sprite, "", index, null, i, end - i));
                textStart = end;
                i = end < text.Length ? text.IndexOf('<', end) : -1;
            }
            else
            {
                i = i + 1 < text.Length ? text.IndexOf('<', i + 1) : -1;
            }
        }
        if (textStart < text.Length) runs.Add(TextRunOf(text, textStart, text.Length));
    }

    private static TextRun TextRunOf(string text, int start, int end) =>
        new(TextRunKind.Text, start == 0 && end == text.Length ? text : text.Substring(start, end - start), -1, null, start, end - start);

    /// <summary>Matches a sprite tag starting at the '&lt;' at <paramref name="at"/>; <paramref name="end"/> is just past its '&gt;'.</summary>
    private static bool TryMatchTag(string s, int at, out int index, out int end)
    {
        index = -1;
        end = at;
        int i = at + 1;
        if (!MatchWord(s, ref i, "sprite")) return false;
        int afterWord = i;
        SkipSpaces(s, ref i);
        if (i < s.Length && s[i] != '=')
        {
            // Long form: at least one space, then "index".
            if (i == afterWord || !MatchWord(s, ref i, "index")) return false;
            SkipSpaces(s, ref i);
        }
        if (i >= s.Length || s[i] != '=') return false;
        i++;
        SkipSpaces(s, ref i);
        if (!MatchNumber(s, ref i, out index)) return false;
        SkipSpaces(s, ref i);
        if (i >= s.Length || s[i] != '>') return false;
        end = i + 1;
        return true;
    }

    private static bool MatchWord(string s, ref int i, string word)
    {
        if (i + word.Length > s.Length) return false;
        if (string.Compare(s, i, word, 0, word.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int after = i + word.Length;
        if (after < s.Length && char.IsAsciiLetterOrDigit(s[after])) return false; // "spritex" is another word
        i = after;
        return true;
    }

    private static bool MatchNumber(string s, ref int i, out int value)
    {
        value = 0;
        char quote = i < s.Length && (s[i] == '"' || s[i] == '\'') ? s[i] : '\0';
        int j = quote != '\0' ? i + 1 : i;
        int digits = 0;
        while (j < s.Length && char.IsAsciiDigit(s[j]))
        {
            if (++digits > 9) return false;
            value = value * 10 + (s[j] - '0');
            j++;
        }
        if (digits == 0) return false;
        if (quote != '\0')
        {
            if (j >= s.Length || s[j] != quote) return false;
            j++;
        }
        i = j;
        return true;
    }

    private static void SkipSpaces(string s, ref int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
    }
}
