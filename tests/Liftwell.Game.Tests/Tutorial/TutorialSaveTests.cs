using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Tutorials;

/// <summary>The tutorial's saved record: its shape, defaults, and what a loaded stage does.</summary>
public class TutorialSaveTests
{
    [Theory]
    [InlineData("{\"Stage\":3}", 3)]
    [InlineData("{}", 0)]
    [InlineData("{\"Stage\":-1,\"Other\":true}", 0)] // a damaged, negative stage resumes at the first lesson (with a warning)
    public void A_record_is_read_with_absent_members_at_their_defaults(string json, int stage)
    {
        var level = new TutorialLevel();
        var tutorial = level.AddTutorial(stage: 5);

        tutorial.OnLoad(json);

        Assert.Equal(stage, tutorial.Stage);
        Assert.Equal($"{{\"Stage\":{stage}}}", tutorial.OnSave());
        Assert.True(tutorial.OnSaveCondition());
    }

    // The lesson's workout was seen and paid before the record came: the loaded lesson finds its machine free
    // without having seen a workout of its own, so it goes back to bringing a client, and is not taken as done.
    [Fact]
    public void An_item_lesson_loaded_after_its_workout_was_paid_goes_back_to_bringing_a_client()
    {
        var level = new TutorialLevel();
        var tutorial = level.AddTutorial(stage: 0);
        var player = new TutorialPlayer(level);
        player.BringClient(level.GirlsSpawner, level.GirlMachine);
        player.BringItem(level.GirlMachine, level.Water, FreightType.Water);
        Assert.Equal(2, tutorial.Stage);

        tutorial.OnLoad("{\"Stage\":1}");
        Assert.Equal(1, tutorial.Stage);
        level.Step(5);

        Assert.False(level.GirlMachine.IsUsing);
        Assert.Equal(0, tutorial.Stage);
    }

    [Fact]
    public void A_record_that_is_not_one_is_refused()
    {
        var level = new TutorialLevel();
        var tutorial = level.AddTutorial(stage: 2);

        Assert.ThrowsAny<System.Text.Json.JsonException>(() => tutorial.OnLoad("[1,2]"));
        Assert.Equal(2, tutorial.Stage);
    }

    // The arrows start hidden in a loaded game: a room lesson resumed from a save must show them itself.
    [Theory]
    [InlineData(5, "box")]
    [InlineData(6, "yoga")]
    public void A_room_lesson_loaded_from_a_save_shows_both_arrows_at_its_zone(int saved, string room)
    {
        var level = new TutorialLevel();
        level.World.Saves.LoadFromText($"{{\"Tutorial:Tutorial\":{{\"Stage\":{saved}}}}}");
        level.AddTutorial(stage: 0);

        level.Step();

        Assert.Equal(saved, level.Stage);
        Assert.True(level.WorldArrowShown);
        Assert.True(level.PlayerArrow.GameObject.ActiveSelf);
        Assert.Same(room == "box" ? level.BoxZone.Transform : level.YogaZone.Transform, level.Aim);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void A_finished_tutorial_loaded_hides_the_world_and_player_arrows_at_once(int saved)
    {
        var level = new TutorialLevel();
        level.WorldArrow.GameObject.SetActive(true);
        level.PlayerArrow.GameObject.SetActive(true);
        level.World.Saves.LoadFromText($"{{\"Tutorial:Tutorial\":{{\"Stage\":{saved}}}}}");
        var tutorial = level.AddTutorial(stage: 0);
        var rotation = level.PlayerArrow.Rotation;

        level.Step();

        Assert.Equal(saved, tutorial.Stage);
        Assert.False(level.WorldArrowShown);
        Assert.False(level.PlayerArrow.GameObject.ActiveSelf);
        Assert.Equal(rotation, level.PlayerArrow.Rotation);
    }
}
