/*
 * Runs a workout machine frame by frame in a simulated level and checks its progress bar, its item
 * request, its pay and the client it holds. Most tests set up a machine with Treadmill, bring a
 * client on a carrier's stack with CarriedGirl, hand it over through PutFreight, then step the
 * level and read the results. Both helpers add followers that write to the shared events list, so
 * the order of its entries shows which follower list fired first. The level runs about 60 frames a
 * second, which is where the frame counts come from: a one-second phase is checked as roughly 60
 * steps. xUnit builds a new instance for each test case, so level and events start fresh.
 */
using Liftwell.Game.Tests.Support;
using Modules.Bars;

namespace Liftwell.Game.Tests.Clients;

/// <summary>One workout on a machine, from the hand-over through the bar, the item request and the payment to the walk out.</summary>
public class SimulatorWorkoutTests
{
    /// <summary>
    /// The bar's background while the machine waits for an item. It is compared exactly, and the
    /// bar must be white again once the machine has paid.
    /// </summary>
    private static readonly Color RequestRed = new(1f, 0.32f, 0.29f, 1f);

    private readonly ClientsLevel level = new();
    /// <summary>
    /// The body the machine gives in exchange for the client's own. Tests recognise it by its name,
    /// "Fit body", and by the body no longer being the one the client came with.
    /// </summary>
    private readonly RecordingView fitBody;
    private readonly Client girl;
    /// <summary>
    /// Names in the order they fired. Entries do not say who sent them, so with two clients or
    /// machines in a test their entries mix, and a test that needs to tell them apart keeps its own
    /// flag.
    /// </summary>
    private readonly List<string> events = new();

    public SimulatorWorkoutTests()
    {
        fitBody = level.BodyTemplate("Fit body");
        girl = level.ClientTemplate("Girl", FreightDestination.WeightLossGirl);
    }

    /// <summary>
    /// Offers a single destination, WeightLossGirl, so a client without it finds no match here. The
    /// followers are added after the machine is built and record just the name of the list that
    /// fired.
    /// </summary>
    private Simulator Treadmill(FreightType asks = FreightType.Water, float duration = 1f, int reward = 5)
    {
        var sim = level.Machine("Treadmill", new Vector3(4, 0, 8), asks, duration, reward, (FreightDestination.WeightLossGirl, fitBody));
        sim.Begin.Add((m, c) => events.Add("Begin"));
        sim.HelpRequested.Add(m => events.Add("HelpRequested"));
        sim.Complete.Add((m, c) => events.Add("Complete"));
        return sim;
    }

    /// <summary>
    /// Returns a client that already hangs on a carrier's stack. The stack is moved to a point that
    /// differs from the machine's, so a client found at the container's origin afterwards must have
    /// been put there by the machine.
    /// </summary>
    private ClientParts CarriedGirl(Vector3? goOut = null)
    {
        var c = level.SpawnClient(girl, new Vector3(0, 0, 2), new Vector3(0, 0, 2), goOut ?? new Vector3(0, 0, -6), walk: false);
        c.Client.WorkOutBegin.Add(_ => events.Add("WorkOutBegin"));
        c.Client.Completed.Add(_ => events.Add("Completed"));
        level.Step();
        var stack = level.Carry(c);
        stack.Position = new Vector3(3, 1.2f, 7);
        return c;
    }

