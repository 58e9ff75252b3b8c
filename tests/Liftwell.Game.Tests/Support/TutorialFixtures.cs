/*
 * Builds a playable tutorial gym in code, on the single world that Floor owns, and drives it from
 * tests. The constructor sets up injection, then creates machines, entrances, shelves, wallet,
 * hiring point, zones, player and arrows, keeping them in fields. AddTutorial hands those same
 * objects to a new Tutorial, and has to run before Stage is read, since Tutorial is null until
 * then. After that a test moves the player with Walk, which sets the position in one jump,
 * advances time with Step or StepUntil, and reads progress from Stage, Aim and the arrows.
 */
using Furniture;
using Liftwell.Engine.Messaging;
using Settings;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>
/// A small gym with everything the tutorial refers to: the girls' and boys' entrances with their machines
/// (treadmill asking for water, bench asking for protein), a water cooler and a protein shelf, the player (a
/// carrier that also buys zones), the wallet, the hiring point, the boxing and yoga rooms' purchase zones, and
/// the three arrows. The tutorial is added by <see cref="AddTutorial"/>, so a saved record can be loaded first.
/// </summary>
public sealed class TutorialLevel
{
    /// <summary>
    /// Gates and receptions share an x, so clients head straight in: 6 m from z = -9 to z = -3. The
    /// girls' side is at negative x and the boys' side mirrors it.
    /// </summary>
    public static readonly Vector3 GirlsGate = new(-4, 0, -9), BoysGate = new(4, 0, -9);
    public static readonly Vector3 GirlsReception = new(-4, 0, -3), BoysReception = new(4, 0, -3);
    public static readonly Vector3 GirlMachineAt = new(-7, 0, 5), BoyMachineAt = new(7, 0, 5), SpareMachineAt = new(-12, 0, 8);
    public static readonly Vector3 WaterAt = new(-10, 0, 0), ProteinAt = new(10, 0, 0);
    public static readonly Vector3 HiringAt = new(0, 0, 10), BoxZoneAt = new(12, 0, -6), YogaZoneAt = new(-12, 0, -6);
    /// <summary>
    /// A resting spot clear of the fixed places above: the nearest, the hiring point, is 7 m away.
    /// TutorialPlayer parks the player here when it must not be standing on anything.
    /// </summary>
    public static readonly Vector3 Home = new(0, 0, 3);
    /// <summary>
    /// Two of these rewards make 16, well short of FirstTrainerPrice, so TutorialPlayer tops the
    /// wallet up before hiring.
    /// </summary>
    public const int MachineReward = 8;
    public const int ZonePrice = 12;
    /// <summary>
    /// TutorialPlayer fills the wallet to exactly this amount and expects 0 after the hire, so
    /// changing the price needs no change there.
    /// </summary>
    public const int FirstTrainerPrice = 50;

    /// <summary>
    /// Field initializers run before the constructor body, so World is already usable on the
    /// constructor's first line.
    /// </summary>
    public readonly ClientsLevel Floor = new();
    public World World => Floor.World;
    public readonly ClientSpawner GirlsSpawner, BoysSpawner;
    public readonly Simulator GirlMachine, BoyMachine;
    public readonly ItemFreightProvider Water, Protein;
    public readonly Trainer Player;
    public readonly Cash Wallet;
    public readonly TrainersSpawner HiringPoint;
    public readonly BuyRect BoxZone, YogaZone;
    public readonly GameObject BoxRoom, YogaRoom;
    public readonly ToWorldAttacher WorldArrow;
    public readonly GameObject HelpArrow;
    public readonly Transform PlayerArrow;
    public Tutorial Tutorial { get; private set; } = null!;

