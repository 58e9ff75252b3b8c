using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Rendering.Text;

/// <summary>
/// Turns the runs the engine parsed for a <see cref="TextLabel"/> or <see cref="WorldText"/> into runs to draw:
/// text runs as text split at line breaks ("\n", "\r\n" or a lone "\r"), sprite runs as their sprite's icon.
/// A sprite run whose index lies outside its sheet draws nothing (the engine reports it). Allocates nothing.
/// </summary>
public static class EngineRuns
{
    public static void Into(ReadOnlySpan<TextRun> engineRuns, List<LabelRun> runs)
    {
        runs.Clear();
        for (int i = 0; i < engineRuns.Length; i++)
        {
            var run = engineRuns[i];
            if (run.Kind == TextRunKind.Sprite)
            {
                if (run.Sprite is { } sprite) runs.Add(new LabelRun(LabelRunKind.Icon, sprite.Name.AsMemory()));
                continue;
            }
            AddTextWithBreaks(run.Text, runs);
        }
    }

    private static void AddTextWithBreaks(string text, List<LabelRun> into)
    {
        int start = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c != '\n' && c != '\r')
            {
                i++;
                continue;
            }
            if (i > start) into.Add(new LabelRun(LabelRunKind.Text, text.AsMemory(start, i - start)));
            into.Add(new LabelRun(LabelRunKind.LineBreak, ReadOnlyMemory<char>.Empty));
            i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
            start = i;
        }
        if (text.Length > start) into.Add(new LabelRun(LabelRunKind.Text, text.AsMemory(start)));
    }
}