    [Fact]
    public void A_workout_runs_the_bar_asks_for_its_item_pays_gives_a_new_body_and_sends_the_client_out_800_ms_later()
    {
        var sim = Treadmill();
        var c = CarriedGirl(goOut: new Vector3(0, 0, -6));
        var oldBody = c.Body;

        Assert.True(sim.PutFreight(c.Client));

        // Seated, working out, and both lists have fired inside the call.
        Assert.True(sim.IsUsing);
        // The client's own list fires ahead of the machine's, so a follower of Begin finds the
        // client already working out.
        Assert.Equal(new[] { "WorkOutBegin", "Begin" }, events);
        Assert.Same(sim.container, c.Client.Transform.Parent);
        // A zero local position and identity rotation mean the client takes the container's pose
        // exactly and keeps nothing of its pose on the stack.
        Assert.Equal(Vector3.Zero, c.Client.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, c.Client.Transform.LocalRotation);
        Assert.Equal("Run", oldBody.Played);
        Assert.Contains("SetRedhead 2.5", oldBody.Calls);
        Assert.Equal(1, level.Bars.ActiveCount);
        // Asking for the bar of a transform that already has one returns that same bar, so the
        // test can look it up this way without adding a second one. The Same check after the
        // request confirms it.
        var bar = level.Bars.Pop(c.Client.Transform);
        Assert.Same(ClientsLevel.WorkoutIcon, bar.ActionIcon!.Sprite);
        Assert.Same(c.Client.Transform, bar.Attacher!.AttachedTransform);
        Assert.Equal(new Vector3(0, 2, 0), bar.Attacher.Offset);
        // No frame has been stepped since PutFreight, so the workout must have moved the bar once
        // within the call itself.
        Assert.True(bar.Progress > 0f);

        level.Step(30);
        // 30 frames of 1/60 second are half of the one-second duration, so the bar should stand
        // near 0.5; the range leaves a few frames of slack.
        Assert.InRange(bar.Progress, 0.45f, 0.56f);
        // While the bar runs, the machine asks for nothing, although it was set up to want water.
        Assert.Equal(FreightType.Undefined, sim.RequiredFreight);

        // The progress phase lasts the machine's duration (one second here), then the machine asks for water.
        float fullest = bar.Progress;
        // The highest progress is sampled only in frames before the request, because the request
        // puts the same bar back to 0 and a later reading would say nothing about how full it got.
        int frames = level.StepUntil(() =>
        {
            bool asked = events.Contains("HelpRequested");
            if (!asked) fullest = MathF.Max(fullest, bar.Progress);
            return asked;
        }, 40, "the machine asks for its item");
        // The 30 frames already stepped count towards the duration: 30 plus about 30 more make the
        // 60 frames of one second.
        Assert.InRange(30 + frames, 59, 61);
        Assert.True(fullest > 0.999f, $"the machine asked for its item with the bar at {fullest}, before the whole duration had passed");
        Assert.Equal(FreightType.Water, sim.RequiredFreight);
        Assert.Same(bar, level.Bars.Pop(c.Client.Transform));
        Assert.Same(ClientsLevel.ItemIcon, bar.ActionIcon.Sprite);
        Assert.Equal(RequestRed, bar.Background!.Color);
        Assert.Equal(0f, bar.Progress);

        // It waits for as long as it takes.
        level.Step(200);
        Assert.True(sim.IsUsing);
        Assert.Equal(c.Client.Transform.Parent, sim.container);
        // Nothing is paid during the wait, however long it lasts; the cash comes out after the
        // item has been accepted.
        Assert.Equal(0, level.NotesOut);

        // A wrong item is refused without being used up, so the player would still hold it.
        var protein = level.Item(FreightType.Protein);
        Assert.False(sim.PutFreight(protein));
        Assert.True(protein.IsAlive());

        var water = level.Item(FreightType.Water);
        Assert.True(sim.PutFreight(water));
        // Accepting the item clears the request at once, while the payment waits for the next
        // frame. In between the machine is still in use but asks for nothing, which is why a
        // second water is refused two lines further on.
        Assert.Equal(FreightType.Undefined, sim.RequiredFreight);
        Assert.True(sim.IsUsing);
        Assert.DoesNotContain("Complete", events);
        Assert.False(sim.PutFreight(level.Item(FreightType.Water)));

        // At the request's next step the machine pays and releases the client, all in one frame.
        level.Step();
        Assert.False(water.IsAlive());
        Assert.False(sim.IsUsing);
        Assert.Equal(0, level.Bars.ActiveCount);
        // The bar is switched off and its background set back to white, so the red of this request
        // does not show up on its next use.
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Equal(Color.White, bar.Background.Color);
        Assert.Equal(5, level.NotesOut);
        Assert.Null(c.Client.Transform.Parent);
        // The exchange swaps the body object under the same client. The finishing animation is
        // then checked on the new body, since the old one is switched off.
        Assert.NotSame(oldBody, c.Body);
        Assert.Equal("Fit body", c.Body.Name);
        Assert.Equal("Done1", c.Body.Played);
        Assert.False(oldBody.GameObject.ActiveSelf); // kept for the client's next visit
        var effect = level.World.FindObject("Workout effect");
        Assert.NotNull(effect);
        // The effect appears one unit above the client, measured from where the client stands
        // after leaving the container.
        Assert.Equal(c.Client.Transform.Position + Vector3.UnitY, effect.Transform.Position);
        Assert.Equal(new[] { "WorkOutBegin", "Begin", "HelpRequested", "Complete" }, events);

        // Standing up for 800 ms, then walking out.
        Assert.False(c.Client.Mover.Enabled);
        Assert.False(c.Client.IsDoneExercises);
        frames = level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client starts walking out");
        // 0.8 seconds at 60 frames a second are 48 frames.
        Assert.InRange(frames, 47, 50);
        Assert.True(c.Client.Mover.Enabled);
        Assert.Equal(new Vector3(0, 0, -6), c.Agent.Destination);
        Assert.Equal("Completed", events[^1]);
        // A client on its way out must not be picked up again, so it is not idle, its trigger is
        // off and its provider offers nothing.
        Assert.False(c.Client.IsIdle);
        Assert.False(c.Trigger.Enabled);
        Assert.False(c.Provider.IsAvailable());

        // The burst over the client fades after its lifetime (a second here).
        level.StepUntil(() => !effect.ActiveInHierarchy, 20, "the effect ends");

        // The machine is free for the next client.
        Assert.True(sim.CanPutFreight(CarriedGirl().Client));
    }