    /// <param name="spareMachine">Adds a second treadmill the girls' entrance also feeds, unlocked.</param>
    public TutorialLevel(bool spareMachine = false)
    {
        var world = World;
        World.Injection.Configure(b =>
        {
            b.RegisterInstance(new BuyRectSettings { Delay = 0.1f });
            // Zone purchases are published, as the scene scope of the gym arranges.
            b.RegisterMessaging();
            // Runs when the container is built, not here, so the world's messages get their
            // provider only from that moment.
            b.RegisterBuildCallback(resolver => world.Messages.SetProvider(resolver));
            b.RegisterMessageBroker<BuyRectBought>();
        });
        var girl = Floor.ClientTemplate("Girl", FreightDestination.WeightLossGirl);
        var boy = Floor.ClientTemplate("Boy", FreightDestination.GrowMass);
        GirlMachine = Floor.Machine("Treadmill 1", GirlMachineAt, FreightType.Water, 1f, MachineReward, (FreightDestination.WeightLossGirl, Floor.BodyTemplate("Fit girl")));
        BoyMachine = Floor.Machine("Dumbbell bench 1", BoyMachineAt, FreightType.Protein, 1f, MachineReward, (FreightDestination.GrowMass, Floor.BodyTemplate("Strong boy")));
        // GirlMachine comes first in both cases. The spare asks for water and serves the same
        // destination, so a girl has two machines to go to. It has no field of its own, and the
        // brain below is not given it either.
        var girlsTargets = spareMachine
            ? new[] { GirlMachine, Floor.Machine("Treadmill 2", SpareMachineAt, FreightType.Water, 1f, MachineReward, (FreightDestination.WeightLossGirl, Floor.BodyTemplate("Fit girl 2"))) }
            : new[] { GirlMachine };
        GirlsSpawner = Spawner("Girls' entrance", GirlsGate, GirlsReception, girl, girlsTargets);
        BoysSpawner = Spawner("Boys' entrance", BoysGate, BoysReception, boy, BoyMachine);
        Water = Floor.Shelf(FreightType.Water, WaterAt, 0.3f);
        Protein = Floor.Shelf(FreightType.Protein, ProteinAt, 0.3f);

        Wallet = World.CreateObject("Wallet").AddComponent<Cash>(c => c.speed = 40f);
        // The zones need no wallet passed in here, and neither does the hiring point; the wallet
        // is simply another object in the same world.
        HiringPoint = HiringPointAt(HiringAt, new[] { GirlMachine, BoyMachine }, Water, Protein);
        (BoxZone, BoxRoom) = Zone("Boxing room", BoxZoneAt);
        (YogaZone, YogaRoom) = Zone("Yoga room", YogaZoneAt);

        Player = Floor.Carrier("Player", Home);
        var interactives = Player.GameObject.AddComponent<Interactives>();
        // Reuses the relay that Floor.Carrier put on the player. The player's buying depends on
        // it: without a TriggerCatcher there, the next line would throw on null.
        var relay = Player.GetComponent<TriggerCatcher>()!;
        relay.Entered.Add(interactives.OnInteractiveEntered);
        relay.Exited.Add(interactives.OnInteractiveExited);
        // Being a child of the player, the arrow moves with it and sits directly above its
        // position. A direction on the ground measured from the player therefore also holds for
        // the arrow, which is what AssertPlayerArrowPointsAt relies on.
        var arrow = World.CreateObject("Player arrow", Player.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        PlayerArrow = arrow.Transform;

        var hud = World.CreateObject("Tutorial HUD");
        hud.AddComponent<Canvas>();
        hud.AddComponent<RectElement>();
        var worldArrow = World.CreateObject("World arrow", hud.Transform);
        worldArrow.AddComponent<RectElement>();
        WorldArrow = worldArrow.AddComponent<ToWorldAttacher>();
        // Both HUD arrows start switched off, so a test that finds one shown knows something
        // turned it on after setup.
        worldArrow.SetActive(false);
        HelpArrow = World.CreateObject("Help arrow", hud.Transform);
        HelpArrow.AddComponent<RectElement>();
        HelpArrow.SetActive(false);
    }

    /// <summary>Adds the tutorial, starting at <paramref name="stage"/> unless a loaded record says otherwise.</summary>
    public Tutorial AddTutorial(int stage = 0, Action<Tutorial>? configure = null)
    {
        var go = World.CreateObject("Tutorial");
        Tutorial = go.AddComponent<Tutorial>(t =>
        {
            t.state.Stage = stage;
            t.player = Player;
            t.worldArrow = WorldArrow;
            t.buyHelpArrow = HelpArrow;
            t.playerArrow = PlayerArrow;
            t.girlsSpawner = GirlsSpawner;
            t.girlSimulator = GirlMachine;
            t.waterMachine = Water.Transform;
            t.boysSpawner = BoysSpawner;
            t.boySimulator = BoyMachine;
            t.protein = Protein.Transform;
            t.trainersSpawn = HiringPoint;
            t.boxRoom = BoxZone.Transform;
            t.yogaRoom = YogaZone.Transform;
            // Runs last, so a test can override any value set above, the starting stage included.
            configure?.Invoke(t);
        });
        return Tutorial;
    }

    public int Stage => Tutorial.Stage;
    /// <summary>
    /// Reads the arrow's own switch, not that of the HUD it sits under.
    /// </summary>
    public bool WorldArrowShown => WorldArrow.GameObject.ActiveSelf;
    public Transform? Aim => WorldArrow.AttachedTransform;

    /// <summary>The direction the player arrow points, on the ground.</summary>
    public Vector3 PlayerArrowFacing => Vector3.Transform(Vector3.UnitZ, PlayerArrow.Rotation);

    /// <summary>The player walks to <paramref name="to"/>; its trigger relay notices at the next physics step.</summary>
    public void Walk(Vector3 to) => Player.Transform.Position = to;

    public void Step(int frames = 1) => Floor.Step(frames);

    public int StepUntil(Func<bool> done, int maxFrames, string what) => Floor.StepUntil(done, maxFrames, what);

    private ClientSpawner Spawner(string name, Vector3 at, Vector3 reception, Client template, params Simulator[] targets)
    {
        var point = World.CreateObject(name + " reception");
        point.Transform.Position = reception;
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        // The trigger reaches 1 m from the gate, so the reception 6 m further in, with its 0.5 m
        // radius, lies well outside it.
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Radius = 1f; c.Center = new Vector3(0, 0.5f, 0); });
        return go.AddComponent<ClientSpawner>(s =>
        {
            s.clientTemplates = new[] { template };
            s.destinationPoint = point.Transform;
            s.destinationRadius = 0.5f;
            s.targetSimulators = targets;
        });
    }

    /// <summary>The hiring point with two trainers to hire, working under a brain that watches the machines.</summary>
    private TrainersSpawner HiringPointAt(Vector3 at, Simulator[] machines, params ItemFreightProvider[] providers)
    {
        var brain = World.CreateObject("Brain").AddComponent<AI.CollectiveBrain>(b =>
        {
            // The brain gets its own list, so adding to or removing from it leaves the caller's
            // array alone; the providers array is passed as it is.
            b.simulators = new List<Simulator>(machines);
            b.ItemsProvider = providers;
        });
        brain.Transform.Position = at + new Vector3(0, 0, 3);

        var template = World.CreateTemplate("Hired trainer");
        template.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
        // Parts are added in the order they refer to each other: the mover needs the agent, the
        // scope needs the view and mover, and the AI at the end needs the trainer and mover.
        var agent = template.AddComponent<NavAgent>(a => { a.Speed = 6f; a.Acceleration = 100f; });
        var view = template.AddComponent<RecordingView>();
        var mover = template.AddComponent<Mover>(m => { m.baseSpeed = 6f; m.agent = agent; });
        template.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        template.AddComponent<Character>();
        // Carried items get a holder 1.2 m up and 0.5 m in front, as a child so that it turns and
        // moves with the trainer.
        var stack = World.CreateObject("Stack", template.Transform);
        stack.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        var trainer = template.AddComponent<Trainer>(t => { t.container = stack.Transform; t.takeIcon = new Sprite("take"); });
        var relay = template.AddComponent<TriggerCatcher>();
        relay.Entered.Add(trainer.OnInteractiveEntered);
        relay.Exited.Add(trainer.OnInteractiveExited);
        template.AddComponent<AI.AI>(a => { a.trainer = trainer; a.mover = mover; });

        var go = World.CreateObject("Hiring point");
        go.Transform.Position = at;
        return go.AddComponent<TrainersSpawner>(s =>
        {
            s.trainerTemplate = trainer;
            s.brain = brain;
            // Row order matters: TutorialPlayer calls Buy(0) and expects the first row's price to
            // be what leaves the wallet.
            s.TrainerData = new[] { new TrainerData { Price = FirstTrainerPrice }, new TrainerData { Price = 120 } };
        });
    }

    private (BuyRect zone, GameObject room) Zone(string name, Vector3 at)
    {
        var room = World.CreateObject(name);
        room.Transform.Position = at;
        var go = World.CreateObject(name + " zone");
        go.Transform.Position = at;
        // The box is raised by half its height, so it stands on the floor. For the boxing room at
        // (12, 0, -6) it covers x 11 to 13, z -7 to -5 and heights 0 to 1, and Walk to the zone's
        // position lands in the middle.
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 1, 2); c.Center = new Vector3(0, 0.5f, 0); });
        var label = go.AddComponent<WorldText>(w => w.Text = "{0}");
        // The room stands at the same spot as its zone but is a separate object, so either can be
        // switched on or off without the other.
        var zone = go.AddComponent<BuyRect>(z => { z.state.Price = ZonePrice; z.target = room; z.label = label; });
        return (zone, room);
    }
}
