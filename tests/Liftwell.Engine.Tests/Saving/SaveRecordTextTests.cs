/*
 * Puts chosen record text through SaveToText and LoadFromText to fix what a save accepts, refuses
 * and hands back unchanged. RawRecord supplies the text from a field, so a test controls it
 * exactly, and WithRecord builds a one-object world around it. The usual path is save, load into a
 * second World, then look at the delivered text or at TryGetRecord. Refusal tests first save a
 * good record, because what they check is that it survives the bad one.
 */
using System.Text.Json;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Saving;

/// <summary>What the save does with the text of its records: odd values, escapes, nesting.</summary>
public class SaveRecordTextTests
{
    private static (World world, RawRecord raw) WithRecord(string text, string key = "raw")
    {
        var world = new World();
        var raw = world.CreateObject("Raw").AddComponent<RawRecord>(r => { r.Key = key; r.Text = text; });
        return (world, raw);
    }

    /// <summary>
    /// The brackets balance, so Nested(2) is "[[]]": valid JSON whose depth is exactly the number
    /// given.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    public void A_record_nested_as_deep_as_a_record_may_be_is_saved_and_loads_back(int depth)
    {
        var (first, _) = WithRecord(Nested(depth));
        var text = first.Saves.SaveToText();
        Assert.Equal(0, first.Log.ErrorCount);

        // The text is loaded before the object exists, so the record waits and reaches
        // RawRecord.Loaded during AddComponent.
        var second = new World();
        var report = second.Saves.LoadFromText(text);
        var raw = second.CreateObject("Raw").AddComponent<RawRecord>();

        Assert.Equal(SaveLoadStatus.Loaded, report.Status);
        Assert.Equal(depth, JsonDocument.Parse(raw.Loaded!).RootElement.ToString().Count(c => c == '['));
        Assert.Equal(0, second.Log.ErrorCount);
    }

    [Fact]
    public void A_record_nested_deeper_than_a_record_may_be_is_refused_and_the_previous_one_kept()
    {
        var (world, raw) = WithRecord("""{"Count":1}""");
        world.Saves.SaveToText();
        // 65 is one level past the deepest case accepted above, so the two tests pin the limit
        // from both sides.
        raw.Text = Nested(65);

        var text = world.Saves.SaveToText();

        Assert.Contains("RawRecord.OnSave on 'Raw'", Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message);
        Assert.Equal(SaveLoadStatus.Loaded, new World().Saves.LoadFromText(text).Status);
        world.Saves.TryGetRecord("raw", out var kept);
        Assert.Contains("\"Count\":1", kept);
    }

    // Escapes JSON allows that a string cannot hold as they are (lone halves of a surrogate pair) or that
    // only look odd; a record of an object that comes later holds them until that object is created.
    [Theory]
    [InlineData("""{"Name":"\ud800"}""", "\\ud800")]
    [InlineData("""{"Name":"a\udc00b","Other":1}""", "a\\udc00b")]
    [InlineData("""{"Rows":[{"Name":"\uDBFF"}]}""", "\\uDBFF")]
    [InlineData("""{"Name":"\ud83d\ude00 \u0000 \" \\ \/ \n"}""", "\\uD83D\\uDE00 \\u0000 \\u0022 \\\\ / \\n")]
    public void A_loaded_record_with_any_escape_is_saved_again_as_it_was(string record, string escapes)
    {
        // No object here ever claims the key, so the record passes through as held text and OnLoad
        // never sees it.
        var world = new World();
        Assert.Equal(SaveLoadStatus.Loaded, world.Saves.LoadFromText($$"""{"room.later:BuyRect":{{record}}}""").Status);

        var text = world.Saves.SaveToText();

        var again = new World();
        Assert.Equal(SaveLoadStatus.Loaded, again.Saves.LoadFromText(text).Status);
        Assert.True(again.Saves.TryGetRecord("room.later:BuyRect", out var kept));
        // Case is ignored because the hex digits of an escape mean the same in either case.
        Assert.Contains(escapes, kept, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(text, again.Saves.SaveToText());
        Assert.Equal(0, world.Log.ErrorCount + again.Log.ErrorCount);
    }

    [Fact]
    public void Record_text_that_is_not_valid_text_is_refused_naming_its_component_and_the_previous_one_kept()
    {
        var (world, raw) = WithRecord("""{"Count":1}""");
        world.Saves.SaveToText();
        // In this ordinary string literal C# turns the escape into a real lone surrogate
        // character; the raw literals above keep the backslash as text.
        raw.Text = "{\"Name\":\"\ud800\"}";

        var text = world.Saves.SaveToText();

        Assert.Contains("RawRecord.OnSave on 'Raw'", Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message);
        world.Saves.TryGetRecord("raw", out var kept);
        Assert.Contains("\"Count\":1", kept);
        Assert.Equal(SaveLoadStatus.Loaded, new World().Saves.LoadFromText(text).Status);
    }
}
