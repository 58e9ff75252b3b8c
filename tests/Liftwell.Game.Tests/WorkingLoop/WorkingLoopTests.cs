/*
 * Plays one client's visit through a gym built in code, from spawning to payment and replacement.
 * The constructor assembles everything under an inactive root, then activates it and bakes the
 * navigation. The test drives the world frame by frame: WalkTo steers the player by joystick and
 * StepUntil waits for a visible state with a time limit. Each stage relies on the one before, as
 * the client must be on the stack before the machine can take it, and the machine must ask for
 * water before it pays.
 */
using AI;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.WorkingLoop;

/// <summary>
/// The whole working loop on a small gym: one spawner, a lobby, a bench, one treadmill that asks for water,
/// a water cooler, the wallet and the player, who is steered only by joystick deflections.
/// </summary>
public class WorkingLoopTests
{
    /// <summary>
    /// StepUntil and Wait convert seconds to frames with a factor of 60, so this value and that
    /// factor must change together.
    /// </summary>
    private const float Frame = 1f / 60;
    /// <summary>
    /// Set as the machine's pay in its plan and expected as the exact final balance of the wallet.
    /// </summary>
    private const int Reward = 8;

    private readonly World world = new(seed: 7);
    private readonly ClientSpawner spawner;
    private readonly Bench bench;
    private readonly Simulator machine;
    private readonly ItemFreightProvider cooler;
    private readonly PlayerParts player;
    private readonly Cash wallet;

