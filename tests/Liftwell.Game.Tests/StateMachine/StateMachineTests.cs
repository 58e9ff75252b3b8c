/*
 * Exercises the StateMachine class with the Gym states and the Go triggers. Tests share two lists,
 * one taking the machine's log lines and one the order in which entry, exit and callback actions
 * run. Most tests build a machine, configure its states, start it, fire triggers and then compare
 * the current state and those lists with exact expectations. Walkway supplies a simple route of
 * states, while Building supplies a hierarchy with a super-state, guards and an any-state. States
 * have to be configured before the machine starts in them or moves to them, so configuration
 * precedes Start and Fire.
 */
using Liftwell.Engine.Scene;
using Ormacle.StateMachine;

namespace Liftwell.Game.Tests.StateMachine;

/// <summary>
/// xUnit creates a new instance for each test and each theory row, so both lists start empty and
/// nothing carries over between cases.
/// </summary>
public sealed class StateMachineTests
{
    /// <summary>
    /// Filled through the log delegate handed to the machine, so the index [^1] gives the latest
    /// message.
    /// </summary>
    private readonly List<string> lines = new();
    /// <summary>
    /// One ordered trace for all states. Tests clear it midway to check only what the next call
    /// causes.
    /// </summary>
    private readonly List<string> steps = new();

    private StateMachine<Gym, Go> Machine(string name = "main") => new(name, lines.Add);

    /// <summary>Idle -Walk-> Lobby -Carry-> Carry -Drop-> Lobby; each state records its entry and exit.</summary>
    private StateMachine<Gym, Go> Walkway()
    {
        var sm = Machine();
        foreach (var s in new[] { Gym.Idle, Gym.Lobby, Gym.Carry, Gym.Workout })
        {
            var state = s;
            sm.Configure(state).OnEnter(() => steps.Add($"in {state}")).OnExit(() => steps.Add($"out {state}"));
        }
        // Configuring a state again adds to what the loop above set up, so the recording actions
        // stay in place. Workout gets no way out and ends the route.
        sm.Configure(Gym.Idle).Permit(Go.Walk, Gym.Lobby);
        sm.Configure(Gym.Lobby).Permit(Go.Carry, Gym.Carry);
        sm.Configure(Gym.Carry).Permit(Go.Drop, Gym.Lobby).Permit(Go.Next, Gym.Workout);
        return sm;
    }

    [Fact]
    public void Start_logs_then_enters_the_initial_state_and_each_change_is_logged()
    {
        var sm = Walkway();

        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);