    /// <summary>
    /// Each case prepares a machine and a freight it must turn down, and the shared part below
    /// compares the state before and after the offer. The busy flag holds what IsUsing should be,
    /// because some cases need a workout in progress first.
    /// </summary>
    [Theory]
    [InlineData("client with no matching destination")]
    [InlineData("client offered to a busy machine")]
    [InlineData("item of the wrong type")]
    [InlineData("item while the machine waits for none")]
    [InlineData("client offered to a switched-off machine")]
    [InlineData("item offered to a switched-off machine that waits for it")]
    public void The_machine_refuses_what_it_cannot_take_and_nothing_changes(string offer)
    {
        var sim = Treadmill(asks: FreightType.Water, duration: 1f);
        IFreightable freight;
        bool busy = false;
        switch (offer)
        {
            case "client with no matching destination":
                // The boy wants GrowMass or Boxing and the machine offers just WeightLossGirl, so
                // the two lists have nothing in common.
                var boy = level.SpawnClient(level.ClientTemplate("Boy", FreightDestination.GrowMass, FreightDestination.Boxing), Vector3.Zero, Vector3.Zero, walk: false);
                level.Step();
                level.Carry(boy);
                freight = boy.Client;
                break;
            case "client offered to a busy machine":
                Assert.True(sim.PutFreight(CarriedGirl().Client));
                busy = true;
                freight = CarriedGirl().Client;
                break;
            case "item of the wrong type":
                Assert.True(sim.PutFreight(CarriedGirl().Client));
                level.StepUntil(() => sim.RequiredFreight == FreightType.Water, 70, "the machine asks for water");
                busy = true;
                // The item carries the machine's own destination, so the type is the one thing
                // that can make the machine refuse it.
                freight = level.Item(FreightType.Protein, FreightDestination.WeightLossGirl);
                break;
            case "client offered to a switched-off machine":
                // The client is prepared while the machine is still on, then the machine is
                // switched off, so the refusal cannot come from the client.
                freight = CarriedGirl().Client;
                sim.GameObject.SetActive(false);
                Assert.False(sim.CanPutFreight(freight));
                break;
            case "item offered to a switched-off machine that waits for it":
                Assert.True(sim.PutFreight(CarriedGirl().Client));
                // The machine must reach its request before it is switched off. RequiredFreight
                // then still says water, and the matching item is refused all the same.
                level.StepUntil(() => sim.RequiredFreight == FreightType.Water, 70, "the machine asks for water");
                busy = true;
                sim.GameObject.SetActive(false);
                freight = level.Item(FreightType.Water, FreightDestination.WeightLossGirl);
                break;
            // Reached by "item while the machine waits for none": the machine is free, its
            // RequiredFreight is Undefined, and water does not match that.
            default:
                freight = level.Item(FreightType.Water, FreightDestination.WeightLossGirl);
                break;
        }
        // The snapshot is taken after the case has finished its setup, and the events of that
        // setup are cleared, so what is compared below can come only from the refused offer.
        var parent = freight.transform.Parent;
        var required = sim.RequiredFreight;
        events.Clear();

        Assert.False(sim.PutFreight(freight));
        // One frame is stepped before checking, so a change the machine put off until its next
        // update would show as well.
        level.Step();

        Assert.Equal(busy, sim.IsUsing);
        Assert.Equal(required, sim.RequiredFreight);
        Assert.Same(parent, freight.transform.Parent);
        Assert.True(freight.transform.GameObject.IsAlive());
        Assert.DoesNotContain("WorkOutBegin", events);
        Assert.DoesNotContain("Begin", events);
    }

