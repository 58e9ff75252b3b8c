using System.Runtime.InteropServices;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// The parsed runs of one label's text, kept until the text changes: reading them again for the same text
/// parses nothing and allocates nothing. Sprite runs are resolved against the sheet at every read (a cheap
/// lookup by index), so sheet edits show at once; a tag whose index lies outside the sheet is reported to
/// the world's log once per label and index.
/// </summary>
internal sealed class RichTextCache
{
    private readonly List<TextRun> runs = new();
    private readonly List<bool> reported = new();
    private string? parsedText;

    /// <summary>How many times the text has been parsed (tests use it to check the cache).</summary>
    public int ParseCount { get; private set; }

    public ReadOnlySpan<TextRun> Get(string? text, List<Sprite>? sheet, Component owner)
    {
        text ??= "";
        if (!string.Equals(text, parsedText, StringComparison.Ordinal))
        {
            SpriteTagParser.Parse(text, runs);
            reported.Clear();
            for (int i = 0; i < runs.Count; i++) reported.Add(false);
            parsedText = text;
            ParseCount++;
        }
        var span = CollectionsMarshal.AsSpan(runs);
        for (int i = 0; i < span.Length; i++)
        {
            ref var run = ref span[i];
            if (run.Kind != TextRunKind.Sprite) continue;
            int count = sheet?.Count ?? 0;
            var sprite = run.SpriteIndex < count ? sheet![run.SpriteIndex] : null;
            if (!ReferenceEquals(sprite, run.Sprite)) run = run.WithSprite(sprite);
            if (sprite is null && !reported[i])
            {
                reported[i] = true;
                Report(owner, run.SpriteIndex, count);
            }
        }
        return span;
    }

    private static void Report(Component owner, int index, int count) =>
        owner.GameObject.World.Log.WarningOnce(
            $"interface.sprite-tag:{owner.CreationIndex}:{index}",
            $"{owner.GetType().Name} on '{owner.Name}' shows <sprite index={index}> but its sprite sheet has {count} sprite(s); nothing is drawn there.");
}
