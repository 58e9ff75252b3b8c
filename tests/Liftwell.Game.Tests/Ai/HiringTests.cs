/*
 * Checks that a hiring point keeps three things in step: the IsBought marks of its entries, the
 * saved BoughtCount and the trainers present in the level. Gym prepares a level with wallet, brain
 * and trainer template, and Point adds the hiring point afterwards, so a test can load a save in
 * between. Trainers for entries already bought appear in the first step after that, while Buy
 * creates its trainer at once. Tests therefore load, create the point, step, and only then hire.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

/// <summary>Hiring trainers at the hiring point, and the hired trainers coming back after a reload.</summary>
public class HiringTests
{
    private static readonly Vector3 Spot = new(3, 0, -2);
    /// <summary>
    /// The index is the entry passed to Buy, so 0 to 2 are the valid ones.
    /// </summary>
    private static readonly int[] Prices = { 50, 120, 250 };

    private sealed class Gym
    {
        public readonly AiLevel Level = new();
        public readonly Cash Wallet;
        public readonly CollectiveBrain Brain;
        public readonly Trainer Template;

        public Gym(int cash)
        {
            Wallet = Level.Wallet(cash);
            Brain = Level.Brain(new Vector3(-6, 0, 6), Array.Empty<Simulator>());
            Template = Level.TrainerTemplate();
        }

        /// <summary>
        /// The count and the marks are passed separately so that a test can make them disagree.
        /// </summary>
        public TrainersSpawner Point(int bought = 0, bool[]? marks = null)
        {
            var point = Level.HiringPoint(Spot, Template, Brain, Prices, bought, marks);
            point.Transform.Rotation = Rotations.Yaw(90); // hired trainers come unrotated all the same
            return point;
        }
    }

    /// <summary>
    /// Builds a new array on each call, so marks taken before a hire can be compared with those
    /// after it.
    /// </summary>
    private static bool[] Marks(TrainersSpawner point) => Array.ConvertAll(point.TrainerData, e => e.IsBought);

    [Fact]
    public void Hiring_takes_the_price_and_creates_a_working_trainer_at_the_hiring_point_and_a_reload_creates_it_again()
    {
        var gym = new Gym(cash: 80);
        var point = gym.Point();
        gym.Level.Step();
        Assert.Empty(gym.Level.Trainers());

        point.Buy(0);

        // 80 less the first price of 50.
        Assert.Equal(30, gym.Wallet.Count);
        Assert.Equal(new[] { true, false, false }, Marks(point));
        // The record holds only the count. The marks are rebuilt from it on loading, which the
        // second level below checks.
        Assert.Equal("{\"BoughtCount\":1}", point.OnSave());
        var hired = Assert.Single(gym.Level.Trainers());
        Assert.Equal(Spot, hired.Position);
        Assert.Equal(Quaternion.Identity, hired.Ai.Transform.Rotation);
        Assert.Same(gym.Brain, hired.Ai.brain);
        gym.Level.Step(30);
        // Having come closer to the brain after 30 steps shows that the hired trainer acts, not
        // merely exists.
        Assert.True(Vector3.Distance(hired.Position, gym.Brain.Transform.Position) < Vector3.Distance(Spot, gym.Brain.Transform.Position));
        var save = gym.Level.World.Saves.SaveToText();

        var again = new AiLevel();
        // The save is loaded before the wallet and the hiring point exist, and both pick up their
        // records when created. The wallet then holds 30 although it is created with 0, and still
        // does after the step, so bringing the trainer back costs nothing.
        again.World.Saves.LoadFromText(save);
        var wallet = again.Wallet(0);
        var brain = again.Brain(new Vector3(-6, 0, 6), Array.Empty<Simulator>());
        var reloaded = again.HiringPoint(Spot, again.TrainerTemplate(), brain, Prices);
        Assert.Equal(new[] { true, false, false }, Marks(reloaded));
        again.Step();

        Assert.Equal(30, wallet.Count);
        var back = Assert.Single(again.Trainers());
        Assert.Same(brain, back.Ai.brain);
        Assert.Equal(Spot, back.Position);
        Assert.Equal(0, again.World.Log.ErrorCount);
    }

    [Fact]
    public void A_loaded_count_marks_exactly_the_first_entries_and_the_start_creates_that_many_trainers()
    {
        var gym = new Gym(cash: 0);
        // The loaded count of 2 contradicts the marks given below. It must win in both directions:
        // the first two entries become marked and the third loses its mark.
        gym.Level.World.Saves.LoadFromText("{\"hiring:TrainersSpawner\":{\"BoughtCount\":2}}");
        var point = gym.Point(bought: 0, marks: new[] { false, false, true });

        Assert.Equal(new[] { true, true, false }, Marks(point));
        Assert.Equal(2, point.state.BoughtCount);
        gym.Level.Step();
        Assert.Equal(2, gym.Level.Trainers().Count);
    }

    [Fact]
    public void A_record_loaded_after_the_start_marks_the_entries_but_creates_no_trainer()
    {
        var gym = new Gym(cash: 0);
        var point = gym.Point();
        gym.Level.Step();

        // Trainers are created from the marks only at the start, so this late load changes the
        // marks alone, even after another step.
        point.OnLoad("{\"BoughtCount\":3}");

        Assert.Equal(new[] { true, true, true }, Marks(point));
        gym.Level.Step();
        Assert.Empty(gym.Level.Trainers());
    }

    [Fact]
    public void A_record_without_the_count_loads_as_none_hired()
    {
        var gym = new Gym(cash: 0);
        // Starting from two hired makes the reset visible: a missing count has to load as 0 and
        // not leave the old value.
        var point = gym.Point(bought: 2);

        point.OnLoad("{}");

        Assert.Equal(0, point.state.BoughtCount);
        Assert.Equal(new[] { false, false, false }, Marks(point));
    }

    [Fact]
    public void The_count_is_worked_out_again_from_the_marks_on_every_hire()
    {
        var gym = new Gym(cash: 1000);
        // A scene whose record disagrees with its marks: the hire counts the marks.
        var point = gym.Point(bought: 0, marks: new[] { true, false, false });
        gym.Level.Step();

        // Entry 0 is marked but the record says 0. Counting the marks after this hire gives 2,
        // where adding one to the record would give 1.
        point.Buy(1);

        Assert.Equal(2, point.state.BoughtCount);
        Assert.Equal(2, gym.Level.Trainers().Count); // one from the start, one hired
    }

    /// <summary>
    /// Each case isolates one reason. With 200 the first price of 50 is affordable, so only the
    /// mark stops the hire; with 40 entry 1 is free, but its price is 120. Both are refused
    /// silently, with no exception and no logged error.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true)]  // hired already: no second trainer, no second payment
    [InlineData(40, 1, false)]  // the wallet holds less than the price
    public void A_hire_that_cannot_be_made_changes_nothing(int cash, int index, bool firstHired)
    {
        var gym = new Gym(cash);
        var point = gym.Point(bought: firstHired ? 1 : 0);
        gym.Level.Step();
        int trainers = gym.Level.Trainers().Count;
        var marks = Marks(point);

        point.Buy(index);

        Assert.Equal(cash, gym.Wallet.Count);
        Assert.Equal(trainers, gym.Level.Trainers().Count);
        Assert.Equal(marks, Marks(point));
        Assert.Equal(firstHired ? 1 : 0, point.state.BoughtCount);
        Assert.Equal(0, gym.Level.World.Log.ErrorCount);
    }

    [Fact]
    public void Hiring_an_entry_the_hiring_point_does_not_have_is_an_error_naming_it()
    {
        var gym = new Gym(cash: 1000);
        var point = gym.Point();
        gym.Level.Step();

        // Index 3 is the first one past the three entries. Unlike an unaffordable hire this
        // throws, and the wallet keeps its full amount.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => point.Buy(3));
        Assert.Contains("Hiring point", e.Message);
        Assert.Equal(1000, gym.Wallet.Count);
    }

    [Fact]
    public void A_template_without_a_trainer_ai_is_refused_before_anything_is_paid()
    {
        var gym = new Gym(cash: 1000);
        var bare = gym.Level.World.CreateTemplate("Bare trainer");
        // The template has the Trainer component but no AI. The first step passes because nothing
        // is bought yet, so the refusal comes from Buy, which must leave the wallet, the mark and
        // the count untouched.
        var carrier = bare.AddComponent<Trainer>();
        var point = gym.Level.HiringPoint(Spot, carrier, gym.Brain, Prices);
        gym.Level.Step();

        var e = Assert.Throws<InvalidOperationException>(() => point.Buy(0));
        Assert.Contains("Bare trainer", e.Message);
        Assert.Equal(1000, gym.Wallet.Count);
        Assert.False(point.TrainerData[0].IsBought);
        Assert.Equal(0, point.state.BoughtCount);
    }
}