    /// <summary>
    /// The fake freight is left without a type, and a machine that waits for no item has
    /// RequiredFreight Undefined. The machine takes the freight and destroys it, yet starts no
    /// workout when free and ends none when busy. The five-second duration keeps the busy case well
    /// inside its progress phase.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Freight_of_no_type_is_used_up_by_a_machine_that_waits_for_no_item_busy_or_not(bool busy)
    {
        var sim = Treadmill(asks: FreightType.Water, duration: 5f);
        if (busy) Assert.True(sim.PutFreight(CarriedGirl().Client));
        var thing = level.World.CreateObject("Thing").AddComponent<FakeFreight>();

        Assert.True(sim.PutFreight(thing));
        level.Step();

        Assert.False(thing.IsAlive());
        Assert.Equal(busy, sim.IsUsing);
    }

    /// <summary>
    /// With a duration of 0 the machine is already asking when PutFreight returns, here for
    /// DefaultClient. The second client is therefore offered as freight of a kind that was asked
    /// for, and must still be refused: it survives, stays off the container and the request stands.
    /// </summary>
    [Fact]
    public void A_machine_set_to_ask_for_a_client_never_uses_a_client_up_as_its_item()
    {
        var sim = Treadmill(asks: FreightType.DefaultClient, duration: 0f);
        Assert.True(sim.PutFreight(CarriedGirl().Client));
        Assert.Equal(FreightType.DefaultClient, sim.RequiredFreight);
        var second = CarriedGirl();

        Assert.False(sim.PutFreight(second.Client));
        level.Step();

        Assert.True(second.Client.IsAlive());
        Assert.NotSame(sim.container, second.Client.Transform.Parent);
        Assert.Equal(FreightType.DefaultClient, sim.RequiredFreight);
        Assert.True(sim.IsUsing);
    }

    [Fact]
    public void Freight_that_claims_to_be_a_client_but_is_not_one_is_an_error_and_the_machine_stays_free()
    {
        var sim = Treadmill();
        // Type and destination both fit, so the freight passes as a client until the machine needs
        // an actual one and throws.
        var fake = level.World.CreateObject("Impostor").AddComponent<FakeFreight>(f =>
        {
            f.type = FreightType.DefaultClient;
            f.destinations = new[] { FreightDestination.WeightLossGirl };
        });

        var error = Assert.Throws<InvalidOperationException>(() => sim.PutFreight(fake));

        Assert.Equal("Freight must be client!", error.Message);
        Assert.False(sim.IsUsing);
        // The error comes before either follower list fires, so nobody hears of a workout that did
        // not start.
        Assert.Empty(events);
        Assert.True(fake.IsAlive());
    }

    /// <summary>
    /// Calls StartExercises directly, since PutFreight would return false on a switched-off machine
    /// and never reach the error. The machine must throw before it moves the client off its stack;
    /// otherwise the client would end up hidden under an inactive object.
    /// </summary>
    [Fact]
    public void Starting_a_workout_on_a_switched_off_machine_is_an_error_naming_it_and_the_client_stays_where_it_was()
    {
        var sim = Treadmill();
        var c = CarriedGirl();
        var stack = c.Client.Transform.Parent;
        sim.GameObject.SetActive(false);

        var error = Assert.Throws<InvalidOperationException>(() => sim.StartExercises(c.Client));

        Assert.Contains("Treadmill", error.Message);
        Assert.Same(stack, c.Client.Transform.Parent);
        Assert.True(c.Client.GameObject.ActiveInHierarchy);
        Assert.False(sim.IsUsing);
        Assert.Empty(events);
    }

