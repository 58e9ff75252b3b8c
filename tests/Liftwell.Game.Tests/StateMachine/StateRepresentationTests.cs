/*
 * Exercises a single state of a trigger-driven state machine without the machine around it: which
 * transition a trigger picks, how entry and exit actions are kept and ordered, and what a
 * controller is handed. Rep builds the state and Move a transition; the tests pass these to
 * OnEnter and OnExit by hand, taking the machine's part. RecordingController logs its calls with
 * the flags it sees at that moment, so one list proves both order and state. Each test builds its
 * own states, so nothing carries over between them.
 */
using Ormacle.StateMachine;

namespace Liftwell.Game.Tests.StateMachine;

public enum Gym { Idle, Lobby, Carry, Workout, Paused, Room, RoomA, RoomB }

public enum Go { Walk, Carry, Drop, Pause, Back, Stay, Next }

public sealed class Greeting : EnterDataBase
{
    public string Text = "";
}

public sealed class Tally : ExitDataBase
{
    public int Reps;
}

/// <summary>A controller that records its calls and, being asynchronous, the token of each visit.</summary>
public sealed class RecordingController : IStateController, IAsyncStateController
{
    public readonly List<string> calls = new();
    public CancellationToken Token { get; set; }
    public bool IsActive { get; set; }
    public int reps;

    /// <summary>
    /// IsActive is read during the call, so the log shows whether the flag was set before the
    /// controller heard of the entry. A dash stands for data that is null or not a Greeting.
    /// </summary>
    public void OnEntered(EnterDataBase? data) => calls.Add($"entered {(data as Greeting)?.Text ?? "-"} active={IsActive}");

    public ExitDataBase? OnExited()
    {
        // Reading the token here, not after the exit, is what proves that cancellation comes
        // before this call.
        calls.Add($"exited cancelled={Token.IsCancellationRequested} active={IsActive}");
        return new Tally { Reps = reps };
    }
}

public sealed class StateRepresentationTests
{
    private static StateRepresentation<Gym, Go> Rep(Gym state, IStateController? controller = null) => new(state, controller);

    /// <summary>
    /// The trigger is fixed to Walk because tests using this helper depend only on the two states.
    /// </summary>
    private static Transition<Gym, Go> Move(Gym from, Gym to) => new(from, to, Go.Walk);

