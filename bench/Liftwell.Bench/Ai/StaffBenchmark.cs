/*
 * Times whole-world frames and counts the bytes they allocate while a crowd of trainers serves
 * clients. Run reads the options and calls RunCase twice, first with machines no client fits and
 * then with machines that fit, and only the first result decides the exit code. RunCase builds a
 * new Gym for each case, fills it in a fixed order (machines, shelves, brain, clients, trainers),
 * warms it up and then measures. Gym owns the World and builds its objects; those it makes as
 * templates are copied by RunCase or handed to the components that use them.
 */
using System.Diagnostics;
using System.Numerics;
using AI;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using Modules.Bars;
using UI;

namespace Liftwell.Bench.Ai;

/// <summary>
/// Hired trainers under one collective brain in a crowded gym (30 trainers, 50 machines, 300 clients by
/// default). Two cases:
/// <list type="bullet">
/// <item>search: every client waits for a kind of machine the gym lacks, so every idle trainer searches
/// clients times machines every frame, the worst case of its search. Goal: 0 bytes per frame.</item>
/// <item>working: every client fits some machine; trainers carry clients, fetch items and the machines pay.
/// Items and new bodies are made from templates as the game does, so this case reports bytes without a goal.</item>
/// </list>
/// Options: --trainers N (30), --machines N (50), --clients N (300), --warmup N (600), --frames N (1200 searching, three times
/// that working: a job across this gym takes about 20 seconds).
/// </summary>
internal static class StaffBenchmark
{
    /// <summary>
    /// Simulated seconds per step, whatever the real frame costs: the default 1200 search frames
    /// play 20 seconds of gym time, and the 3600 working frames play 60.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns 0 when the search case allocated nothing and 1 otherwise; the working case is
    /// printed but cannot change the result.
    /// </summary>
    public static int Run(string[] args)
    {
        int trainers = Option(args, "--trainers", 30);
        int machines = Option(args, "--machines", 50);
        int clients = Option(args, "--clients", 300);
        int frames = Option(args, "--frames", 1200);
        // Zero is accepted here, so a cold start can be measured; the other options need at least
        // 1, and frames is later a divisor.
        int warmup = Option(args, "--warmup", 600, min: 0);

        Console.WriteLine($"staff: {trainers} trainers, {machines} machines, {clients} clients");
        var (searchMs, searchBytes, searchIdle, _) = RunCase(trainers, machines, clients, warmup, frames, working: false);
        Console.WriteLine($"  search:  {searchMs:0.000} ms/frame, {searchBytes:0.00} B/frame, {searchIdle} trainers idle at the end, {frames} frames");
        var (workMs, workBytes, _, workPaid) = RunCase(trainers, machines, clients, warmup, frames * 3, working: true);
        Console.WriteLine($"  working: {workMs:0.000} ms/frame, {workBytes:0.00} B/frame, {workPaid} workouts paid in {frames * 3} frames (items and bodies are made from templates)");
        // Exact comparison is right here: the value is a whole byte count divided by frames, so it
        // is 0 only when no byte was allocated. The printed figure is rounded, so 4 bytes over
        // 1200 frames show as 0.00 and still miss the goal.
        bool ok = searchBytes == 0;
        Console.WriteLine(ok ? "  goal met: no allocations per frame while trainers search and walk" : "  GOAL MISSED: searching trainers allocate");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Both averages are per measured frame. The idle count is a snapshot after the last frame, and
    /// paid covers the measured frames alone.
    /// </summary>
    private static (double ms, double bytes, int idle, int paid) RunCase(int trainerCount, int machineCount, int clientCount, int warmup, int frames, bool working)
    {
        // Both cases use the same seed, so they start from the same random state.
        var gym = new Gym(seed: 3);
        var machines = new Simulator[machineCount];
        for (int i = 0; i < machineCount; i++)
        {
            // When working, even machines serve one client kind and odd machines the other, 25
            // each by default. When searching, all serve Boxing, which neither client template
            // asks for, so no pair of the 300 clients and 50 machines can match.
            var serves = working ? (i % 2 == 0 ? FreightDestination.WeightLossGirl : FreightDestination.GrowMass)
                : FreightDestination.Boxing;
            var asks = i % 2 == 0 ? FreightType.Water : FreightType.Protein;
            // Rows of 12 along x, 3 m apart, starting at (-18, 8). Machine 49 is column 1 of row
            // 4, so it stands at x = -15, z = 20.
            machines[i] = gym.Machine($"Machine {i}", new Vector3(-18 + i % 12 * 3, 0, 8 + i / 12 * 3), asks, 3f, 2, serves);
        }
        // The shelves stand at x = 22 and -22, beyond both ends of the machine rows. Trainers move
        // at 6, so the 44 m between the shelves is over 7 seconds of walking.
        var water = gym.Shelf(FreightType.Water, new Vector3(22, 0, 0));
        var protein = gym.Shelf(FreightType.Protein, new Vector3(-22, 0, 0));
        var brain = gym.Brain(new Vector3(0, 0, -22), machines, water, protein);
        gym.World.Step(Frame);

        var girl = gym.ClientTemplate("Girl", FreightDestination.WeightLossGirl);
        var boy = gym.ClientTemplate("Boy", FreightDestination.GrowMass);
        for (int i = 0; i < clientCount; i++)
        {
            var template = working ? (i % 2 == 0 ? girl : boy) : boy;
            // Rows of 40, 1 m apart: client 299 is column 19 of row 7, at x = -1, z = -11. With
            // the default count the crowd stays clear of the machines, which begin at z = 8.
            var at = new Vector3(-20 + i % 40 * 1f, 0, -18 + i / 40 * 1f);
            var client = gym.World.Instantiate(template, at, Quaternion.Identity);
            // Both positions are set before the client is handed to the brain. The way out keeps
            // the client's own x, so leaving clients spread along z = -23 instead of meeting at
            // one point.
            client.ReceptionPosition = at;
            client.GoOutDestination = new Vector3(at.X, 0, -23);
            brain.AddClient(client);
            brain.OnClientLobbyEntered(client);
        }
        var trainerTemplate = gym.TrainerTemplate();
        var ais = new List<AI.AI>();
        for (int i = 0; i < trainerCount; i++)
        {
            var copy = gym.World.Instantiate(trainerTemplate, new Vector3(-15 + i % 30, 0, 22 - i / 30), Quaternion.Identity);
            var ai = copy.GetComponent<AI.AI>()!;
            // The trainer template carries no brain, so each copy gets it here, before the next
            // step runs.
            ai.brain = brain;
            ais.Add(ai);
        }

        int paid = 0;
        // Adds one for each completed workout, not the reward of 2. The handlers also run during
        // warm-up, which is why paidBefore is subtracted at the end.
        for (int i = 0; i < machines.Length; i++) machines[i].Complete.Add((_, _) => paid++);
        for (int i = 0; i < warmup; i++) gym.World.Step(Frame); // warm up: JIT tiers, trainers gathered at the brain
        int paidBefore = paid;
        // Clears the garbage of setup and warm-up first, so that collecting it is less likely to
        // fall inside the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // This counter covers the current thread only; allocations made on other threads would not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) gym.World.Step(Frame);
        var elapsed = Stopwatch.GetElapsedTime(start);
        // Read before the error text and the idle search below, since both allocate and would be
        // charged to the frames.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counts errors since the world was made, warm-up included. It only prints; the figures
        // are still returned.
        if (gym.World.Log.ErrorCount > 0)
            Console.Error.WriteLine($"  {gym.World.Log.ErrorCount} errors logged, first: {gym.World.Log.Entries.Find(e => e.Level == Liftwell.Engine.Logging.LogLevel.Error).Message}");

        int idle = ais.FindAll(a => a.CurrentState == State.Idle).Count;
        return (elapsed.TotalMilliseconds / frames, (double)bytes / frames, idle, paid - paidBefore);
    }

    /// <summary>The whole number given for <paramref name="name"/>, of at least <paramref name="min"/>; anything else is refused.</summary>
    private static int Option(string[] args, string name, int fallback, int min = 1) => Liftwell.Bench.Gym.BenchArgs.Int(args, name, fallback, min);

    /// <summary>A view that takes every call and shows nothing.</summary>
    private sealed class SilentView : CharacterView
    {
        public override void SetTrigger(string trigger) { }
        public override void SetBool(string key, bool value) { }
        public override void Play(string animation) { }
        public override void SetFloat(string key, float value) { }
        public override void SetRedhead(float time) { }
    }

    /// <summary>An open floor with the scene services the staff's work needs, and builders for its objects.</summary>
    private sealed class Gym
    {
        public readonly World World;

        /// <summary>
        /// The pools are built before the injection setup because they are registered as ready
        /// instances.
        /// </summary>
        public Gym(int seed)
        {
            World = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed));
            // Baked while the world is still empty, so machines and shelves added later are not
            // part of this bake. The floor is 50 m square, which at 0.25 m gives 200 by 200 cells.
            World.Navigation.Bake(new NavBakeSettings { Min = new Vector2(-25, -25), Max = new Vector2(25, 25), CellSize = 0.25f, AgentRadius = 0.3f });
            var bars = BarPool();
            var cash = CashPool();
            var settings = new Settings.CashSettings();
            World.Injection.Configure(b =>
            {
                b.RegisterInstance(bars);
                b.RegisterInstance(settings);
                b.RegisterInstance(cash);
                b.Register<DropItemsInRange>(Lifetime.Singleton);
            });
            World.CreateObject("Wallet").AddComponent<Cash>();
        }

