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
        raw.Text = Nested(65);

        var text = world.Saves.SaveToText();

        Assert.Contains("RawRecord.OnSave on 'Raw'", Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message);
        Assert.Equal(SaveLoadStatus.Loaded, new World().Saves.LoadFromText(text).Status);
        world.Saves.TryGetRecord("raw", out var kept);
        Assert.Contains("\"Count\":1", kept);
    }
}