    /// <summary>
    /// A missing guard counts as passing: in the third row Lobby has none, so it wins and the
    /// second guard does not matter. When both guards fail the result is null, not an exception.
    /// </summary>
    public static TheoryData<bool?, bool?, Gym?> Guards => new()
    {
        // first guard (null: none), second guard, chosen destination (null: none)
        { false, null, Gym.Carry },
        { true, null, Gym.Lobby },
        { null, false, Gym.Lobby },
        { false, false, null },
        { false, true, Gym.Carry },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void The_first_transition_whose_guard_passes_is_chosen(bool? first, bool? second, Gym? expected)
    {
        var rep = Rep(Gym.Idle);
        // A null bool becomes a null guard, not a guard that returns something, so both ways of
        // registering a transition are covered.
        rep.AddTransition(Go.Walk, Gym.Lobby, first is { } f ? () => f : null);
        rep.AddTransition(Go.Walk, Gym.Carry, second is { } s ? () => s : null);

        Assert.Equal(expected, rep.GetTransitionState(Go.Walk)?.State);
    }

    [Fact]
    public void Guards_are_asked_in_order_each_time_and_stop_at_the_first_that_passes()
    {
        var rep = Rep(Gym.Idle);
        var asked = new List<string>();
        rep.AddTransition(Go.Walk, Gym.Lobby, () => { asked.Add("lobby"); return false; });
        rep.AddTransition(Go.Walk, Gym.Carry, () => { asked.Add("carry"); return true; });
        rep.AddTransition(Go.Walk, Gym.Workout, () => { asked.Add("workout"); return true; });

        // The results are dropped because only the guard calls matter. The second call repeats
        // "lobby", "carry", so no answer is cached, and "workout" stays out because carry has
        // already passed.
        rep.GetTransitionState(Go.Walk);
        rep.GetTransitionState(Go.Walk);

        Assert.Equal(new[] { "lobby", "carry", "lobby", "carry" }, asked);
    }

    [Fact]
    public void A_trigger_without_transitions_raises_not_found_naming_it()
    {
        var rep = Rep(Gym.Idle);
        rep.AddTransition(Go.Walk, Gym.Lobby, null);

        // Walk is registered but Drop is not, so the exception concerns the trigger asked for and
        // not an empty state.
        var e = Assert.Throws<KeyNotFoundException>(() => rep.GetTransitionState(Go.Drop));
        Assert.Equal("No transition present for trigger Drop", e.Message);
        Assert.True(rep.CanHandle(Go.Walk));
        Assert.False(rep.CanHandle(Go.Drop));
        Assert.Equal(new[] { Go.Walk }, rep.permittedTriggers);
    }

    /// <summary>
    /// A named method is needed: delegates made from it compare equal each time, while two
    /// separately written lambdas would not, and the duplicate check would not fire.
    /// </summary>
    private static void Noop() { }

    [Fact]
    public void The_same_action_is_refused_twice_per_list_but_may_be_both_entry_and_exit()
    {
        var rep = Rep(Gym.Idle);
        rep.AddEntryAction(Noop);

        var e = Assert.Throws<NotSupportedException>(() => rep.AddEntryAction(Noop));
        // The message carries the delegate's type name, not the name of the method behind it.
        Assert.Equal("Action System.Action is already added to entryActions", e.Message);
        rep.AddExitAction(Noop);
        var x = Assert.Throws<NotSupportedException>(() => rep.AddExitAction(Noop));
        Assert.Equal("Action System.Action is already added to exitActions", x.Message);
    }

    [Fact]
    public void Empty_actions_are_refused_as_missing_arguments()
    {
        var rep = Rep(Gym.Idle);
        var errors = new[]
        {
            Assert.Throws<ArgumentNullException>(() => rep.AddEntryAction(null!)),
            Assert.Throws<ArgumentNullException>(() => rep.AddExitAction(null!)),
            Assert.Throws<ArgumentNullException>(() => rep.SetEntryStateData(null!)),
            Assert.Throws<ArgumentNullException>(() => rep.SetExitData(null!)),
        };
        Assert.All(errors, e =>
        {
            Assert.Equal("action", e.ParamName);
            // Only the start is compared because ArgumentNullException appends the parameter name
            // to its message.
            Assert.StartsWith("Action parameter must not be null", e.Message);
        });
    }

    [Fact]
    public void Entering_and_leaving_run_actions_in_order_super_state_outside_sub_state()
    {
        var log = new List<string>();
        var room = Rep(Gym.Room);
        var a = Rep(Gym.RoomA);
        // This link alone ties the two states together; the test calls only the sub state, which
        // enters and leaves the room itself.
        a.superState = room;
        room.AddEntryAction(() => log.Add("room in"));
        room.AddExitAction(() => log.Add("room out"));
        a.AddEntryAction(() => log.Add("a in 1"));
        a.AddEntryAction(() => log.Add("a in 2"));
        a.AddExitAction(() => log.Add("a out 1"));
        a.AddExitAction(() => log.Add("a out 2"));

        a.OnEnter(Move(Gym.Idle, Gym.RoomA));
        a.OnExit(Move(Gym.RoomA, Gym.Idle), forced: false);

        // Only the nesting is mirrored on the way out. Within one state, exit actions run in the
        // order they were added, so "a out 1" still precedes "a out 2".
        Assert.Equal(new[] { "room in", "a in 1", "a in 2", "a out 1", "a out 2", "room out" }, log);
        Assert.False(a.IsActive);
        Assert.False(room.IsActive);
    }

    [Fact]
    public void Leaving_unforced_does_nothing_when_inactive_or_when_the_destination_is_the_state_itself()
    {
        int exits = 0;
        var rep = Rep(Gym.Idle);
        rep.AddExitAction(() => exits++);

        // The state has not been entered yet, so this exit is skipped.
        rep.OnExit(Move(Gym.Idle, Gym.Lobby), forced: false);
        rep.OnEnter(Move(Gym.Lobby, Gym.Idle));
        // The state is active now, but source and destination are equal, so it stays active and
        // its exit action does not run.
        rep.OnExit(Move(Gym.Idle, Gym.Idle), forced: false);
        Assert.Equal(0, exits);
        Assert.True(rep.IsActive);

        rep.OnExit(Move(Gym.Idle, Gym.Idle), forced: true);
        Assert.Equal(1, exits);
        Assert.False(rep.IsActive);
        // The state is already inactive here, yet forcing runs the exit action again and the count
        // goes from 1 to 2.
        rep.OnExit(Move(Gym.Idle, Gym.Lobby), forced: true);
        Assert.Equal(2, exits);
    }

    [Fact]
    public void Entering_an_active_state_runs_nothing_again()
    {
        int entries = 0;
        var rep = Rep(Gym.Idle);
        rep.AddEntryAction(() => entries++);

        rep.OnEnter(Move(Gym.Lobby, Gym.Idle));
        rep.OnEnter(Move(Gym.Idle, Gym.Idle));

        Assert.Equal(1, entries);
    }

    [Fact]
    public void Without_a_controller_the_transition_still_gets_its_entry_data_and_empty_exit_data()
    {
        var rep = Rep(Gym.Lobby);
        ITransition<Gym, Go>? reported = null;
        rep.SetEntryStateData(t => new Greeting { Text = $"from {t.source}" });
        rep.SetExitData(t => reported = t);

        var entry = Move(Gym.Idle, Gym.Lobby);
        rep.OnEnter(entry);
        var exit = Move(Gym.Lobby, Gym.Idle);
        // Stale data is planted so that the null check below proves OnExit overwrites it.
        exit.ExitData = new Tally();
        rep.OnExit(exit, forced: false);

        Assert.Equal("from Idle", Assert.IsType<Greeting>(entry.enterDataBase).Text);
        Assert.Null(exit.ExitData);
        Assert.Same(exit, reported);
    }

    [Fact]
    public void The_entry_data_action_is_replaced_not_added()
    {
        var rep = Rep(Gym.Lobby);
        rep.SetEntryStateData(_ => new Greeting { Text = "old" });
        rep.SetEntryStateData(_ => new Greeting { Text = "new" });
        var t = Move(Gym.Idle, Gym.Lobby);

        rep.OnEnter(t);

        Assert.Equal("new", ((Greeting)t.enterDataBase!).Text);
    }

    [Fact]
    public void An_async_controller_gets_a_fresh_token_per_visit_cancelled_when_the_state_is_left()
    {
        var controller = new RecordingController { reps = 12 };
        var rep = Rep(Gym.Workout, controller);
        rep.SetEntryStateData(_ => new Greeting { Text = "go" });

        rep.OnEnter(Move(Gym.Idle, Gym.Workout));
        // The token is a struct, so this copy goes on following the first visit after the
        // controller receives another.
        var firstToken = controller.Token;
        Assert.True(controller.IsActive);
        // Rules out a default token, which would pass the next check too but could never be
        // cancelled.
        Assert.True(firstToken.CanBeCanceled);
        Assert.False(firstToken.IsCancellationRequested);

        var leave = Move(Gym.Workout, Gym.Idle);
        rep.OnExit(leave, forced: false);
        Assert.True(firstToken.IsCancellationRequested);
        Assert.False(controller.IsActive);
        // The 12 travels from reps through the Tally returned by OnExited into the transition's
        // ExitData.
        Assert.Equal(12, Assert.IsType<Tally>(leave.ExitData).Reps);

        rep.OnEnter(Move(Gym.Idle, Gym.Workout));
        // Tokens from one source compare equal, so a difference means the second visit has its own
        // source.
        Assert.NotEqual(firstToken, controller.Token);
        Assert.False(controller.Token.IsCancellationRequested);
        Assert.Equal(new[] { "entered go active=True", "exited cancelled=True active=False", "entered go active=True" }, controller.calls);
    }

    [Fact]
    public void A_failing_entry_action_stops_the_rest_and_leaves_the_state_marked_active()
    {
        var rep = Rep(Gym.Idle);
        bool later = false;
        rep.AddEntryAction(() => throw new InvalidOperationException("boom"));
        rep.AddEntryAction(() => later = true);

        Assert.Throws<InvalidOperationException>(() => rep.OnEnter(Move(Gym.Lobby, Gym.Idle)));
        Assert.False(later);
        // The flag is set before the actions run and is not rolled back. Since entering an active
        // state runs nothing, the state must be left before its entry actions can run again.
        Assert.True(rep.IsActive);
    }

    [Fact]
    public void A_state_includes_only_itself()
    {
        var room = Rep(Gym.Room);
        var a = Rep(Gym.RoomA);
        a.superState = room;

        Assert.True(room.Includes(Gym.Room));
        // The super state link has no effect on Includes in either direction.
        Assert.False(room.Includes(Gym.RoomA));
        Assert.False(a.Includes(Gym.Room));
    }

    [Fact]
    public void A_transition_knows_whether_it_is_a_reentry()
    {
        Assert.True(Move(Gym.Idle, Gym.Idle).isReentry);
        Assert.False(Move(Gym.Idle, Gym.Lobby).isReentry);
    }
}
