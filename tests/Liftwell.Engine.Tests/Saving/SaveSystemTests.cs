/*
 * Pins down how World.Saves moves records between text and live components. Loading first leaves
 * records waiting for components created later, while loading late hands them to components
 * already there; saving collects from the live ones and keeps the records nobody replaces. Most
 * tests use SaveWorld.Build or lay out the same "Gym/Wallet" objects by hand, because the object
 * path forms the Purse key. Results are read through the components, TryGetRecord and the world's
 * log.
 */
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Saving;

public class SaveSystemTests
{
    [Fact]
    public void A_saved_game_is_delivered_to_its_components_before_their_creation_hook()
    {
        var (first, purse, stage) = SaveWorld.Build();
        purse.state.Count = 120;
        stage.state.Stage = 3;
        var text = first.Saves.SaveToText();

        // The callback runs on the still empty world, before Build creates the level, so the
        // records are already waiting when the components are added.
        var (second, purse2, stage2) = SaveWorld.Build(w => w.Saves.LoadFromText(text));

        // CountAtAwake starts at -1 and is set in Awake, so 120 proves the order: OnLoad ran
        // first.
        Assert.Equal(120, purse2.CountAtAwake);
        Assert.Equal(3, stage2.state.Stage);
        Assert.Equal(0, second.Log.ErrorCount);
    }

    [Fact]
    public void Keys_come_from_the_component_a_save_id_or_the_object_path()
    {
        var world = new World();
        var gym = world.CreateObject("Gym");
        world.CreateObject("Wallet", gym.Transform).AddComponent<Purse>();
        var zone = world.CreateObject("Zone", gym.Transform);
        // The SaveId replaces the path part of the key; the type name is still appended, giving
        // "zone.bench:Purse". Stage supplies its whole key itself, so "tutorial" has neither path
        // nor type.
        zone.AddComponent<SaveId>(s => s.Id = "zone.bench");
        zone.AddComponent<Purse>();
        gym.AddComponent<Stage>();

        world.Saves.SaveToText();

        Assert.Equal(new[] { "Gym/Wallet:Purse", "tutorial", "zone.bench:Purse" }, world.Saves.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void Records_of_components_absent_this_run_or_not_wanting_a_save_are_kept()
    {
        var world = new World();
        world.Saves.LoadFromText("""{"Gym/Wallet:Purse":{"Count":5,"Opened":true},"old.zone:BuyRect":{"IsBought":true}}""");
        var gym = world.CreateObject("Gym");
        var purse = world.CreateObject("Wallet", gym.Transform).AddComponent<Purse>();
        // 99 differs from the loaded 5, so the record shows whether the save took the live value
        // or kept the old one.
        purse.state.Count = 99;
        purse.SaveWanted = false;

        world.Saves.SaveToText();

        Assert.True(world.Saves.TryGetRecord("old.zone:BuyRect", out var zone));
        Assert.Contains("\"IsBought\":true", zone);
        Assert.True(world.Saves.TryGetRecord("Gym/Wallet:Purse", out var kept));
        Assert.Contains("\"Count\":5", kept);

        purse.SaveWanted = true;
        world.Saves.SaveToText();
        world.Saves.TryGetRecord("Gym/Wallet:Purse", out var updated);
        Assert.Contains("\"Count\":99", updated);
    }

    [Fact]
    public void A_late_load_is_handed_to_live_components_at_once()
    {
        var (world, purse, _) = SaveWorld.Build();
        var report = world.Saves.LoadFromText("""{"Gym/Wallet:Purse":{"Count":8}}""");
        // The count is 1 although the level also holds a Stage, since the text has no "tutorial"
        // record to deliver.
        Assert.Equal(1, report.DeliveredCount);
        Assert.Equal(8, purse.state.Count);
    }

    [Fact]
    public void A_component_on_an_object_created_inactive_gets_its_record_when_first_activated()
    {
        var world = new World();
        world.Saves.LoadFromText("""{"Gym/Wallet:Purse":{"Count":4}}""");
        var gym = world.CreateObject("Gym");
        var wallet = world.CreateObject("Wallet", gym.Transform);
        // This has to come before AddComponent: on an active object the component would wake, and
        // take its record, as it is added.
        wallet.SetActive(false);
        var purse = wallet.AddComponent<Purse>();
        // Still the default, because delivery waits for the first activation along with Awake.
        Assert.Equal(0, purse.state.Count);
        wallet.SetActive(true);
        Assert.Equal(4, purse.CountAtAwake);
    }

    [Fact]
    public void A_record_its_component_cannot_read_is_reported_and_that_component_keeps_its_defaults()
    {
        var world = new World();
        // "lots" cannot be read as an int, while the tutorial record is good and shows that one
        // failure does not stop the other delivery. The second argument names the source that the
        // error must quote.
        world.Saves.LoadFromText("""{"Gym/Wallet:Purse":{"Count":"lots"},"tutorial":{"Stage":2}}""", "test save");
        var gym = world.CreateObject("Gym");
        var purse = world.CreateObject("Wallet", gym.Transform).AddComponent<Purse>();
        var stage = gym.AddComponent<Stage>();

        Assert.Equal(0, purse.state.Count);
        Assert.True(purse.state.Opened);
        Assert.Equal(2, stage.state.Stage);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'test save'", error.Message);
        Assert.Contains("'Gym/Wallet:Purse'", error.Message);
        Assert.Contains("Purse on 'Wallet'", error.Message);
    }

    [Fact]
    public void Two_components_with_one_key_are_reported_and_only_the_first_is_saved()
    {
        var world = new World();
        var a = world.CreateObject("Wallet").AddComponent<Purse>();
        var b = world.CreateObject("Wallet").AddComponent<Purse>();
        a.state.Count = 1;
        b.state.Count = 2;
        // Saving twice checks that the clash is logged once and not again at each save.
        world.Saves.SaveToText();
        world.Saves.SaveToText();
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("same save key 'Wallet:Purse'"));
        world.Saves.TryGetRecord("Wallet:Purse", out var json);
        Assert.Contains("\"Count\":1", json);
    }

    [Fact]
    public void Destroyed_components_are_no_longer_saved_but_their_last_record_stays()
    {
        var (world, purse, _) = SaveWorld.Build();
        purse.state.Count = 6;
        world.Saves.SaveToText();
        // Changed after the last save, so finding 6 later proves that destroying the purse does
        // not write a final record.
        purse.state.Count = 7;
        world.Destroy(purse.GameObject);
        // Destroy only marks the object; the step carries it out, so the next save no longer meets
        // the purse.
        world.Step(1f / 60);
        world.Saves.SaveToText();
        world.Saves.TryGetRecord("Gym/Wallet:Purse", out var json);
        Assert.Contains("\"Count\":6", json);
    }

    /// <summary>
    /// The cases include a root that is an array, text cut off in the middle of a value, and a key
    /// holding a lone surrogate escape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"a":""")]
    [InlineData("""{"a\ud800":{}}""")]
    public void Bad_text_in_memory_is_reported_and_the_game_starts_fresh(string text)
    {
        var world = new World();
        var report = world.Saves.LoadFromText(text);
        Assert.Equal(SaveLoadStatus.Corrupt, report.Status);
        Assert.True(report.StartsFresh);
        Assert.Equal(0, world.Saves.RecordCount);
        // One error for the whole text, not one for each thing wrong in it.
        Assert.Equal(1, world.Log.ErrorCount);
    }
}
