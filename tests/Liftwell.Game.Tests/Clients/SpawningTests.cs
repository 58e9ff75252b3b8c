/*
 * Checks how spawners turn credits into clients. A test builds a level of spawners and machines,
 * steps it a number of frames, acts on a machine or client, steps again and reads what the spawner
 * recorded. An unlocked machine is worth one credit, a credit buys one client, and spawned clients
 * keep about 1.5 seconds between them. Starting a workout gives a client's credit back, as does
 * being destroyed before training. Frame counts assume 60 frames a second, so 1.5 seconds are 90
 * frames, and most waits are chosen long enough for an unwanted extra client to show up.
 */
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.SpawningLevel;

namespace Liftwell.Game.Tests.Clients;

/// <summary>Spawn credits and their timing, where new clients go, and what stops a spawner.</summary>
public class SpawningTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so worlds, logs and frame counts
    /// are not shared between cases.
    /// </summary>
    private readonly SpawningLevel level = new();
    private static readonly Vector3 Gate = new(0, 0, -8);
    private static readonly Vector3 Reception = new(0, 0, -3);

    private Client Girl() => level.ClientTemplate("Girl", 0.6f, FreightDestination.WeightLossGirl);

    /// <summary>
    /// The machines stand in a row 3 apart, at x = 4, 7, 10 and so on. Locked ones must go through
    /// Unlock before they are worth a credit.
    /// </summary>
    private Simulator[] Machines(int count, bool unlocked)
    {
        var machines = new Simulator[count];
        for (int i = 0; i < count; i++)
            machines[i] = unlocked
                ? level.Machine($"Treadmill {i + 1}", new Vector3(4 + 3 * i, 0, 6), FreightDestination.WeightLossGirl)
                : level.LockedMachine($"Treadmill {i + 1}", new Vector3(4 + 3 * i, 0, 6), FreightDestination.WeightLossGirl);
        return machines;
    }

    /// <summary>
    /// Frames are counted from the first spawn, so the tests don't depend on how soon the spawner
    /// starts. An empty list gives an empty array, because the selector that reads frames[0] then
    /// never runs.
    /// </summary>
    private static long[] Relative(List<long> frames) => frames.Select(f => f - frames[0]).ToArray();

    [Fact]
    public void Three_unlocked_machines_give_clients_at_0_and_1_5_and_3_seconds_plus_a_frame()
    {
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, Machines(3, unlocked: true));

        // The third client comes 181 frames after the first, so 400 frames leave room for a
        // fourth, which must not come.
        level.Step(400);

        Assert.Equal(new long[] { 0, 90, 181 }, Relative(entrance.SpawnFrames));
        Assert.Equal(entrance.Spawned, entrance.Spawner.Clients);
        Assert.Equal(0, entrance.Spawner.Credits);
    }

    [Fact]
    public void Locked_machines_give_no_client_until_one_is_unlocked_and_then_exactly_one()
    {
        var machines = Machines(2, unlocked: false);
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, machines);
        // More than two spawn intervals pass, so a client given without a credit would be seen.
        level.Step(200);
        Assert.Empty(entrance.SpawnFrames);

        Unlock(machines[1]);
        // One frame is enough here: a spawner that has been idle doesn't start a new 1.5-second
        // wait when its credit arrives.
        level.Step();
        Assert.Single(entrance.SpawnFrames);
        level.Step(300);
        Assert.Single(entrance.SpawnFrames);
    }

    [Fact]
    public void Two_machines_unlocked_in_one_frame_give_two_clients_1_5_seconds_and_a_frame_apart()
    {
        var machines = Machines(2, unlocked: false);
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, machines);
        level.Step(10);

        Unlock(machines[0]);
        Unlock(machines[1]);
        // Both credits arrive before the next step. They must be kept as two and spent one after
        // the other, not merged into one client or spent in the same frame.
        level.Step(300);

        Assert.Equal(new long[] { 0, 91 }, Relative(entrance.SpawnFrames));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawner_switched_off_and_on_again_goes_on_spending_its_credits_1_5_seconds_apart(bool parentSwitched)
    {
        var machines = Machines(3, unlocked: false);
        Unlock(machines[0]);
        Unlock(machines[1]);
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, machines);
        var gate = entrance.Spawner.GameObject;
        // With a parent, the spawner is switched off through the hierarchy while its own active
        // flag stays as it was. Keeping the world position leaves it at the gate.
        if (parentSwitched) gate.Transform.SetParent(level.World.CreateObject("Entrance hall").Transform, worldPositionStays: true);
        var switched = parentSwitched ? gate.Transform.Parent!.GameObject : gate;
        level.Step(30);
        Assert.Single(entrance.SpawnFrames);

        // This falls about 30 frames into the 90-frame wait, with the second credit still unspent.
        switched.SetActive(false);
        level.Step(10);
        switched.SetActive(true);
        level.Step(150);
        Unlock(machines[2]); // a credit given while it spawns again
        level.Step(150);

        // Never faster than one client every 1.5 s, switched off or not, and every credit is spent.
        var frames = Relative(entrance.SpawnFrames);
        Assert.Equal(3, frames.Length);
        // The frames spent switched off count towards the wait. A wait begun afresh on switching
        // on would end near frame 130, and a client spawned at once on switching on would come
        // near frame 40.
        Assert.InRange(frames[1], 90, 92);
        Assert.Equal(0, entrance.Spawner.Credits);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_client_gives_its_credit_back_to_its_own_spawner_once_whichever_machine_it_trains_on()
    {
        // Each spawner is tied to one machine, so the client of the first can be trained on the
        // machine of the second and show which spawner gets the credit.
        var machineA = level.Machine("Treadmill", new Vector3(4, 0, 6), FreightDestination.WeightLossGirl);
        var machineB = level.Machine("Yoga mat", new Vector3(-4, 0, 6), FreightDestination.WeightLossGirl);
        var a = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, machineA);
        var b = level.Spawner("Boys", new Vector3(8, 0, -8), new Vector3(6, 0, -3), 1.5f, new[] { Girl() }, machineB);
        var carrier = level.Carrier("Player", new Vector3(-8, 0, 0));
        // 120 frames exceed one interval, so a single client on each side shows that one machine
        // is worth one credit.
        level.Step(120);
        Assert.Single(a.Spawned);
        Assert.Single(b.Spawned);

        var client = a.Spawned[0];
        // The player is handed the client directly, then stands at the other spawner's machine,
        // where the client starts training on the next frame.
        carrier.Trainer.Add(client.GetComponent<ClientFreightProvider>()!.GetFreight()!);
        carrier.StandAt(machineB.Transform.Position);
        level.Step();
        Assert.True(machineB.IsUsing);
        level.Step(120);

        // The new client comes from the spawner that created the trainee, not from the one whose
        // machine is in use.
        Assert.Equal(2, a.Spawned.Count);
        Assert.Single(b.Spawned);

        client.StartWorkout(); // a second start gives nothing back
        level.Step(200);
        Assert.Equal(2, a.Spawned.Count);
        Assert.Equal(0, a.Spawner.Credits);
    }

    [Fact]
    public void New_clients_start_at_the_spawner_and_wait_inside_the_reception_circle()
    {
        var boy = level.ClientTemplate("Boy", 0.6f, FreightDestination.GrowMass);
        var girl = Girl();
        var reception = new Vector3(2, 0.7f, 3);
        // No machines are passed, so the spawning routine has no credit to spend and the clients
        // below come only from direct calls to SpawnClient.
        var entrance = level.Spawner("Mixed", Gate, reception, 1.5f, new[] { boy, girl });
        level.Step();

        var receptions = new List<Vector3>();
        var looks = new HashSet<FreightDestination>();
        for (int i = 0; i < 40; i++)
        {
            var client = entrance.Spawner.SpawnClient();
            Assert.Equal(Gate, client.Transform.Position);
            Assert.Equal(Quaternion.Identity, client.Transform.Rotation);
            Assert.Equal(Gate, client.GoOutDestination);
            var r = client.ReceptionPosition;
            Assert.Equal(0.7f, r.Y);
            // The circle lies flat in X and Z around the reception, whose height is kept as it is.
            // The small margin allows for rounding in single precision.
            Assert.True(new Vector2(r.X - 2, r.Z - 3).Length() <= 1.5f + 1e-5f, $"{r} lies in the reception circle");
            Assert.Equal(r, client.GetComponent<NavAgent>()!.Destination);
            receptions.Add(r);
            // The two templates differ in their first destination, which therefore tells which one
            // was copied.
            looks.Add(client.Destination[0]);
        }
        Assert.Equal(2, looks.Count);
        Assert.True(receptions.Distinct().Count() > 30, "clients spread over the waiting area");
        Assert.Empty(entrance.Spawner.Clients); // only clients of the spawning routine are followed
    }

    [Fact]
    public void A_client_leaves_its_spawners_list_when_it_completes_and_the_oldest_stays_first()
    {
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, Machines(3, unlocked: true));
        // The third client is due 181 frames after the first, so 200 frames bring all three.
        level.Step(200);
        var clients = entrance.Spawned.ToArray();
        Assert.Equal(clients, entrance.Spawner.Clients);

        // Completion is raised by hand, so no workout is needed. Taking the middle client shows
        // that removal keeps the order of the rest.
        clients[1].Completed.InvokeSafe(clients[1], level.World.Log);

        Assert.Equal(new[] { clients[0], clients[2] }, entrance.Spawner.Clients);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_destroyed_with_its_carrier_or_its_machine_leaves_its_spawners_list_and_one_not_yet_training_is_replaced(bool onMachine)
    {
        var machine = level.Machine("Treadmill", new Vector3(4, 0, 6), FreightDestination.WeightLossGirl);
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, machine);
        var carrier = level.Carrier("Player", new Vector3(-8, 0, 0));
        level.Step(120);
        // Assert.Single also returns the one element, here the client that is about to be
        // destroyed.
        var client = Assert.Single(entrance.Spawned);
        carrier.Trainer.Add(client.GetComponent<ClientFreightProvider>()!.GetFreight()!);
        if (onMachine)
        {
            carrier.StandAt(machine.Transform.Position);
            level.Step();
            Assert.True(machine.IsUsing);
            level.Step(120); // the workout gave its credit back: a second client came
            level.World.Destroy(machine.GameObject);
        }
        else
        {
            level.World.Destroy(carrier.Root);
        }
        // Long enough for two more spawns. A client lost after its workout had begun must not be
        // paid for twice, or the count below would be 3 in the machine case.
        level.Step(200);

        Assert.False(client.IsAlive());
        Assert.DoesNotContain(client, entrance.Spawner.Clients);
        // Either way one client stands in for it: the replacement of the one not yet training, or the one its workout called in.
        Assert.Equal(2, entrance.Spawned.Count);
        Assert.Single(entrance.Spawner.Clients);
        Assert.Equal(0, entrance.Spawner.Credits);
    }

    [Fact]
    public void A_spawner_without_templates_reports_it_once_and_creates_nobody()
    {
        var machines = Machines(2, unlocked: false);
        var entrance = level.Spawner("Empty gate", Gate, Reception, 1.5f, Array.Empty<Client>(), machines);
        // The lack of templates matters only once there is a credit to spend, so the error is
        // expected after this unlock.
        Unlock(machines[0]);
        level.Step(10);

        Assert.Equal(1, level.World.Log.ErrorCount);
        // The spawner's name may stand in the entry's message or in its exception, so both are
        // searched.
        Assert.Contains(level.World.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error && (e.Message + e.Exception?.Message).Contains("Empty gate"));
        Unlock(machines[1]);
        // The second credit brings neither a client nor another error, so the failure isn't
        // repeated for later credits.
        level.Step(200);
        Assert.Equal(1, level.World.Log.ErrorCount);
        Assert.Empty(entrance.SpawnFrames);
    }

    [Fact]
    public void A_failing_follower_of_ClientSpawned_ends_the_spawning()
    {
        var entrance = level.Spawner("Girls", Gate, Reception, 1.5f, new[] { Girl() }, Machines(3, unlocked: true));
        // The follower throws on the first client, while two of the three credits are still
        // unspent.
        entrance.Spawner.ClientSpawned.Add(_ => throw new InvalidOperationException("follower failed"));

        // Without the failure all three clients would have come by now. The client already created
        // stays recorded, and the exception reaches the log as one error.
        level.Step(400);

        Assert.Single(entrance.SpawnFrames);
        Assert.Equal(1, level.World.Log.ErrorCount);
    }
}