        Assert.Equal(Gym.Lobby, sm.currentState);
        // One line for the start and one for the change: leaving Idle adds no line of its own. The
        // texts are compared whole, so any change to the wording fails here.
        Assert.Equal(new[] { "State Machine (main Started Idle", "SM main; CURRENT STATE Lobby" }, lines);
        Assert.Equal(new[] { "in Idle", "out Idle", "in Lobby" }, steps);
    }

    [Fact]
    public void The_log_connects_to_the_worlds_information_log()
    {
        var world = new World();
        // The machine only needs a delegate that takes a string, so the world's log method fits
        // without an adapter.
        var sm = new StateMachine<Gym, Go>("trainer", world.Log.Info);
        sm.Configure(Gym.Idle);

        sm.Start(Gym.Idle);

        Assert.Equal("State Machine (trainer Started Idle", world.Log.Entries[^1].Message);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_trigger_that_is_not_permitted_is_logged_and_ignored()
    {
        var sm = Walkway();
        sm.Start(Gym.Idle);

        // Drop is permitted from Carry alone, and Walkway has no super-state or any-state that
        // could answer for Idle. The call returns normally and leaves only a log line.
        sm.Fire(Go.Drop);

        Assert.Equal(Gym.Idle, sm.currentState);
        Assert.Equal("main 'Drop' trigger is not configured for 'Idle' state.", lines[^1]);
    }

    [Fact]
    public void A_trigger_fired_from_an_entry_action_runs_after_the_transition_from_the_new_state()
    {
        var sm = Walkway();
        // This action joins the one from Walkway and runs after it, which is why "in Lobby" comes
        // before "lobby fires Carry" in the trace.
        sm.Configure(Gym.Lobby).OnEnter(() => { steps.Add("lobby fires Carry"); sm.Fire(Go.Carry); steps.Add("lobby entry done"); });
        sm.Start(Gym.Idle);
        // The callback runs before the exit action and while currentState still holds the old
        // state, so it reports Idle and then Lobby.
        sm.OnTransitioned(() => steps.Add($"changing from {sm.currentState}"));

        sm.Fire(Go.Walk);

        Assert.Equal(Gym.Carry, sm.currentState);
        // Carry is fired in the middle of Lobby's entry but only queued: "lobby entry done" is
        // recorded before anything of the second transition. Running it at once would leave Lobby
        // before its entry had finished.
        Assert.Equal(new[]
        {
            "in Idle",
            "changing from Idle", "out Idle", "in Lobby", "lobby fires Carry", "lobby entry done",
            "changing from Lobby", "out Lobby", "in Carry",
        }, steps);
    }

    [Fact]
    public void A_trigger_fired_from_the_initial_states_entry_runs_once_the_start_has_entered_it()
    {
        var sm = Walkway();
        var paused = new RecordingController();
        // Walkway leaves Paused unconfigured, so this call creates its configuration and the
        // controller given here is the one kept. It also means there is no "in Paused" step to
        // expect.
        sm.Configure(Gym.Paused, paused).Permit(Go.Walk, Gym.Lobby)
            .OnEnter(() => { steps.Add("paused fires Walk"); sm.Fire(Go.Walk); steps.Add("paused entry done"); })
            .OnExit(() => steps.Add("out Paused"));

        sm.Start(Gym.Paused);

        Assert.Equal(Gym.Lobby, sm.currentState);
        // Start follows the same queue rule as Fire: Walk waits until Paused is fully entered and
        // is then handled before Start returns.
        Assert.Equal(new[] { "paused fires Walk", "paused entry done", "out Paused", "in Lobby" }, steps);
        // The state left is told so last: its token is cancelled and it is no longer active.
        Assert.Equal(new[] { "entered - active=True", "exited cancelled=True active=False" }, paused.calls);
        Assert.False(paused.IsActive);
        Assert.True(paused.Token.IsCancellationRequested);
    }

    [Fact]
    public void Triggers_queued_during_a_transition_are_processed_in_the_order_fired()
    {
        var sm = Walkway();
        // The end state depends on the order. Carry then Next goes Lobby, Carry, Workout; handled
        // the other way round, Next would be ignored in Lobby and the machine would stop in Carry.
        sm.Configure(Gym.Lobby).OnEnter(() => { sm.Fire(Go.Carry); sm.Fire(Go.Next); });
        sm.Start(Gym.Idle);

        sm.Fire(Go.Walk);

        Assert.Equal(Gym.Workout, sm.currentState);
    }

    /// <summary>
    /// Each row runs against a fresh Building. The first value only describes the case and is shown
    /// when the assertion fails.
    /// </summary>
    public static TheoryData<string, Gym, Go, Gym> Routes => new()
    {
        // machine layout, start, trigger, state after
        { "any-state only", Gym.Idle, Go.Pause, Gym.Paused },
        { "own guards fail, any-state not asked", Gym.Lobby, Go.Pause, Gym.Lobby },
        { "own transition wins over any-state", Gym.Carry, Go.Pause, Gym.Workout },
        { "super-state's transition", Gym.RoomA, Go.Back, Gym.Idle },
        { "super guards fail, any-state asked", Gym.RoomB, Go.Stay, Gym.Paused },
        { "super guards fail, any-state lacks trigger", Gym.RoomB, Go.Drop, Gym.RoomB },
        { "own beats super", Gym.RoomB, Go.Back, Gym.Lobby },
    };

    private StateMachine<Gym, Go> Building()
    {
        var sm = Machine();
        sm.Configure(Gym.Idle);
        // As the any-state, Paused offers Pause and Stay to the other states as a last resort. It
        // has no Drop, which one of the routes depends on.
        sm.Configure(Gym.Paused).SetAsAnyState().Permit(Go.Pause, Gym.Paused).Permit(Go.Stay, Gym.Paused);
        // Lobby knows Pause but its guard refuses it. That ends the search, so the any-state's
        // open Pause is not used and the machine stays in Lobby.
        sm.Configure(Gym.Lobby).PermitIf(Go.Pause, Gym.Carry, () => false);
        sm.Configure(Gym.Carry).Permit(Go.Pause, Gym.Workout);
        sm.Configure(Gym.Workout);
        // A refusing guard on the super-state does not end the search, unlike one on the state
        // itself. From RoomB, Stay therefore goes on to the any-state and reaches Paused, while
        // Drop finds nothing there and changes nothing.
        sm.Configure(Gym.Room).Permit(Go.Back, Gym.Idle).PermitIf(Go.Stay, Gym.Idle, () => false).PermitIf(Go.Drop, Gym.Idle, () => false);
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room);
        // RoomB has its own Back to Lobby, which hides Room's Back to Idle; RoomA has none and
        // uses Room's.
        sm.Configure(Gym.RoomB).SubstateOf(Gym.Room).Permit(Go.Back, Gym.Lobby);
        return sm;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Triggers_go_to_the_state_first_then_its_super_state_then_the_any_state(string layout, Gym start, Go trigger, Gym expected)
    {
        var sm = Building();
        sm.Start(start);

        sm.Fire(trigger);

        // Assert.True is used because it takes a message, so a failing row is named by its layout.
        Assert.True(expected == sm.currentState, layout);
    }

    [Fact]
    public void CanFire_asks_only_the_current_state_while_Fire_also_uses_super_and_any_state()
    {
        var sm = Building();
        sm.Start(Gym.RoomA);

        // A false answer from CanFire does not mean that Fire will do nothing: Back is refused
        // here, yet the same trigger moves the machine to Idle below through Room.
        Assert.False(sm.CanFire(Go.Back));
        Assert.False(sm.CanFire(Go.Pause));
        // The any-state's triggers come first and the super-state's follow, with the shared Stay
        // listed once. Drop is listed although its guard returns false, so the list tells which
        // triggers are known, not which would succeed.
        Assert.Equal(new[] { Go.Pause, Go.Stay, Go.Back, Go.Drop }, sm.permittedTriggers);

        sm.Fire(Go.Back);
        Assert.Equal(Gym.Idle, sm.currentState);
        // Idle has no transitions and no super-state, so only the any-state can answer this one.
        sm.Fire(Go.Pause);
        Assert.Equal(Gym.Paused, sm.currentState);
    }

    [Fact]
    public void IsInState_holds_for_the_state_and_its_super_state()
    {
        var sm = Building();
        sm.Start(Gym.RoomA);

        Assert.True(sm.IsInState(Gym.RoomA));
        Assert.True(sm.IsInState(Gym.Room));
        Assert.False(sm.IsInState(Gym.RoomB));
    }

    [Fact]
    public void Moving_within_a_super_state_and_to_it_runs_the_actions_the_hierarchy_implies()
    {
        var sm = Machine();
        foreach (var s in new[] { Gym.Room, Gym.RoomA, Gym.RoomB, Gym.Idle })
        {
            var state = s;
            sm.Configure(state).OnEnter(() => steps.Add($"in {state}")).OnExit(() => steps.Add($"out {state}"));
        }
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room).Permit(Go.Next, Gym.RoomB).PermitReentry(Go.Stay);
        sm.Configure(Gym.RoomB).SubstateOf(Gym.Room).Permit(Go.Back, Gym.Room);
        sm.Configure(Gym.Room).Permit(Go.Walk, Gym.Idle);
        ITransition<Gym, Go>? reentry = null;
        // Exit data callbacks receive the transition when the state is left, so a value still null
        // after Stay shows that re-entry skipped this step too.
        sm.Configure(Gym.RoomA).OnExitData(t => reentry = t);

        // Starting in a sub-state enters its super-state first, from the outside in.
        sm.Start(Gym.RoomA);
        Assert.Equal(new[] { "in Room", "in RoomA" }, steps);

        steps.Clear();
        sm.Fire(Go.Stay);                   // re-entry: no actions at all
        Assert.Empty(steps);
        Assert.Null(reentry);

        sm.Fire(Go.Next);                   // between siblings: the super-state is left and entered again
        Assert.Equal(new[] { "out RoomA", "out Room", "in Room", "in RoomB" }, steps);

        steps.Clear();
        sm.Fire(Go.Back);                   // to its own super-state: the super-state stays
        Assert.Equal(new[] { "out RoomB" }, steps);
        Assert.Equal(Gym.Room, sm.currentState);

        steps.Clear();
        // "out Room" shows that Room had stayed entered when it became the current state by
        // itself.
        sm.Fire(Go.Walk);
        Assert.Equal(new[] { "out Room", "in Idle" }, steps);
    }

    [Fact]
    public void Entry_and_exit_data_travel_on_the_transition()
    {
        var sm = Machine();
        var controller = new RecordingController { reps = 8 };
        ITransition<Gym, Go>? left = null;
        sm.Configure(Gym.Idle).Permit(Go.Next, Gym.Workout);
        // The function given to OnGetStateData builds the entry data from the transition, and the
        // controller receives it on entry. The exit callback keeps the transition so its data can
        // be checked after the machine has moved on.
        sm.Configure(Gym.Workout, controller)
            .OnGetStateData(t => new Greeting { Text = $"{t.source}->{t.destination} on {t.trigger}" })
            .OnExitData(t => left = t)
            .Permit(Go.Next, Gym.Idle);

        sm.Start(Gym.Idle);
        sm.Fire(Go.Next);
        // The first Next enters Workout and this one leaves it, so the transition kept is Workout
        // to Idle.
        sm.Fire(Go.Next);

        Assert.Equal("entered Idle->Workout on Next active=True", controller.calls[0]);
        // The exit data reflects the controller's own reps value, set to 8 above.
        Assert.Equal(8, Assert.IsType<Tally>(left!.ExitData).Reps);
        Assert.Equal(Gym.Idle, left.destination);
    }

    [Fact]
    public void A_reentry_permitted_only_if_its_guard_held_at_configuration()
    {
        bool allowed = false;
        var sm = Machine();
        // Guards for re-entry are read once, during this call, so setting allowed to true
        // afterwards does not open Stay. PermitIf differs: its guard is asked when the trigger is
        // fired.
        sm.Configure(Gym.Idle).PermitReentryIf(Go.Stay, () => allowed).PermitReentryIf(Go.Walk, () => true);
        allowed = true;
        sm.Start(Gym.Idle);

        Assert.False(sm.CanFire(Go.Stay));
        Assert.True(sm.CanFire(Go.Walk));
    }

    [Fact]
    public void Configuring_a_state_twice_returns_the_same_configuration_and_keeps_the_first_controller()
    {
        var sm = Machine();
        var first = new RecordingController();

        var a = sm.Configure(Gym.Idle, first);
        // The second controller is dropped without an error. Code that needs a particular
        // controller has to pass it in the first Configure call for that state.
        var b = sm.Configure(Gym.Idle, new RecordingController());

        Assert.Same(a, b);
        Assert.Same(first, sm.GetStateRepresentation(Gym.Idle).Controller);
        Assert.Same(sm, a.machine);
        Assert.Equal(Gym.Idle, a.state);
    }

    [Fact]
    public void ToString_lists_the_name_state_and_each_permitted_trigger_with_a_trailing_separator()
    {
        var sm = Machine();
        sm.Configure(Gym.Idle).Permit(Go.Walk, Gym.Lobby).Permit(Go.Carry, Gym.Carry);
        sm.Start(Gym.Idle);

        // Triggers appear in the order they were permitted, and the separator follows the last one
        // as well.
        Assert.Equal("main Current state: Idle | Permitted triggers: Walk, Carry, ", sm.ToString());
    }

    [Fact]
    public void ToString_before_start_or_with_no_triggers_lists_none()
    {
        var sm = Machine();
        // An enum state has a default value even before the start, and here it prints as Idle.
        // ToString accepts this although Idle is not configured.
        Assert.Equal("main Current state: Idle | Permitted triggers: ", sm.ToString());
        sm.Configure(Gym.Lobby);
        sm.Start(Gym.Lobby);
        Assert.Equal("main Current state: Lobby | Permitted triggers: ", sm.ToString());
    }

    [Fact]
    public void A_machine_of_named_states_answers_before_start_as_one_of_enum_states_does()
    {
        // Before the start the current state of a machine with class states is empty, not a configured state.
        var sm = new StateMachine<string, string>("named", lines.Add);
        sm.Configure("idle").Permit("walk", "lobby");
        sm.Configure("lobby");

        Assert.Equal("named Current state:  | Permitted triggers: ", sm.ToString());
        // ToString copes with the empty state, but anything that needs the current state's
        // configuration throws the same NotSupportedException as for an unknown state, rather than
        // a null reference error.
        var errors = new Exception[]
        {
            Assert.Throws<NotSupportedException>(() => sm.IsInState("idle")),
            Assert.Throws<NotSupportedException>(() => sm.CanFire("walk")),
            Assert.Throws<NotSupportedException>(() => sm.permittedTriggers),
            Assert.Throws<NotSupportedException>(() => sm.Fire("walk")),
        };
        // Only the end is compared because the state's name comes earlier in the message.
        Assert.All(errors, e => Assert.EndsWith("is not configured yet so no representation exists for it!", e.Message));

        sm.Start("idle");
        sm.Fire("walk");
        Assert.Equal("named Current state: lobby | Permitted triggers: ", sm.ToString());
    }

    [Fact]
    public void Dispose_leaves_the_current_state_by_force_once_and_keeps_it_current()
    {
        var sm = Walkway();
        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);
        steps.Clear();

        sm.Dispose();
        // The second call finds nothing left to leave, so Lobby's exit action runs once.
        sm.Dispose();

        Assert.Equal(new[] { "out Lobby" }, steps);
        Assert.Equal(Gym.Lobby, sm.currentState);
    }

    [Fact]
    public void A_running_machine_refuses_a_second_start_and_starts_afresh_once_disposed()
    {
        var sm = Walkway();
        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);
        steps.Clear();

        // Started over in place, the old state would stay entered beside the new one and never run its entry again.
        var e = Assert.Throws<InvalidOperationException>(() => sm.Start(Gym.Idle));
        // The message has to name both the machine and the state it is in.
        Assert.Contains("main", e.Message);
        Assert.Contains("Lobby", e.Message);
        Assert.Empty(steps);
        Assert.Equal(Gym.Lobby, sm.currentState);

        // Dispose runs Lobby's exit and makes Start legal again on the same configuration, so the
        // trace continues with "in Idle".
        sm.Dispose();
        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);
        Assert.Equal(new[] { "out Lobby", "in Idle", "out Idle", "in Lobby" }, steps);
    }

    [Fact]
    public void A_trigger_fired_at_a_disposed_machine_is_logged_and_ignored_so_no_state_is_left_entered_for_good()
    {
        var sm = Walkway();
        // Carry is permitted from Lobby, so if it were obeyed during disposal the machine would
        // enter Carry with no later exit.
        sm.Configure(Gym.Lobby).OnExit(() => sm.Fire(Go.Carry)); // fired again while the machine is disposed
        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);
        sm.Dispose();
        steps.Clear();

        // Had this trigger been obeyed, "in Carry" would appear in the trace and the second
        // Dispose would add an exit.
        sm.Fire(Go.Carry);
        sm.Dispose();

        Assert.Empty(steps);
        Assert.Equal(Gym.Lobby, sm.currentState);
        Assert.Equal("main 'Carry' trigger ignored: the machine is disposed.", lines[^1]);

        // The refusal lasts only until the next Start, after which triggers work normally.
        sm.Start(Gym.Idle);
        sm.Fire(Go.Walk);
        Assert.Equal(new[] { "in Idle", "out Idle", "in Lobby" }, steps);
    }

    /// <summary>
    /// Covers both ways into an entry action, by a trigger and by Start itself. Only the first row
    /// has "out Idle", since the second never enters Idle.
    /// </summary>
    [Theory]
    [InlineData(false, "out Idle, in Lobby, lobby disposes, out Lobby")]
    [InlineData(true, "in Lobby, lobby disposes, out Lobby")]
    public void Dispose_from_an_entry_action_leaves_the_state_once_it_is_entered(bool startInLobby, string expected)
    {
        var sm = Walkway();
        sm.Configure(Gym.Paused); // the queued trigger below would lead here if it were processed
        sm.Configure(Gym.Lobby).Permit(Go.Pause, Gym.Paused);
        var lobby = (StateRepresentation<Gym, Go>)sm.GetStateRepresentation(Gym.Lobby);
        // A finishing state that stops its own machine: the trigger queued before the dispose is dropped with it.
        sm.Configure(Gym.Lobby).OnEnter(() => { sm.Fire(Go.Pause); steps.Add("lobby disposes"); sm.Dispose(); });
        sm.Start(startInLobby ? Gym.Lobby : Gym.Idle);
        if (!startInLobby)
        {
            steps.Clear();
            sm.Fire(Go.Walk);
        }

        Assert.Equal(expected, string.Join(", ", steps));
        Assert.Equal(Gym.Lobby, sm.currentState);
        Assert.False(lobby.IsActive);

        steps.Clear();
        // Carry is permitted from Lobby, so it is the disposal that stops it and not a missing
        // transition.
        sm.Fire(Go.Carry);
        sm.Dispose();
        Assert.Empty(steps);
    }

    [Fact]
    public void Dispose_of_a_machine_never_started_leaves_nothing()
    {
        var sm = Walkway();
        // Before the start currentState already reads as Idle, whose exit action is configured.
        // Dispose must go by whether the machine was started, or it would record "out Idle".
        sm.Dispose();
        Assert.Empty(steps);
    }

    [Fact]
    public void Dispose_of_a_sub_state_leaves_it_and_its_super_state()
    {
        var sm = Machine();
        sm.Configure(Gym.Room).OnExit(() => steps.Add("out Room"));
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room).OnExit(() => steps.Add("out RoomA"));
        sm.Start(Gym.RoomA);

        // Disposal leaves from the inside out, the reverse of the order of entry.
        sm.Dispose();

        Assert.Equal(new[] { "out RoomA", "out Room" }, steps);
    }

    [Fact]
    public void OnTransitioned_keeps_one_callback_and_refuses_none()
    {
        var sm = Walkway();
        int old = 0, current = 0;
        sm.OnTransitioned(() => old++);
        // Replaces the first callback instead of adding to it, unlike OnEnter and OnExit.
        sm.OnTransitioned(() => current++);
        sm.Start(Gym.Idle);

        sm.Fire(Go.Walk);

        // The count is one after a start and one trigger, so Start does not invoke the callback.
        Assert.Equal((0, 1), (old, current));
        var e = Assert.Throws<ArgumentNullException>(() => sm.OnTransitioned(null!));
        Assert.Equal("action", e.ParamName);
        // .NET appends the parameter name to this exception's message, so only the beginning can
        // be compared.
        Assert.StartsWith("Action parameter must not be null.", e.Message);
    }

    [Fact]
    public void Unconfigured_states_are_refused_by_name()
    {
        var sm = Machine();
        // Permit accepts a destination that is not configured yet, which lets states be set up in
        // any order. The mistake surfaces when the trigger is fired.
        sm.Configure(Gym.Idle).Permit(Go.Walk, Gym.Lobby);

        var lookup = Assert.Throws<NotSupportedException>(() => sm.GetStateRepresentation(Gym.Lobby));
        Assert.Equal("State Lobby is not configured yet so no representation exists for it!", lookup.Message);
        // A start that fails this way does not count as running, so the Start below is accepted.
        Assert.Throws<NotSupportedException>(() => sm.Start(Gym.Workout));

        sm.Start(Gym.Idle);
        Assert.Throws<NotSupportedException>(() => sm.Fire(Go.Walk));
        // The missing destination is found without giving up the current state.
        Assert.Equal(Gym.Idle, sm.currentState);
    }

    [Fact]
    public void A_second_any_state_is_refused()
    {
        var sm = Machine();
        sm.Configure(Gym.Paused).SetAsAnyState();

        var e = Assert.Throws<InvalidOperationException>(() => sm.Configure(Gym.Idle).SetAsAnyState());
        // The message names the state already holding the role, not the one refused.
        Assert.Equal("AnyState already set: Paused", e.Message);
    }

    [Fact]
    public void Sub_states_are_one_level_deep_and_never_their_own_parent()
    {
        var sm = Machine();
        sm.Configure(Gym.Room);
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room);

        var cyclic = Assert.Throws<ArgumentException>(() => sm.Configure(Gym.Room).SubstateOf(Gym.Room));
        Assert.Equal("Configuring Room as a substate of Room creates an illegal cyclic configuration.", cyclic.Message);
        // RoomA is already a sub-state, so making it a parent would create a second level.
        var deep = Assert.Throws<InvalidOperationException>(() => sm.Configure(Gym.RoomB).SubstateOf(Gym.RoomA));
        Assert.Equal("Only single-tier adoption supported. Are you sure that you really need it? Maybe better to make another one state machine", deep.Message);
        // Idle has not been configured on this machine, and a super-state must be configured
        // before another state can refer to it.
        Assert.Throws<NotSupportedException>(() => sm.Configure(Gym.RoomB).SubstateOf(Gym.Idle));
        Assert.Throws<ArgumentNullException>(() => sm.Configure(Gym.Room).PermitIf(Go.Walk, Gym.Idle, null!));
    }

    [Fact]
    public void Configuration_refuses_empty_actions_with_its_own_message()
    {
        var c = Machine().Configure(Gym.Idle);
        var errors = new[]
        {
            Assert.Throws<ArgumentNullException>(() => c.OnEnter(null!)),
            Assert.Throws<ArgumentNullException>(() => c.OnExit(null!)),
            Assert.Throws<ArgumentNullException>(() => c.OnGetStateData(null!)),
            Assert.Throws<ArgumentNullException>(() => c.OnExitData(null!)),
        };
        Assert.All(errors, e =>
        {
            Assert.Equal("action", e.ParamName);
            Assert.StartsWith("action parameter must not be null", e.Message);
        });
    }

    [Fact]
    public void After_a_failing_transition_the_error_reaches_the_caller_the_queue_is_emptied_and_the_machine_works_again()
    {
        var sm = Walkway();
        bool fail = true;
        sm.Configure(Gym.Lobby).OnEnter(() =>
        {
            sm.Fire(Go.Carry);              // queued behind the failing trigger: dropped with it
            if (fail) throw new InvalidOperationException("bench collapsed");
        });
        sm.Start(Gym.Idle);

        // The entry action's own exception comes out of Fire unwrapped, and currentState stays at
        // the last state fully reached.
        var e = Assert.Throws<InvalidOperationException>(() => sm.Fire(Go.Walk));
        Assert.Equal("bench collapsed", e.Message);
        Assert.Equal(Gym.Idle, sm.currentState);

        fail = false;
        sm.Configure(Gym.Idle).Permit(Go.Back, Gym.Workout);
        // If the failure left the machine marked as busy, this trigger would only be queued and
        // the state would remain Idle.
        sm.Fire(Go.Back);
        Assert.Equal(Gym.Workout, sm.currentState);
    }

    /// <summary>
    /// Each row gives the failing state, the trigger, the steps up to the failure and the steps of
    /// the second attempt. A state whose own entry threw does not run its exit, so "out Lobby" and
    /// "out RoomA" are absent.
    /// </summary>
    [Theory]
    [InlineData(Gym.Lobby, Go.Walk, "out Idle, in Lobby", "in Lobby")]
    // The super-state had fully entered: it is left again, so it is not left standing around the old state.
    [InlineData(Gym.RoomA, Go.Next, "out Idle, in Room, in RoomA, out Room", "in Room, in RoomA")]
    [InlineData(Gym.Room, Go.Next, "out Idle, in Room", "in Room, in RoomA")]
    public void A_state_whose_entry_failed_is_entered_afresh_when_the_trigger_is_fired_again(Gym failing, Go trigger, string atFailure, string atRetry)
    {
        var sm = Machine();
        // Nullable so that the failure can be switched off by setting it to null before the second
        // attempt.
        Gym? broken = failing;
        foreach (var s in new[] { Gym.Idle, Gym.Lobby, Gym.Room, Gym.RoomA })
        {
            var state = s;
            sm.Configure(state)
                .OnEnter(() =>
                {
                    steps.Add($"in {state}");
                    if (broken == state) throw new InvalidOperationException($"{state} broke");
                })
                .OnExit(() => steps.Add($"out {state}"));
        }
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room);
        sm.Configure(Gym.Idle).Permit(Go.Walk, Gym.Lobby).Permit(Go.Next, Gym.RoomA);
        sm.Start(Gym.Idle);
        steps.Clear();

        Assert.Throws<InvalidOperationException>(() => sm.Fire(trigger));
        Assert.Equal(atFailure, string.Join(", ", steps));
        // Idle remains current although its exit action has already run. That is why the retries
        // contain no second "out Idle".
        Assert.Equal(Gym.Idle, sm.currentState);

        broken = null;
        steps.Clear();
        sm.Fire(trigger);
        Assert.Equal(atRetry, string.Join(", ", steps));
    }

    [Fact]
    public void A_super_state_whose_exit_failed_is_left_when_the_trigger_is_fired_again()
    {
        var sm = Machine();
        var room = new RecordingController();
        bool broken = true;
        // The step is recorded before the throw, so a failed exit shows up in the trace as well.
        sm.Configure(Gym.Room, room).OnEnter(() => steps.Add("in Room")).OnExit(() =>
        {
            steps.Add("out Room");
            if (broken) throw new InvalidOperationException("Room broke");
        });
        sm.Configure(Gym.RoomA).SubstateOf(Gym.Room).OnEnter(() => steps.Add("in RoomA")).OnExit(() => steps.Add("out RoomA"));
        sm.Configure(Gym.Idle).OnEnter(() => steps.Add("in Idle"));
        sm.Configure(Gym.Room).Permit(Go.Back, Gym.Idle);
        sm.Start(Gym.RoomA);
        steps.Clear();

        // RoomA has no Back of its own and uses Room's, so the move has to leave both states.
        // RoomA is left successfully before Room's exit throws.
        Assert.Throws<InvalidOperationException>(() => sm.Fire(Go.Back));
        Assert.Equal("out RoomA, out Room", string.Join(", ", steps));
        Assert.Equal(Gym.RoomA, sm.currentState);

        broken = false;
        steps.Clear();
        sm.Fire(Go.Back);
        // The retry resumes where the first attempt stopped: RoomA is already left and is not
        // repeated, while Room's exit runs again because it did not finish.
        Assert.Equal("out Room, in Idle", string.Join(", ", steps));
        Assert.False(room.IsActive);
        Assert.True(room.Token.IsCancellationRequested);
    }

    [Fact]
    public void A_guard_that_fails_with_an_error_reaches_the_caller_instead_of_falling_through()
    {
        var sm = Machine();
        // The any-state would accept Pause, so an error treated as a refusal that passes the
        // trigger on would end in Paused.
        sm.Configure(Gym.Paused).SetAsAnyState().Permit(Go.Pause, Gym.Paused);
        sm.Configure(Gym.Idle).PermitIf(Go.Pause, Gym.Lobby, () => throw new InvalidOperationException("guard broke"));
        sm.Configure(Gym.Lobby);
        sm.Start(Gym.Idle);

        // The guard is asked before Idle is left, and its exception goes straight to the caller of
        // Fire with the state unchanged.
        Assert.Throws<InvalidOperationException>(() => sm.Fire(Go.Pause));
        Assert.Equal(Gym.Idle, sm.currentState);
    }
}