    /// <summary>
    /// The machine lists Boxing first and the boy lists GrowMass first, so the two orders give
    /// different bodies and "Mass body" proves that the client's order decides. Without duration or
    /// item the whole workout runs inside PutFreight, so the new body is there without a step.
    /// </summary>
    [Fact]
    public void The_clients_order_of_preference_chooses_the_new_body()
    {
        var massBody = level.BodyTemplate("Mass body");
        var boxerBody = level.BodyTemplate("Boxer body");
        var sim = level.Machine("Ring", Vector3.Zero, FreightType.Undefined, 0f, 1,
            (FreightDestination.Boxing, boxerBody), (FreightDestination.GrowMass, massBody));
        var boy = level.SpawnClient(level.ClientTemplate("Boy", FreightDestination.GrowMass, FreightDestination.Boxing), Vector3.Zero, Vector3.Zero, walk: false);
        level.Step();
        level.Carry(boy);

        Assert.True(sim.PutFreight(boy.Client));

        Assert.Equal("Mass body", boy.Body.Name);
    }

    [Theory]
    // duration, item asked for, reward: when the request starts, whether it waits, what it pays.
    [InlineData(0f, FreightType.Water, 3)]
    [InlineData(-1f, FreightType.Water, 3)]
    [InlineData(1f, FreightType.Undefined, 4)]
    [InlineData(0f, FreightType.Undefined, 0)]
    [InlineData(1f, FreightType.Water, 0)]
    public void Duration_item_and_reward_shape_the_workout(float duration, FreightType asks, int reward)
    {
        var sim = Treadmill(asks, duration, reward);
        var c = CarriedGirl();

        Assert.True(sim.PutFreight(c.Client));

        // A duration of zero or less skips the progress phase, and the request starts inside
        // PutFreight, before any frame is stepped.
        if (duration <= 0f) Assert.Contains("HelpRequested", events);
        else
        {
            Assert.DoesNotContain("HelpRequested", events);
            // The cap of 70 frames leaves some room over the 60 that a one-second phase takes.
            level.StepUntil(() => events.Contains("HelpRequested"), 70, "the request starts");
        }

        if (asks == FreightType.Undefined)
        {
            // No item to wait for: the machine pays in the frame of its request.
            Assert.Equal("Complete", events[^1]);
            Assert.False(sim.IsUsing);
        }
        else
        {
            // With an item set, the workout stops at the request, whatever the reward, until the
            // item arrives. The payment then follows in the next frame.
            Assert.DoesNotContain("Complete", events);
            Assert.True(sim.PutFreight(level.Item(asks)));
            level.Step();
            Assert.Equal("Complete", events[^1]);
        }

        // A reward of 0 lays out no notes, but the client still gets its new body and leaves in
        // the usual way.
        Assert.Equal(reward, level.NotesOut);
        Assert.Null(c.Client.Transform.Parent);
        Assert.Equal("Fit body", c.Body.Name);
        Assert.Equal(0, level.Bars.ActiveCount);
        level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client walks out");
    }

    /// <summary>
    /// The lists treat a throwing follower differently. For HelpRequested the error is logged and
    /// the workout goes on to pay; for Begin the error stops the workout routine, and the machine
    /// stays in use without ever asking or paying.
    /// </summary>
    [Fact]
    public void A_failing_Begin_follower_ends_the_workout_while_failing_request_followers_do_not()
    {
        var sim = Treadmill(FreightType.Undefined, duration: 0.5f);
        sim.HelpRequested.Add(_ => throw new InvalidOperationException("brain broke"));
        var c = CarriedGirl();

        Assert.True(sim.PutFreight(c.Client));
        level.StepUntil(() => events.Contains("Complete"), 40, "a failing request follower does not stop the workout");
        Assert.Equal(1, level.World.Log.ErrorCount);

        var stuck = level.Machine("Broken", new Vector3(-4, 0, 8), FreightType.Undefined, 0.5f, 5, (FreightDestination.WeightLossGirl, fitBody));
        stuck.Begin.Add((_, _) => throw new InvalidOperationException("plain list"));
        // A separate flag is needed, because events already holds the "Complete" of the first
        // machine.
        bool completed = false;
        stuck.Complete.Add((_, _) => completed = true);
        var next = CarriedGirl();

        // The Begin follower's error does not reach the caller: PutFreight still returns true, and
        // the failure shows in the log and in the machine that never finishes.
        Assert.True(stuck.PutFreight(next.Client));
        // 60 frames are twice the half-second duration, so a workout that was still running would
        // have completed by now.
        level.Step(60);

        Assert.False(completed);
        Assert.True(stuck.IsUsing);
        // In use and asking for nothing: no item can move this machine on.
        Assert.Equal(FreightType.Undefined, stuck.RequiredFreight);
        Assert.Equal(2, level.World.Log.ErrorCount);
    }