        /// <summary>
        /// The object stays inactive until its collider and Simulator are filled in, so it never
        /// goes live half configured.
        /// </summary>
        public Simulator Machine(string name, Vector3 at, FreightType asks, float duration, int reward, FreightDestination serves)
        {
            var go = World.CreateObject(name);
            go.SetActive(false);
            go.Transform.Position = at;
            var seat = World.CreateObject("Seat", go.Transform);
            // The trigger spans 1 m to each side and from the floor to 2 m up. With machines 3 m
            // apart, neighbouring triggers keep a 1 m gap.
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 2, 2); c.Center = new Vector3(0, 1, 0); });
            var skin = World.CreateTemplate(name + " body").AddComponent<SilentView>();
            var machine = go.AddComponent<Simulator>(s =>
            {
                // A single entry, so the machine offers just one kind of workout; the search case
                // depends on this.
                s.availableFreights = new[] { new Simulator.FreightData { Freight = serves, Skin = skin } };
                s.animationName = "Run";
                s.container = seat.Transform;
                s.duration = duration;
                s.freightType = asks;
                s.reward = reward;
            });
            go.SetActive(true);
            return machine;
        }

        public ItemFreightProvider Shelf(FreightType type, Vector3 at)
        {
            var item = World.CreateTemplate(type + " item");
            item.AddComponent<Item>(i => { i.type = type; i.size = 0.3f; });
            var go = World.CreateObject(type + " shelf");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(1.5f, 2f, 1.5f); c.Center = new Vector3(0, 1, 0); });
            return go.AddComponent<ItemFreightProvider>(p => { p.itemTemplate = item; p.time = 0.5f; });
        }

        /// <summary>
        /// The machines are copied into a new list, so later changes to the caller's array do not
        /// reach the brain.
        /// </summary>
        public CollectiveBrain Brain(Vector3 at, Simulator[] machines, params ItemFreightProvider[] providers)
        {
            var go = World.CreateObject("Brain");
            go.Transform.Position = at;
            return go.AddComponent<CollectiveBrain>(b => { b.simulators = new List<Simulator>(machines); b.ItemsProvider = providers; });
        }

        /// <summary>
        /// Components are added in order of dependence: each one is handed references to those made
        /// before it. The view sits on a child body and is reached through CharacterViewProvider.
        /// </summary>
        public Client ClientTemplate(string name, FreightDestination destination)
        {
            var root = World.CreateTemplate(name);
            var body = World.CreateObject("Body", root.Transform).AddComponent<SilentView>();
            // At this acceleration full speed takes 0.04 seconds, under three frames, so walking
            // is nearly all at constant speed.
            var agent = root.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 100f; });
            var view = root.AddComponent<CharacterViewProvider>(p => p.view = body);
            var mover = root.AddComponent<Mover>(m => { m.baseSpeed = 4f; m.agent = agent; });
            root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
            var trigger = root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f; c.Center = new Vector3(0, 0.9f, 0); });
            var client = root.AddComponent<Client>(c => { c.freightDestination = new[] { destination }; c.trigger = trigger; });
            root.AddComponent<ClientFreightProvider>(p => { p.client = client; p.time = 0.5f; });
            return client;
        }

        /// <summary>
        /// Unlike a client, the trainer has its view directly on the root. The AI is left without a
        /// brain, which RunCase supplies per copy.
        /// </summary>
        public Trainer TrainerTemplate()
        {
            var root = World.CreateTemplate("Hired trainer");
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
            var agent = root.AddComponent<NavAgent>(a => { a.Speed = 6f; a.Acceleration = 100f; });
            var view = root.AddComponent<SilentView>();
            var mover = root.AddComponent<Mover>(m => { m.baseSpeed = 6f; m.agent = agent; });
            root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
            var container = World.CreateObject("Stack", root.Transform);
            container.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
            var trainer = root.AddComponent<Trainer>(t => t.container = container.Transform);
            var relay = root.AddComponent<TriggerCatcher>();
            // Connects the catcher's enter and exit events to the trainer's handlers on the
            // template, before any copy is made.
            relay.Entered.Add(trainer.OnInteractiveEntered);
            relay.Exited.Add(trainer.OnInteractiveExited);
            root.AddComponent<AI.AI>(a => { a.trainer = trainer; a.mover = mover; });
            return trainer;
        }

        /// <summary>
        /// Builds the canvas and the bar template piece by piece, because TimeActionBar needs its
        /// fill, icon, attacher and background to exist when it is configured.
        /// </summary>
        private TimeActionBarPool BarPool()
        {
            var canvas = World.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectElement>();
            var container = World.CreateObject("Bars", canvas.Transform).AddComponent<RectElement>();
            var template = World.CreateTemplate("Bar");
            template.AddComponent<RectElement>(r => r.Size = new Vector2(80, 16));
            var background = template.AddComponent<Image>(i => i.Color = Color.White);
            var attacher = template.AddComponent<ToWorldAttacher>();
            var fill = World.CreateObject("Fill", template.Transform);
            fill.AddComponent<RectElement>();
            var fillImage = fill.AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
            var icon = World.CreateObject("Icon", template.Transform);
            icon.AddComponent<RectElement>();
            var iconImage = icon.AddComponent<Image>();
            var bar = template.AddComponent<TimeActionBar>(b => { b.fill = fillImage; b.actionIcon = iconImage; b.attacher = attacher; b.background = background; });
            return World.CreateObject("BarPool").AddComponent<TimeActionBarPool>(p => { p.container = container; p.barTemplate = bar; });
        }

        /// <summary>
        /// Notes are kept under their own container object. Their trigger is not marked static,
        /// unlike those of the machines and shelves.
        /// </summary>
        private CashPool CashPool()
        {
            var note = World.CreateTemplate("Note");
            note.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.3f, 0.05f, 0.2f); });
            var container = World.CreateObject("Notes");
            return World.CreateObject("CashPool").AddComponent<CashPool>(p => { p.itemTemplate = note; p.container = container.Transform; });
        }
    }
}
