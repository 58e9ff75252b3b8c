/*
 * Checks when a World runs the hooks of its components: waking, enabling, starting, the updates,
 * disabling and destroying. Probes write "id.hook" lines to a shared log, and the tests compare
 * that log with the expected order, often clearing it first so that only the step under test
 * remains. Waking and switching run their hooks at once, inside the call that causes them, while
 * starts, updates and destroys wait for Step. Many probes act from inside a hook, because changes
 * made in the middle of a pass are where the order is easiest to break.
 */
using System.Numerics;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

public class LifecycleTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();

    [Fact]
    public void One_frame_runs_input_then_starts_then_updates_then_late_updates_then_destroys()
    {
        world.Input.BindJoystick(_ => hooks.Add("input"));
        world.Input.SetJoystick(Vector2.UnitX, held: true);
        // A asks for its own destruction in its late update, yet B's late update still comes
        // before A's disable: the request waits for the end of the frame.
        Create(world, hooks, "A", configure: p => p.OnLateUpdateDo = self => self.World.Destroy(self.GameObject));
        Create(world, hooks, "B");
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, hooks.Lines);
        hooks.Clear();

        world.Step(Frame);

        Assert.Equal(new[]
        {
            "input", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnDisable", "A.OnDestroy",
        }, hooks.Lines);
    }

    /// <summary>
    /// The clock moves before the hooks run, so the first update sees frame 1 and 0.5 seconds, not
    /// zero. Steps of 0.5 are exact in binary, so the sums can be compared for equality.
    /// </summary>
    [Fact]
    public void Time_has_advanced_when_the_frame_hooks_run()
    {
        var seen = new List<(long frame, double time)>();
        Create(world, hooks, "A", configure: p => p.OnUpdateDo = self => seen.Add((self.World.Time.FrameCount, self.World.Time.Time)));
        world.Step(0.5f, 2);
        Assert.Equal(new[] { (1L, 0.5), (2L, 1.0) }, seen);
    }

    [Fact]
    public void Updates_follow_component_creation_order_not_object_order()
    {
        var first = world.CreateObject("first");
        var second = world.CreateObject("second");
        // Components are added in the reverse order of their objects, so the two possible orders
        // give different logs.
        Add(second, hooks, "B");
        Add(first, hooks, "A");
        hooks.Clear();
        world.Step(Frame);
        Assert.Equal(new[] { "B.Start", "A.Start", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate" }, hooks.Lines);
    }

    public static TheoryData<string> CreationMoments => new() { "input", "start", "update", "late update" };

    [Theory]
    [MemberData(nameof(CreationMoments))]
    public void A_behaviour_created_during_a_frame_starts_at_the_next_frame_before_its_first_update(string moment)
    {
        Probe? late = null;
        // The hooks and the joystick callback may fire again in the second frame; only the first
        // call creates the probe.
        void Spawn() => late ??= Create(world, hooks, "late");
        if (moment == "input") { world.Input.BindJoystick(_ => Spawn()); world.Input.SetJoystick(Vector2.UnitY, true); }
        Create(world, hooks, "host", configure: p =>
        {
            if (moment == "start") p.OnStartDo = _ => Spawn();
            if (moment == "update") p.OnUpdateDo = _ => Spawn();
            if (moment == "late update") p.OnLateUpdateDo = _ => Spawn();
        });

        world.Step(Frame);
        // Even a probe created during input, ahead of the frame's starts, only wakes and enables
        // in that frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("late"));

        world.Step(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, hooks.Of("late"));
    }

    [Fact]
    public void A_behaviour_created_between_frames_starts_at_the_next_step()
    {
        Create(world, hooks, "A");
        world.Step(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, hooks.Of("A"));
    }

    [Fact]
    public void A_destroyed_object_lives_until_the_end_of_the_frame()
    {
        bool aliveInLateUpdate = false;
        // The late update comes after the killer's update, so it sees the victim between the
        // request and the actual destruction.
        var victim = Create(world, hooks, "victim", configure: p => p.OnLateUpdateDo = self => aliveInLateUpdate = self.IsAlive());
        Create(world, hooks, "killer", configure: p => p.OnUpdateDo = _ => world.Destroy(victim.GameObject));
        world.Step(Frame);

        Assert.True(aliveInLateUpdate);
        Assert.False(victim.IsAlive());
        Assert.False(victim.GameObject.IsAlive());
        // The pending mark stays set after the destruction; it does not mean that the object is
        // still alive.
        Assert.True(victim.IsDestroyPending);
        Assert.Null(world.FindObject("victim"));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, hooks.Of("victim"));
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_every_disable_before_any_destroy()
    {
        var parent = Create(world, hooks, "P");
        var child = Create(world, hooks, "C", parent.Transform);
        var grandchild = Create(world, hooks, "G", child.Transform);
        world.Step(Frame);
        hooks.Clear();

        world.Destroy(parent.GameObject);
        // Asking for a destroy between frames runs no hook. The doomed objects still get their
        // updates in the next step and go at its end.
        Assert.Empty(hooks.Lines);
        world.Step(Frame);

        Assert.Equal(new[]
        {
            "P.Update", "C.Update", "G.Update", "P.LateUpdate", "C.LateUpdate", "G.LateUpdate",
            "P.OnDisable", "C.OnDisable", "G.OnDisable", "P.OnDestroy", "C.OnDestroy", "G.OnDestroy",
        }, hooks.Lines);
        Assert.False(grandchild.GameObject.IsAlive());
        Assert.Equal(0, world.ObjectCount);
        world.Step(Frame);
        // The six update lines and six teardown lines from above, with none added by the extra
        // frame.
        Assert.Equal(12, hooks.Lines.Count); // nothing runs any more
    }

    public static TheoryData<string> SecondVictims => new() { "an object", "a component of a live object" };

    [Theory]
    [MemberData(nameof(SecondVictims))]
    public void Of_everything_destroyed_in_a_frame_every_disable_runs_before_any_destroy(string second)
    {
        var a = Create(world, hooks, "A");
        // In the second case B sits on a "keeper" object that survives, so object and component
        // destroys are mixed in one frame.
        var b = second == "an object" ? Create(world, hooks, "B") : Add(world.CreateObject("keeper"), hooks, "B");
        world.Step(Frame);
        hooks.Clear();

        world.Destroy(a.GameObject);
        world.Destroy(second == "an object" ? b.GameObject : b);
        world.Step(Frame);

        // The filter ".OnD" keeps the disable and destroy lines and leaves out the updates that
        // ran earlier in the step.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }, hooks.Lines.Where(l => l.Contains(".OnD")));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var go = world.CreateObject("machine");
        var a = Add(go, hooks, "A");
        var b = Add(go, hooks, "B");
        // A is destroyed before its first frame, yet it still starts and updates, since the
        // removal waits for the end of that frame.
        world.Destroy(a);
        world.Step(Frame);
        Assert.False(a.IsAlive());
        Assert.True(go.IsAlive());
        Assert.Same(b, go.GetComponent<Probe>());
        Assert.Single(go.Components);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, hooks.Of("A"));
    }

    [Theory]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_component_added_to_an_object_by_a_hook_of_its_destroy_goes_with_it(string hook)
    {
        var go = world.CreateObject("machine");
        Probe? late = null;
        // Adds one component at most, even if the hook were to run again; the new one must be
        // taken down by the destroy already in progress.
        Action<Probe> addOnce = self => late ??= self.GameObject.AddComponent<Probe>(p => { p.Hooks = hooks; p.Id = "late"; });
        Add(go, hooks, "A", p => { if (hook == "OnDisable") p.OnDisableDo = addOnce; else p.OnDestroyDo = addOnce; });
        world.Destroy(go);
        world.Step(Frame);

        Assert.NotNull(late);
        Assert.False(late.IsAlive());
        Assert.Null(go.GetComponent<Probe>());
        Assert.Empty(hooks.Of("late")); // it never woke, so it has no hooks to run
    }

    // Taken in again, the component sat on two lists (or twice on one) and ran its hooks for the wrong object.
    [Theory]
    [InlineData("another object")]
    [InlineData("the same object")]
    public void A_component_already_on_an_object_is_refused_naming_both(string where)
    {
        var first = world.CreateObject("Bench");
        var probe = Add(first, hooks, "p");
        var second = where == "another object" ? world.CreateObject("Rack") : first;
        hooks.Clear();

        // The refusal must leave things as they were: the probe keeps its object, sits on its list
        // once, and no hook runs.
        var error = Assert.Throws<InvalidOperationException>(() => second.AddComponent(probe));

        Assert.Contains("'Bench'", error.Message);
        Assert.Contains($"'{second.Name}'", error.Message);
        Assert.Same(first, probe.GameObject);
        Assert.Single(first.Components);
        Assert.Empty(hooks.Lines);
        if (second != first) Assert.Empty(second.Components);
    }

    /// <summary>
    /// The second request is made while the first is being carried out, so the end of the frame
    /// must go on until no request is left.
    /// </summary>
    [Fact]
    public void Destroys_asked_for_by_destroy_hooks_are_carried_out_in_the_same_frame()
    {
        var second = Create(world, hooks, "second");
        var first = Create(world, hooks, "first", configure: p => p.OnDestroyDo = _ => world.Destroy(second.GameObject));
        world.Destroy(first.GameObject);
        world.Step(Frame);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void Switching_an_object_off_and_on_cascades_to_its_children_but_not_to_children_switched_off_themselves()
    {
        var parent = Create(world, hooks, "P");
        var child = Create(world, hooks, "C", parent.Transform);
        var off = Create(world, hooks, "O", parent.Transform);
        // Switched off by itself, so the parent coming back on must not bring this child with it.
        off.GameObject.SetActive(false);
        world.Step(Frame);
        hooks.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, hooks.Lines);
        // Switching the parent off leaves the child's own flag alone; only its state within the
        // hierarchy changes. That is how the child knows to come back later.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.False(child.IsActiveAndEnabled);
        world.Step(Frame);
        Assert.Equal(2, hooks.Lines.Count); // no updates while off

        hooks.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, hooks.Lines);
        Assert.False(off.GameObject.ActiveInHierarchy);
        world.Step(Frame);
        Assert.DoesNotContain("O.Update", hooks.Lines);
        // A start belongs to the first frame of a behaviour, not to the times it is enabled again.
        Assert.DoesNotContain("P.Start", hooks.Lines); // started once only
    }

    // Three started probes A, B, C (created in that order); before the frame one may be switched off, and
    // during the frame's updates one switches another off or on. The hooks of that frame and the next.
    public static TheoryData<string, string, string, string> SwitchesDuringUpdates => new()
    {
        // case                                     off before  during the updates       this frame | next frame
        { "an earlier one switches a later one off", "",         "A: C off",              "A B | A B" },
        { "a switched-off later one comes back",     "C",        "B: C on",               "A B C | A B C" },
        { "a switched-off earlier one comes back",   "A",        "C: A on",               "B C | A B C" },
        { "off and on again within one update",      "",         "A: C off, C on",        "A B C | A B C" },
        { "one switches itself off",                 "",         "B: B off",              "A B C | A C" },
        { "a pooled one comes back twice",           "C",        "A: C on, C off, C on",  "A B C | A B C" },
    };

    /// <summary>
    /// A probe switched on during the updates still runs in that frame if its turn is yet to come,
    /// and otherwise waits for the next. With A off and C switching it on, A's turn has passed: "B
    /// C", then "A B C". A probe that switches itself off has already noted its update, so it drops
    /// out one frame later.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchesDuringUpdates))]
    public void Behaviours_switched_off_or_on_during_the_updates_run_in_creation_order_from_then_on(string @case, string offBefore, string during, string expected)
    {
        var probes = new[] { "A", "B", "C" }.ToDictionary(id => id, id => Create(world, hooks, id));
        world.Step(Frame);
        if (offBefore != "") probes[offBefore].Enabled = false;
        string actor = during[..1];
        // Reads a script such as "A: C off, C on": the first letter acts, the text from the fourth
        // character on is split into steps, and a step names its target by its first letter.
        var switches = during[3..].Split(", ").Select(step => (who: probes[step[..1]], on: step.EndsWith(" on"))).ToArray();
        bool done = false;
        probes[actor].OnUpdateDo = _ =>
        {
            // The switches belong to the first measured frame only; repeating them would disturb
            // the next one.
            if (done) return;
            done = true;
            foreach (var (who, on) in switches) who.Enabled = on;
        };

        string Updates()
        {
            hooks.Clear();
            world.Step(Frame);
            // The dot in ".Update" keeps the late updates out, and the first letter of a line is
            // the probe's id.
            return string.Join(" ", hooks.Lines.Where(l => l.EndsWith(".Update")).Select(l => l[..1]));
        }
        string thisFrame = Updates();
        string nextFrame = Updates();

        Assert.True(expected == $"{thisFrame} | {nextFrame}", $"{@case}: expected {expected}, got {thisFrame} | {nextFrame}");
    }

    /// <summary>
    /// A comes back during C's update, too late for its own update. The late updates have not
    /// begun, so A takes part in them, and first, as the oldest of the three.
    /// </summary>
    [Fact]
    public void A_pooled_object_switched_on_again_late_updates_in_its_creation_place()
    {
        var a = Create(world, hooks, "A");
        var b = Create(world, hooks, "B");
        var c = Create(world, hooks, "C");
        world.Step(Frame);
        a.GameObject.SetActive(false);
        world.Step(Frame);
        c.OnUpdateDo = _ => a.GameObject.SetActive(true);
        hooks.Clear();

        world.Step(Frame);

        Assert.Equal(new[] { "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" },
            hooks.Lines.Where(l => l.EndsWith("Update")).ToArray());
    }

    [Fact]
    public void Creation_hooks_wait_until_an_object_created_inactive_is_switched_on()
    {
        var go = world.CreateObject("dormant");
        go.SetActive(false);
        // Added while the object is off, so the component stays unwoken through the whole step;
        // switching on then wakes it at once, without waiting for a frame.
        var probe = Add(go, hooks, "D");
        world.Step(Frame);
        Assert.Empty(hooks.Lines);

        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("D"));
        world.Step(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, hooks.Of("D"));
        Assert.True(probe.IsActiveAndEnabled);
    }

    public static TheoryData<string> SwitchOffHooks => new() { "Awake", "OnEnable" };

    [Theory]
    [MemberData(nameof(SwitchOffHooks))]
    public void An_object_switched_off_by_a_hook_as_it_wakes_wakes_its_later_components_only_when_next_on(string hook)
    {
        var go = world.CreateObject("flicker");
        go.SetActive(false);
        bool once = false;
        // Switches the object off only once; otherwise the second attempt would be undone as well
        // and B would never wake.
        void Off(Probe p) { if (!once) { once = true; p.GameObject.SetActive(false); } }
        Add(go, hooks, "A", p => { if (hook == "Awake") p.OnAwakeDo = Off; else p.OnEnableDo = Off; });
        Add(go, hooks, "B");

        go.SetActive(true);
        // A comes before B on the object. Once A has switched it off, the waking must stop before
        // B, although it began with the object on.
        Assert.Empty(hooks.Of("B"));

        // B was never woken, so it now gets its Awake as well as its OnEnable.
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("B"));
    }

    public static TheoryData<string> SwitchedOff => new() { "its object", "its parent" };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void An_object_switched_back_on_by_a_disable_hook_keeps_its_later_components_on(string switchedOff)
    {
        var parent = world.CreateObject("parent");
        var go = world.CreateObject("stubborn", parent.Transform);
        var target = switchedOff == "its object" ? go : parent;
        bool once = false;
        // Reverses the switch-off while it is still being passed along. The flag makes this happen
        // only once.
        Add(go, hooks, "A", p => p.OnDisableDo = _ => { if (!once) { once = true; target.SetActive(true); } });
        var b = Add(go, hooks, "B");
        world.Step(Frame);
        hooks.Clear();

        target.SetActive(false);

        Assert.True(go.ActiveInHierarchy);
        Assert.True(b.IsActiveAndEnabled);
        // B comes after A and was not reached before the object was on again, so it must see
        // neither a disable nor an enable.
        Assert.Empty(hooks.Of("B"));
        world.Step(Frame);
        Assert.Equal(new[] { "Update", "LateUpdate" }, hooks.Of("B"));
    }

    /// <summary>
    /// Creating the child runs no hook, because activity depends on the whole chain of parents; the
    /// parent's switch then wakes it.
    /// </summary>
    [Fact]
    public void Children_created_under_an_inactive_parent_wake_when_the_parent_does()
    {
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        Create(world, hooks, "C", parent.Transform);
        Assert.Empty(hooks.Lines);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("C"));
    }

    /// <summary>
    /// The value set by the action is already there when Awake reads it, so components can rely on
    /// their configuration as they wake.
    /// </summary>
    [Fact]
    public void The_configure_action_runs_before_the_creation_hook()
    {
        var probe = Create(world, hooks, "A", configure: p => p.Value = 5);
        Assert.Equal(5, probe.ValueAtAwake);
    }

    [Theory]
    [InlineData("live")]
    [InlineData("template")]
    public void A_component_whose_configure_action_fails_is_not_left_on_the_object(string kind)
    {
        var host = kind == "live" ? world.CreateObject("host") : world.CreateTemplate("host");
        // Caught from inside the action, since AddComponent throws and returns no component to
        // look at.
        Probe? halfMade = null;
        var e = Assert.Throws<InvalidOperationException>(() => host.AddComponent<Probe>(p =>
        {
            halfMade = p;
            p.Hooks = hooks;
            p.Id = "half";
            throw new InvalidOperationException("no such record");
        }));
        // The action's own exception reaches the caller with its message unchanged.
        Assert.Equal("no such record", e.Message);

        Assert.False(halfMade.IsAlive());
        Assert.Null(host.GetComponent<Probe>());
        // A template is checked through a copy, which would carry over any component left on it.
        var woken = kind == "live" ? host : world.Instantiate(host);
        // Switching off and on would wake a component that was still attached but had not woken
        // yet.
        woken.SetActive(false);
        woken.SetActive(true);
        world.Step(Frame);
        Assert.Null(woken.GetComponent<Probe>());
        Assert.Empty(hooks.Lines);
    }

    [Fact]
    public void A_behaviour_created_disabled_wakes_but_neither_enables_nor_starts_until_switched_on()
    {
        var probe = Create(world, hooks, "A", configure: p => p.Enabled = false);
        world.Step(Frame);
        // Waking depends on the object being active, enabling and starting on the behaviour's own
        // switch as well.
        Assert.Equal(new[] { "Awake" }, hooks.Of("A"));

        probe.Enabled = true;
        world.Step(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, hooks.Of("A"));

        hooks.Clear();
        probe.Enabled = false;
        // Setting the same value again is no change, so the log below holds a single OnDisable.
        probe.Enabled = false;
        world.Step(Frame);
        Assert.Equal(new[] { "A.OnDisable" }, hooks.Lines);
    }

    /// <summary>
    /// Enabling ran at creation, but the start was still waiting for a frame. Switching off cancels
    /// that turn without losing it: the start comes after the second OnEnable, in the next step.
    /// </summary>
    [Fact]
    public void A_behaviour_switched_off_before_its_first_frame_starts_when_it_is_next_on()
    {
        var probe = Create(world, hooks, "A");
        probe.Enabled = false;
        world.Step(Frame);
        Assert.DoesNotContain("Start", hooks.Of("A"));
        probe.Enabled = true;
        world.Step(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, hooks.Of("A"));
    }

    /// <summary>
    /// The bad probe throws in three frames, which gives three errors, while its own late update
    /// and the good probe's updates still run all three times. The log entry names the component
    /// type, the hook and the object.
    /// </summary>
    [Fact]
    public void A_failing_hook_is_logged_and_ends_only_that_hook()
    {
        Create(world, hooks, "bad", configure: p => p.OnUpdateDo = _ => throw new InvalidOperationException("boom"));
        Create(world, hooks, "good");
        world.Step(Frame, 3);
        Assert.Equal(3, hooks.Of("good").Count(h => h == "Update"));
        Assert.Equal(3, hooks.Of("bad").Count(h => h == "LateUpdate"));
        Assert.Equal(3, world.Log.ErrorCount);
        Assert.Contains("Probe.Update on 'bad'", world.Log.Entries[0].Message);
    }

    /// <summary>
    /// The nested call fails inside an update hook, so the refusal ends up as the only log entry
    /// and the outer step completes.
    /// </summary>
    [Fact]
    public void Stepping_from_inside_a_frame_is_refused()
    {
        Create(world, hooks, "A", configure: p => p.OnUpdateDo = _ => world.Step(Frame));
        world.Step(Frame);
        Assert.Contains("called from inside a frame", world.Log.Entries.Single().Message);
    }

    [Fact]
    public void An_object_created_with_a_parent_is_placed_locally_under_it()
    {
        var parent = world.CreateObject("parent");
        // Moved before the child exists, so a child placed at the world's origin would fail the
        // check. With no local offset, its world position equals the parent's.
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = world.CreateObject("child", parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }
}