    /// <summary>
    /// PutFreight refuses a client while the machine is busy, so the restart goes through
    /// StartExercises. It comes 10 frames into a phase of about 30, and the payment is awaited for
    /// up to 40 frames, enough for a full phase counted from the restart.
    /// </summary>
    [Fact]
    public void A_workout_started_again_on_a_busy_machine_runs_for_the_new_client()
    {
        var sim = Treadmill(FreightType.Undefined, duration: 0.5f);
        var first = CarriedGirl();
        Assert.True(sim.PutFreight(first.Client));
        level.Step(10);

        // The machine's one workout routine starts over: it is the second client's now.
        var second = CarriedGirl();
        sim.StartExercises(second.Client);
        level.StepUntil(() => events.Contains("Complete"), 40, "the second client's workout is paid");

        Assert.Equal(0, level.World.Log.ErrorCount);
        Assert.False(sim.IsUsing);
        level.StepUntil(() => second.Client.IsDoneExercises, 60, "the second client walks out");
    }

    [Fact]
    public void Activate_announces_the_machine_to_every_follower_even_when_one_fails()
    {
        var sim = Treadmill();
        var heard = new List<Simulator>();
        // The failing follower is added first, so the second one is reached only if the error does
        // not break off the calls.
        sim.Spawned.Add(_ => throw new InvalidOperationException("follower broke"));
        sim.Spawned.Add(heard.Add);

        sim.Activate();

        Assert.Equal(new[] { sim }, heard);
        Assert.False(sim.IsUsing);
        Assert.Equal(FreightType.Undefined, sim.RequiredFreight);
    }

    /// <summary>
    /// The destination matches but its body is null. That must not stop the workout: the client
    /// keeps its own body, which plays the finishing animation, and the log names the client.
    /// </summary>
    [Fact]
    public void A_machine_with_no_body_for_the_destination_says_so_and_the_client_still_walks_out_in_its_own()
    {
        var noSkin = level.Machine("Bare", Vector3.Zero, FreightType.Undefined, 0f, 2, (FreightDestination.WeightLossGirl, null));
        var c = CarriedGirl();
        var body = c.Body;

        Assert.True(noSkin.PutFreight(c.Client));

        Assert.Same(body, c.Body);
        Assert.Equal("Done1", body.Played);
        Assert.Null(c.Client.Transform.Parent);
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Girl'") && e.Message.Contains("no new body"));
        level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client still walks out");
    }

    [Fact]
    public void Workouts_and_waiting_machines_allocate_nothing_per_frame()
    {
        // Ten seconds are about 600 frames, so this machine stays in its progress phase during the
        // measurement. The second one has no duration and stands at its request, so both kinds of
        // per-frame work are measured together.
        var running = Treadmill(FreightType.Water, duration: 10f);
        var waiting = level.Machine("Bench", new Vector3(-4, 0, 8), FreightType.Protein, 0f, 3, (FreightDestination.WeightLossGirl, fitBody));
        Assert.True(running.PutFreight(CarriedGirl().Client));
        Assert.True(waiting.PutFreight(CarriedGirl().Client));
        // These frames come before the measurement so that what the start of the workouts
        // allocates is not counted.
        level.Step(30);

        long allocated = Allocations.LeastBytes(() => level.Step(30));

        Assert.Equal(0, allocated);
        // Confirms that both machines were still in the phase they were meant to be measured in; a
        // finished workout would make the zero meaningless.
        Assert.True(running.IsUsing);
        Assert.Equal(FreightType.Protein, waiting.RequiredFreight);
    }