    public WorkingLoopTests()
    {
        var layers = new GymLayers(world.Physics.Layers);
        GameSceneScope.ConfigureRoot(world, StandardGym.DefaultCashSettings(), StandardGym.DefaultBuyRectSettings());
        var root = world.CreateObject("Small gym");
        // Keeps what is built below it inactive. The scope, for one, gets its pools and window
        // only after its component is added, and must have them before it starts.
        root.SetActive(false);
        var scope = world.CreateObject("Scene scope", root.Transform).AddComponent<GameSceneScope>();
        var walletObject = world.CreateObject("Wallet", root.Transform);
        wallet = walletObject.AddComponent<Cash>(c => c.speed = 40f);
        var canvas = world.CreateObject("HUD", root.Transform);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectElement>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = Vector2.Zero; });
        var window = world.CreateObject("Hiring window", canvas.Transform).AddComponent<UI.BuyTrainersWindow>();
        // Switched off by its own flag, so activating the root later does not open the window.
        window.GameObject.SetActive(false);
        var camera = world.CreateObject("Main Camera", root.Transform).AddComponent<Camera>();
        // Position plus viewing direction gives (0, 0, 0), so the camera looks down at the middle
        // of the gym.
        camera.Transform.Position = new Vector3(0, 14, -10);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, -14, 10));
        world.Interface.MainCamera = camera;
        scope.cashPool = StandardGym.CashPoolObject(world, layers, root.Transform);
        scope.timeActionBarPool = HudBars.Pool(world, canvas, root.Transform);
        scope.buyTrainersWindow = window;

        var hall = world.CreateObject("Hall", root.Transform);
        var plan = new MachinePlan("Treadmill", MachineKind.Treadmill, new Vector3(5, 0, 8), 0, StandardMachines.Girls, FreightType.Water, 4, Reward, 0);
        var fit = new Dictionary<FreightDestination, CharacterView> { [FreightDestination.WeightLossGirl] = CharacterLooks.BodyTemplate(world, CharacterLooks.Fit(FreightDestination.WeightLossGirl)) };
        machine = WorkoutFloor.Machine(world, layers, hall.Transform, plan, fit, Sparkle.Template(world));
        // The cooler is 11 units from the treadmill along x, so fetching water means really
        // crossing the hall.
        cooler = WorkoutFloor.Provider(world, layers, hall.Transform, "Water cooler", new Vector3(-6, 0, 8), 90, FreightType.Water);

        // Named by the constant from Client and placed at z = 1, between the spawner at z = -6 and
        // the reception at z = 3.5, so an arriving client walks through it.
        var lobby = world.CreateObject(Client.LobbyVolumeName, hall.Transform);
        lobby.Layer = layers.Zones;
        lobby.Transform.Position = new Vector3(0, 1, 1);
        lobby.TriggerBox(Vector3.Zero, new Vector3(6, 2, 2));

        var benchObject = world.CreateObject("Bench", hall.Transform);
        benchObject.Transform.Position = new Vector3(-5, 0, 3);
        var place = benchObject.Point("Place", Vector3.Zero, 90);
        // With a single place, the test can follow the client by looking at benchPlaces[0].
        bench = benchObject.AddComponent<Bench>(b => b.benchPlaces = new[] { new Bench.BenchPlace { Place = place.Transform } });

        var client = CharacterTemplates.Client(world, layers, CharacterLooks.Girls[0], StandardMachines.Girls);
        var reception = world.CreateObject("Reception", hall.Transform);
        reception.Transform.Position = new Vector3(0, 0, 3.5f);
        var spawnerObject = world.CreateObject("Spawner", hall.Transform);
        spawnerObject.Layer = layers.Zones;
        spawnerObject.Transform.Position = new Vector3(0, 0, -6);
        spawnerObject.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.2f; c.IsStatic = true; });
        spawner = spawnerObject.AddComponent<ClientSpawner>(s =>
        {
            // The machine is listed as a target, so it has to be built before the spawner.
            s.clientTemplates = new[] { client }; s.destinationPoint = reception.Transform; s.destinationRadius = 0.5f; s.targetSimulators = new[] { machine };
        });
        // Subscribed while the root is still off; otherwise the first client could be spawned
        // before the bench hears of it.
        spawner.ClientSpawned.Add(bench.OnClientSpawned);

        player = CharacterTemplates.Player(world, layers, root.Transform, new Vector3(0, 0, 5));
        player.Root.AddComponent<ItemsCollector>();
        // Raises the player's own flag, but the player sits under the inactive root and wakes only
        // with the rest of the gym.
        player.Root.SetActive(true);
        world.Input.BindJoystick(player.Controller.OnInput);

        root.SetActive(true);
        // Baked once the gym is active, so that its colliders are in the world. The bounds enclose
        // the stations, which lie between -6 and 5 in x and between -6 and 8 in z.
        world.Navigation.Bake(new NavBakeSettings { Min = new Vector2(-12, -10), Max = new Vector2(12, 14), AgentRadius = 0.35f, ObstacleLayerMask = 1 << layers.Default });
    }

    private Vector3 PlayerPosition => player.Root.Transform.Position;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    private void StepUntil(Func<bool> done, float seconds, string what)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            world.Step(Frame);
        }
        Assert.True(done(), $"Timed out waiting for: {what}. Errors: {string.Join("; ", world.Log.Entries.Select(e => e.Message))}");
    }

    /// <summary>Walks the player toward <paramref name="target"/> with the joystick until it is within <paramref name="radius"/>.</summary>
    private void WalkTo(Vector3 target, float radius, string what)
    {
        // Aims afresh each frame, ignoring height and mapping world x and z to the stick's two
        // axes. The target is a fixed point and the course a straight line, without path finding.
        // The stick is released on arrival, or the player would walk on during the next wait.
        // Normalize never gets a zero vector, because the distance is still above the radius
        // there.
        StepUntil(() =>
        {
            var d = (target - PlayerPosition) with { Y = 0 };
            if (d.Length() <= radius) { world.Input.ReleaseJoystick(); return true; }
            var stick = Vector2.Normalize(new Vector2(d.X, d.Z));
            world.Input.SetJoystick(stick, held: true);
            return false;
        }, 20, what);
    }

    private void Wait(float seconds) => world.Step(Frame, (int)(seconds * 60));

    [Fact]
    public void A_client_is_served_from_the_door_to_the_wallet_and_replaced()
    {
        // The client walks in, enters the lobby and sits on the bench.
        StepUntil(() => spawner.Clients.Count == 1, 1, "a client is spawned");
        var client = spawner.Clients[0];
        // Kept from before the workout, to be compared with the body the client leaves in.
        var firstBody = ((CharacterViewProvider)client.View).CurrentView;
        // Owning the place does not prove that the client has reached it, so the distance is
        // checked as well.
        StepUntil(() => bench.benchPlaces[0].Owner == client && Vector3.Distance(client.Transform.Position, bench.benchPlaces[0].Place!.Position) < 0.05f, 15, "the client sits on the bench");
        Assert.True(client.IsIdle);

        // The player stands by the client until the take bar is full and the client is on the stack.
        WalkTo(client.Transform.Position, 0.4f, "the player reaches the client");
        StepUntil(() => player.Trainer.Count == 1, 3, "the client is picked up");
        Assert.Same(client, player.Trainer.Stack[0]);

        // Walking into the machine hands the client over; the workout runs, then the machine asks for water.
        WalkTo(machine.Transform.Position, 0.6f, "the player reaches the treadmill");
        // Both sides of the handover must hold: the machine is in use and the stack is empty.
        StepUntil(() => machine.IsUsing && player.Trainer.Count == 0, 2, "the client is on the machine");
        // Stops near (5, 0, 5), so bringing the water later is a new approach to the machine.
        WalkTo(machine.Transform.Position + new Vector3(0, 0, -3f), 0.4f, "the player steps back");
        StepUntil(() => machine.RequiredFreight == FreightType.Water, 6, "the machine asks for water");

        // The player fetches water and brings it; the machine pays in notes that the collector pulls in.
        WalkTo(cooler.Transform.Position + new Vector3(1.2f, 0, 0), 0.4f, "the player reaches the cooler");
        // Any positive number will do, as the amount taken from the cooler is not what is tested.
        StepUntil(() => player.Trainer.Count > 0, 3, "water is on the stack");
        Assert.Equal(FreightType.Water, player.Trainer.CurrentStackType());
        WalkTo(machine.Transform.Position, 0.6f, "the player brings the water");
        StepUntil(() => machine.RequiredFreight == FreightType.Undefined && !machine.IsUsing, 2, "the workout is paid");
        StepUntil(() => wallet.Count == Reward, 10, "every note reaches the wallet");
        // Another 120 frames give a surplus note time to arrive, which would push the balance
        // above the reward.
        Wait(2);
        Assert.Equal(Reward, wallet.Count);

        // The client walks out in its new look and ends at the spawner; a replacement is on its way.
        Assert.True(client.IsDoneExercises);
        Assert.NotSame(firstBody, ((CharacterViewProvider)client.View).CurrentView);
        // Clients are pooled, so the same object may return as the next customer. The visit number
        // tells the two apart, and also catches a client that is stored and reused before IsStored
        // is seen.
        int visit = client.Visit;
        StepUntil(() => client.IsStored || client.Visit > visit, 20, "the client leaves through the spawner, back to its pool");
        StepUntil(() => spawner.Clients.Count == 1 && (spawner.Clients[0] != client || client.Visit > visit), 5, "a replacement client arrives");
        // Covers the whole run: an error logged at any stage fails the test even if every wait
        // succeeded.
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
