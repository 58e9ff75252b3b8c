/*
 * Steps a small gym frame by frame and checks, for single stages of the tutorial, where the arrows
 * point and which events move the stage on. Each test builds its own TutorialLevel, adds the
 * tutorial at the stage under test, drives the world with Step, StepUntil, Walk or a
 * TutorialPlayer, and then reads Stage, Aim and the arrow flags. Scene conditions the tutorial
 * must wake up to, such as a switched-off zone, are set before AddTutorial. A second class
 * measures the memory allocated by frames in which the tutorial is guiding.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Tutorials;

/// <summary>What each stage points at and what does, or does not, end it.</summary>
public class TutorialStageTests
{
    [Fact]
    public void With_no_client_yet_the_first_lesson_shows_the_arrow_and_waits()
    {
        // With no client the arrow is shown but attached to nothing, so Aim is null, and without a
        // target to turn towards the player arrow must keep its rotation through all 120 frames.
        var level = new TutorialLevel();
        level.GirlMachine.GameObject.SetActive(false); // locked: the girls' entrance has nobody to send
        level.AddTutorial();
        var rotation = level.PlayerArrow.Rotation;

        level.Step(120);

        Assert.Empty(level.GirlsSpawner.Clients);
        Assert.Equal(0, level.Stage);
        Assert.True(level.WorldArrowShown);
        Assert.Null(level.Aim);
        Assert.Equal(rotation, level.PlayerArrow.Rotation);
    }

    [Fact]
    public void The_first_girl_taken_to_another_machine_does_not_end_the_lesson_and_the_next_girl_takes_her_place()
    {
        var level = new TutorialLevel(spareMachine: true);
        var player = new TutorialPlayer(level);
        level.AddTutorial();
        // Index 1 is the spare treadmill; the lesson counts only level.GirlMachine, so a workout
        // on this one must leave the stage at 0.
        var spare = level.GirlsSpawner.targetSimulators[1];
        level.StepUntil(() => level.GirlsSpawner.Clients.Count == 2, 200, "two girls for two treadmills");
        var first = level.GirlsSpawner.Clients[0];
        var second = level.GirlsSpawner.Clients[1];

        level.Walk(first.Transform.Position);
        level.StepUntil(() => level.Player.Count == 1, 90, "the first girl is on the stack");
        level.Walk(spare.Transform.Position);
        level.StepUntil(() => spare.IsUsing, 5, "she works out on the other treadmill");
        level.Step(2);
        Assert.Equal(0, level.Stage);
        Assert.Same(level.GirlMachine.Transform, level.Aim); // she is not idle, the tutorial's treadmill is free

        // She is served there and walks out; the next girl becomes the one to bring.
        level.StepUntil(() => spare.RequiredFreight == FreightType.Water, 120, "the other treadmill asks for water");
        level.Walk(TutorialLevel.WaterAt);
        level.StepUntil(() => level.Player.Count == 1, 90, "water on the stack");
        level.Walk(spare.Transform.Position);
        level.StepUntil(() => !level.GirlsSpawner.Clients.Contains(first), 120, "the first girl has completed");
        // The tutorial picks its client from the spawner's list during a frame, so it needs one
        // more step after the first girl leaves the list before Aim can move to the second.
        level.Step();
        Assert.Same(second, level.GirlsSpawner.Clients[0]);
        Assert.Same(second.Transform, level.Aim);
        Assert.Equal(0, level.Stage);

        player.BringClient(level.GirlsSpawner, level.GirlMachine);
        Assert.Equal(1, level.Stage);
    }

    [Fact]
    public void In_the_water_lesson_the_arrow_waits_out_the_workout_and_only_water_at_the_bottom_of_the_stack_moves_it()
    {
        var level = new TutorialLevel();
        var player = new TutorialPlayer(level);
        level.AddTutorial();
        player.BringClient(level.GirlsSpawner, level.GirlMachine);

        // The workout runs: nothing to fetch yet.
        level.Step(20);
        Assert.Equal(1, level.Stage);
        Assert.False(level.WorldArrowShown);

        level.StepUntil(() => level.GirlMachine.RequiredFreight == FreightType.Water, 120, "the treadmill asks for water");
        // Protein has to be fetched first. CurrentStackType reports the bottom of the stack, so
        // with water on top of protein it still answers Protein, and the lesson keeps aiming at
        // the water. Fetching in the other order would put water at the bottom and test nothing.
        level.Walk(TutorialLevel.ProteinAt);
        level.StepUntil(() => level.Player.Count == 1, 90, "protein on the stack");
        level.Walk(TutorialLevel.WaterAt);
        level.StepUntil(() => level.Player.Count == 2, 90, "water on top of the protein");
        level.Step();

        Assert.Equal(FreightType.Protein, level.Player.CurrentStackType());
        Assert.True(level.WorldArrowShown);
        Assert.Same(level.Water.Transform, level.Aim);
        Assert.Equal(1, level.Stage);
    }

    /// <summary>
    /// The price hint depends on whether the hiring point is unlocked. Unlocked, 49 is too little
    /// and 60 is enough; locked, 60 is too little and 70 is enough. The 60 rows differ only in the
    /// lock, which proves that it changes the threshold. Reaching the hint only shows the arrows:
    /// the stage stays 4 in each row.
    /// </summary>
    [Theory]
    [InlineData(true, 60, true)]
    [InlineData(false, 60, false)]
    [InlineData(false, 70, true)]
    [InlineData(true, 49, false)]
    public void The_hiring_lesson_shows_its_arrows_once_the_wallet_holds_the_price_hint(bool hiringPointUnlocked, int cash, bool shown)
    {
        var level = new TutorialLevel();
        level.HiringPoint.GameObject.SetActive(hiringPointUnlocked);
        level.AddTutorial(stage: 4);
        level.Wallet.Add(cash);

        level.Step(2);

        Assert.Equal(shown, level.WorldArrowShown);
        Assert.Equal(shown, level.HelpArrow.ActiveSelf);
        Assert.Equal(shown, level.PlayerArrow.GameObject.ActiveSelf);
        Assert.Equal(shown ? level.HiringPoint.Transform : null, level.Aim);
        Assert.Equal(4, level.Stage);
    }

    [Fact]
    public void A_stage_is_passed_at_most_once_per_frame()
    {
        var level = new TutorialLevel();
        // With both zones switched off, lessons 5 and 6 are over as soon as they are looked at. A
        // tutorial that looped through finished lessons would jump from 5 to 7 in one step; here
        // each takes its own frame. The arrow still sits on the yoga zone when stage 7 is reached
        // and is hidden only by the third step, the first frame that runs stage 7 itself.
        level.BoxZone.GameObject.SetActive(false);
        level.YogaZone.GameObject.SetActive(false);
        level.AddTutorial(stage: 5);

        level.Step();
        Assert.Equal(6, level.Stage);
        level.Step();
        Assert.Equal(7, level.Stage);
        Assert.Same(level.YogaZone.Transform, level.Aim);
        level.Step();
        Assert.False(level.WorldArrowShown);
    }

    [Fact]
    public void A_negative_stage_leaves_the_arrows_alone_and_only_turns_the_player_arrow()
    {
        // The arrows are set up by hand first, so that a change made by the tutorial would show.
        // Stage -2 matches no lesson: it neither advances nor hides anything, yet the player arrow
        // still follows whatever the world arrow is attached to, here the water.
        var level = new TutorialLevel();
        level.WorldArrow.AttachedTransform = level.Water.Transform;
        level.WorldArrow.GameObject.SetActive(true);
        level.HelpArrow.SetActive(true);
        level.AddTutorial(stage: -2);

        level.Step(3);

        Assert.Equal(-2, level.Stage);
        Assert.True(level.WorldArrowShown);
        Assert.True(level.HelpArrow.ActiveSelf);
        Assert.Same(level.Water.Transform, level.Aim);
        new TutorialPlayer(level).AssertPlayerArrowPointsAt(TutorialLevel.WaterAt);
    }

    [Fact]
    public void A_player_standing_right_above_the_target_keeps_the_player_arrow_as_it_was()
    {
        var level = new TutorialLevel();
        // The zone shares Home's x and z and differs only in height, so the horizontal direction
        // from the player has length zero. Normalising such a vector gives NaN, which would spoil
        // the rotation for later frames too; the old rotation must be kept instead.
        level.BoxZone.Transform.Position = TutorialLevel.Home + new Vector3(0, 3, 0);
        level.AddTutorial(stage: 5);
        var rotation = level.PlayerArrow.Rotation;

        level.Step(2);

        Assert.Equal(rotation, level.PlayerArrow.Rotation);
        Assert.False(float.IsNaN(level.PlayerArrow.Rotation.X));
    }

    [Fact]
    public void A_tutorial_missing_a_reference_says_which_and_stays_out_of_the_game()
    {
        var level = new TutorialLevel();
        // Two references are removed to check that one message lists both, rather than stopping at
        // the first. Assert.Single over five frames also shows that the error is logged once and
        // not on each frame.
        var tutorial = level.AddTutorial(configure: t => { t.girlsSpawner = null; t.protein = null; });

        level.Step(5);

        Assert.False(tutorial.Enabled);
        var error = Assert.Single(level.World.Log.Entries, e => e.Exception is InvalidOperationException);
        Assert.Contains("'Tutorial'", error.Exception!.Message);
        Assert.Contains("girlsSpawner, protein", error.Exception.Message);
    }
}

/// <summary>The tutorial's frame costs nothing in allocations while it guides.</summary>
public class TutorialAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void Guiding_allocates_nothing_per_frame(int stage)
    {
        var level = new TutorialLevel();
        // Enough money for the hiring lesson to show its arrows; otherwise the stage 4 row would
        // measure a tutorial that is only waiting.
        level.Wallet.Add(60);
        level.AddTutorial(stage);
        level.StepUntil(() => level.GirlsSpawner.Clients.Count > 0 && level.BoysSpawner.Clients.Count > 0, 200, "both entrances have sent a client");
        level.Step(200); // the clients wait at the reception

        // The smallest of three windows counts, so a single stray allocation in one window does
        // not fail the test, while an allocation made on each frame appears in all three and does.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Step(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // These two checks guard the measurement: a tutorial that had moved on or hidden its arrow
        // could allocate nothing without guiding anyone.
        Assert.Equal(stage, level.Stage);
        Assert.True(level.WorldArrowShown);
        Assert.Equal(0L, least);
    }
}