    [Fact]
    public void A_machine_without_a_cash_drop_service_says_so_and_still_releases_its_client()
    {
        // Needs a level of its own, because the shared one is built with cash drops. The templates
        // come from this level too.
        var bare = new ClientsLevel(withCashDrops: false);
        var sim = bare.Machine("Treadmill", Vector3.Zero, FreightType.Undefined, 0.2f, 5, (FreightDestination.WeightLossGirl, bare.BodyTemplate("Fit body")));
        var c = bare.SpawnClient(bare.ClientTemplate("Girl", FreightDestination.WeightLossGirl), Vector3.Zero, Vector3.Zero, walk: false);
        bare.Step();
        bare.Carry(c);

        Assert.True(sim.PutFreight(c.Client));
        // 0.2 seconds of workout are 12 frames and standing up takes about 48, so the client
        // starts walking after some 60 frames, within the cap of 80.
        bare.StepUntil(() => c.Client.IsDoneExercises, 80, "the client walks out unpaid");

        Assert.Equal(0, bare.NotesOut);
        Assert.False(sim.IsUsing);
        Assert.Contains(bare.World.Log.Entries, e => e.Message.Contains("'Treadmill'") && e.Message.Contains("cash drop service"));
    }

    /// <summary>
    /// Switches the machine off once in the progress phase and once during the request. In both
    /// cases the workout must resume where it stood and end with one payment, instead of starting
    /// over or being lost.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_machine_switched_off_during_a_workout_goes_on_with_it_where_it_stood_once_switched_on_again(bool whileAsking)
    {
        var sim = Treadmill(duration: 1f);
        var c = CarriedGirl();
        Assert.True(sim.PutFreight(c.Client));
        if (whileAsking) level.StepUntil(() => sim.RequiredFreight == FreightType.Water, 80, "the machine asks for water");
        else level.Step(30);
        // Read before the switch-off, as the bar is taken away while the machine is off.
        float progress = level.Bars.Pop(c.Client.Transform).Progress;

        sim.GameObject.SetActive(false);
        // 30 frames would add half a bar if the workout's time ran on while the machine is off.
        level.Step(30);
        // No bar hangs over the hidden client; the machine still holds it and still waits for its item.
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.True(sim.IsUsing);
        Assert.Same(sim.container, c.Client.Transform.Parent);

        sim.GameObject.SetActive(true);
        level.Step();
        // The bar is looked up again, since the earlier one was given back. Icon, colour and
        // progress must all be set anew for the phase the machine was in.
        var bar = level.Bars.Pop(c.Client.Transform);
        if (whileAsking)
        {
            Assert.Equal(FreightType.Water, sim.RequiredFreight);
            Assert.Same(ClientsLevel.ItemIcon, bar.ActionIcon!.Sprite);
            Assert.Equal(RequestRed, bar.Background!.Color);
            Assert.True(sim.PutFreight(level.Item(FreightType.Water)));
        }
        else
        {
            Assert.Same(ClientsLevel.WorkoutIcon, bar.ActionIcon!.Sprite);
            // One frame has passed since the machine came back, which adds about 1/60 or 0.017.
            // The limit of 0.05 allows three frames, far less than the half bar of the time spent
            // switched off.
            Assert.InRange(bar.Progress, progress, progress + 0.05f);
            // About 31 of 60 frames are done, so some 29 remain, within the cap of 40.
            level.StepUntil(() => sim.RequiredFreight == FreightType.Water, 40, "the rest of the progress phase runs");
            Assert.True(sim.PutFreight(level.Item(FreightType.Water)));
        }
        level.StepUntil(() => events.Contains("Complete"), 5, "the machine pays once its item came");

        // Each name appears once, so the switch back on did not fire Begin or HelpRequested a
        // second time. "Completed" is left out because it belongs to the client's later walk out.
        Assert.Equal(new[] { "WorkOutBegin", "Begin", "HelpRequested", "Complete" }, events.Where(e => e != "Completed"));
        Assert.False(sim.IsUsing);
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.Equal(5, level.NotesOut);
        level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client walks out");
        Assert.Equal(0, level.World.Log.ErrorCount);
    }
}
