using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Tutorials;

/// <summary>The tutorial followed by a player who does each lesson in a small gym of real clients, machines and zones.</summary>
public class TutorialPlayTests
{
    private readonly TutorialLevel level = new();
    private readonly TutorialPlayer player;

    public TutorialPlayTests() => player = new TutorialPlayer(level);

    [Fact]
    public void A_player_who_does_each_lesson_goes_from_stage_0_to_the_end()
    {
        level.AddTutorial();
        var passed = new List<int>();
        level.World.CreateObject("Stage probe").AddComponent<StageProbe>(p => { p.Level = level; p.Passed = passed; });

        player.BringClient(level.GirlsSpawner, level.GirlMachine);
        player.BringItem(level.GirlMachine, level.Water, FreightType.Water);
        player.BringClient(level.BoysSpawner, level.BoyMachine);
        player.BringItem(level.BoyMachine, level.Protein, FreightType.Protein);
        player.HireTrainer();
        player.BuyRoom(level.BoxZone);
        Assert.True(level.BoxRoom.ActiveSelf); // the zone unlocked its room
        player.BuyRoom(level.YogaZone);
        level.Step(3);

        Assert.Equal(7, level.Stage);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, passed);
        Assert.False(level.WorldArrowShown);
        Assert.False(level.PlayerArrow.GameObject.ActiveSelf); // no arrow is left at the player's feet pointing at nothing
        Assert.True(level.World.Log.ErrorCount == 0, string.Join("\n", level.World.Log.Entries.Select(e => e.Message + e.Exception)));
    }

    [Fact]
    public void A_game_saved_in_the_middle_resumes_at_the_saved_lesson()
    {
        level.AddTutorial();
        player.BringClient(level.GirlsSpawner, level.GirlMachine);
        player.BringItem(level.GirlMachine, level.Water, FreightType.Water);
        var save = level.World.Saves.SaveToText();
        Assert.True(level.World.Saves.TryGetRecord("Tutorial:Tutorial", out var record));
        Assert.Equal("{\"Stage\":2}", record);

        var next = new TutorialLevel();
        next.World.Saves.LoadFromText(save);
        var tutorial = next.AddTutorial(stage: 0);
        Assert.Equal(2, tutorial.Stage); // delivered before the tutorial woke

        next.StepUntil(() => next.BoysSpawner.Clients.Count > 0, 200, "the first boy");
        next.Step();
        Assert.Same(next.BoysSpawner.Clients[0].Transform, next.Aim);
        new TutorialPlayer(next).BringClient(next.BoysSpawner, next.BoyMachine);
        Assert.Equal(3, next.Stage);
        Assert.Equal(0, next.World.Log.ErrorCount);
    }
    [Theory]
    [InlineData(false)] // saved during the girls' workout: the water lesson
    [InlineData(true)]  // saved during the boys' workout: the protein lesson
    public void A_game_saved_during_an_item_lesson_resumes_by_bringing_a_client_to_that_machine_again(bool boys)
    {
        level.AddTutorial();
        player.BringClient(level.GirlsSpawner, level.GirlMachine);
        if (boys)
        {
            player.BringItem(level.GirlMachine, level.Water, FreightType.Water);
            player.BringClient(level.BoysSpawner, level.BoyMachine);
        }
        int itemLesson = boys ? 3 : 1;
        Assert.Equal(itemLesson, level.Stage);
        var save = level.World.Saves.SaveToText();

        // The workout the lesson waits on is not saved: the machine is free after the reload.
        var next = new TutorialLevel();
        next.World.Saves.LoadFromText(save);
        next.AddTutorial(stage: 0);
        var spawner = boys ? next.BoysSpawner : next.GirlsSpawner;
        var machine = boys ? next.BoyMachine : next.GirlMachine;
        next.Step(3);
        Assert.Equal(itemLesson - 1, next.Stage);

        var again = new TutorialPlayer(next);
        again.BringClient(spawner, machine);
        if (boys) again.BringItem(machine, next.Protein, FreightType.Protein);
        else again.BringItem(machine, next.Water, FreightType.Water);
        Assert.Equal(itemLesson + 1, next.Stage);
        Assert.Equal(0, next.World.Log.ErrorCount);
    }
}

/// <summary>Notes every stage the tutorial moves to, at most one per frame.</summary>
public class StageProbe : Behaviour
{
    public TutorialLevel? Level;
    public List<int>? Passed;
    private int last;

    protected override void LateUpdate()
    {
        int stage = Level!.Stage;
        if (stage == last) return;
        Assert.Equal(last + 1, stage);
        Passed!.Add(stage);
        last = stage;
    }
}
