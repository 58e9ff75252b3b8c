using System.Diagnostics;
using System.Numerics;
using Liftwell.Bench.Core;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;
using Settings;

namespace Liftwell.Bench.Economy;

/// <summary>
/// Cash notes in steady play: 2,000 notes lying on a 40 × 40 m floor while collectors roam
/// them, and machines throw every collected note back onto the floor, so the heap keeps its size. Reports
/// time and bytes per frame for the idle heap, for collection without and with the HUD label (whose text
/// changes with the balance).
/// Options: --notes N (2000), --collectors N (4), --frames N (200 per batch, 7 batches), --warmup N (3600 frames).
/// </summary>
public static class EconomyBenchmark
{
    private sealed class BenchScope : LifetimeScope
    {
        [SceneField] internal CashPool? cashPool;
        public override ScopeKind Kind => ScopeKind.Scene;

        protected override void Configure(ContainerBuilder builder)
        {
            builder.RegisterMessaging();
            builder.RegisterBuildCallback(c => World.Messages.SetProvider(c));
            builder.RegisterMessageBroker<BuyRectBought>();
            builder.Register<DropItemsInRange>(Lifetime.Singleton);
            builder.RegisterInstance(cashPool!);
        }
    }

    /// <summary>Walks from one random spot of the floor to the next, as a player gathering cash does.</summary>
    private sealed class Walker : Behaviour
    {
        public float Half, Speed;
        private Vector3 goal;

        protected internal override void Update()
        {
            var at = Transform.Position;
            float step = Speed * World.Time.DeltaTime;
            var to = goal - at;
            if (to.Length() <= step)
            {
                Transform.Position = goal;
                goal = new Vector3(World.Random.Range(-Half, Half), 0f, World.Random.Range(-Half, Half));
                return;
            }
            Transform.Position = at + Vector3.Normalize(to) * step;
        }
    }

    /// <summary>Plays the machines: throws as many notes as the wallet gained, in rewards of about 10, over the floor.</summary>
    private sealed class Payer : Behaviour
    {
        public DropItemsInRange? Drops;
        public Cash? Wallet;
        public float Half;
        private int paid;

        protected internal override void Update()
        {
            int owed = Wallet!.Count - paid;
            while (owed > 0)
            {
                int reward = Math.Min(owed, 10);
                var at = new Vector3(World.Random.Range(-Half, Half), 1f, World.Random.Range(-Half, Half));
                Drops!.Drop(at, reward);
                owed -= reward;
                paid += reward;
            }
        }
    }

    private const double GridGrowthAllowance = 4;
    private const double MaxBytesPerLabelChange = 48;

    public static int Run(string[] args)
    {
        int notes = Option(args, "--notes", 2000);
        int collectors = Option(args, "--collectors", 4);
        int framesPerBatch = Option(args, "--frames", 200);
        // Long enough for the stocks (tween slots, query buffers) to reach the peaks of steady play.
        int warmup = Option(args, "--warmup", 3600, min: 0);
        Console.WriteLine($"economy: {notes} notes on a 40 x 40 m floor, {collectors} collectors walking through them");
#if DEBUG
        Console.WriteLine("warning: Debug build; run with -c Release for real numbers");
#endif
        var idle = Measure(notes, 0, label: true, framesPerBatch, warmup, out _, out _);
        var collecting = Measure(notes, collectors, label: false, framesPerBatch, warmup, out int collected, out _);
        var withLabel = Measure(notes, collectors, label: true, framesPerBatch, warmup, out int collectedLabelled, out int labelChanges);

        Print("idle heap, wallet label counting", idle, null);
        Print("collecting and re-throwing, no HUD label", collecting, $"{collected} notes collected");
        Print("collecting and re-throwing, HUD label", withLabel, $"{collectedLabelled} notes collected, the label's text changed {labelChanges} times");

        // The game's own part allocates nothing. What remains while notes come and go is the physics grid
        // growing the lists of its recycled cells to new peaks (amortised, a few bytes a frame at most).
        int failures = 0;
        if (idle.TotalBytes != 0)
        {
            Console.WriteLine($"FAIL: the idle heap allocated {idle.TotalBytes} bytes over {idle.Frames} frames (goal 0)");
            failures++;
        }
        if (collecting.BytesPerFrame > GridGrowthAllowance)
        {
            Console.WriteLine($"FAIL: collecting and re-throwing allocated {collecting.BytesPerFrame:0.##} bytes per frame (goal at most {GridGrowthAllowance}, the physics cells' growth)");
            failures++;
        }
        // With the label, the rest are its new texts: one short string per change of the balance shown.
        double perChange = labelChanges > 0 ? (withLabel.TotalBytes - collecting.TotalBytes) / (double)labelChanges : 0;
        Console.WriteLine($"  label: about {perChange:0.#} bytes per change of its text (none while it is unchanged)");
        if (perChange > MaxBytesPerLabelChange)
        {
            Console.WriteLine($"FAIL: the label allocated about {perChange:0.#} bytes per change of its text (goal at most {MaxBytesPerLabelChange}, one short string)");
            failures++;
        }
        Console.WriteLine(failures == 0
            ? $"OK: no allocations per frame from notes, drops, collectors or an unchanged label (at most {GridGrowthAllowance} bytes a frame of physics cell growth)"
            : $"economy: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }

    private static void Print(string name, FrameMeasure m, string? extra) =>
        Console.WriteLine($"  {name,-44} mean {m.MeanMicroseconds,8:0.0} us/frame, best batch {m.BestBatchMicroseconds,8:0.0} us, {m.BytesPerFrame,6:0.##} bytes/frame{(extra is null ? "" : "; " + extra)}");

    private static FrameMeasure Measure(int notes, int collectors, bool label, int framesPerBatch, int warmup, out int collected, out int labelChanges)
    {
        const float half = 20f;
        const int batches = 7;
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(5));
        world.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        var layers = world.Physics.Layers;
        // As in the gym: notes meet nothing in the trigger pass; only the collectors' queries see them.
        foreach (var noteLayer in new[] { layers.LayerOf("Item"), layers.LayerOf("ItemCollectable") })
            for (int other = 0; other < LayerTable.Count; other++) layers.SetCollision(noteLayer, other, false);
        var settings = new CashSettings { CollectRadius = 3f, CollectSpeed = 14f, DropMinDistance = 0.8f, DropMaxDistance = 1.8f };
        world.Injection.Configure(b => b.RegisterInstance(settings));

        var template = world.CreateTemplate("Note");
        template.Layer = layers.LayerOf("Item");
        template.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.36f, 0.03f, 0.18f); });
        var container = world.CreateObject("Notes");
        var pool = world.CreateObject("Cash pool").AddComponent<CashPool>(p => { p.itemTemplate = template; p.container = container.Transform; });
        var scope = world.CreateObject("Scene").AddComponent<BenchScope>(s => s.cashPool = pool);
        var drops = scope.Container.Resolve<DropItemsInRange>();

        var hud = world.CreateObject("HUD");
        var text = label ? hud.AddComponent<TextLabel>() : null;
        var wallet = hud.AddComponent<Cash>(c => { c.label = text; c.speed = 40f; });

        // The heap: thrown in rewards of 10 all over the floor and left to land.
        for (int i = 0; i < notes; i += 10)
            drops.Drop(new Vector3(world.Random.Range(-half, half), 1f, world.Random.Range(-half, half)), Math.Min(10, notes - i));
        for (int i = 0; i < 30; i++) world.Step(FrameMeter.Frame);

        for (int i = 0; i < collectors; i++)
        {
            var go = world.CreateObject($"Collector {i}");
            go.AddComponent<ItemsCollector>();
            go.AddComponent<Walker>(w => { w.Half = half; w.Speed = 6f; });
        }
        world.CreateObject("Machines").AddComponent<Payer>(p => { p.Drops = drops; p.Wallet = wallet; p.Half = half; });

        var watcher = world.CreateObject("Label watcher").AddComponent<LabelWatcher>(w => w.Label = text);
        for (int i = 0; i < warmup; i++) world.Step(FrameMeter.Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int before = wallet.Count;
        watcher.Changes = 0;
        int frames = batches * framesPerBatch;
        double best = double.MaxValue, total = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int b = 0; b < batches; b++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int f = 0; f < framesPerBatch; f++) world.Step(FrameMeter.Frame);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            double perFrame = watch.Elapsed.TotalMicroseconds / framesPerBatch;
            best = Math.Min(best, perFrame);
            total += perFrame;
        }
        collected = wallet.Count - before;
        labelChanges = watcher.Changes;
        return new FrameMeasure(total / batches, best, (double)bytes / frames, bytes, frames);
    }

    /// <summary>Counts new label texts in the late step, outside the game's own work.</summary>
    private sealed class LabelWatcher : Behaviour
    {
        public TextLabel? Label;
        public int Changes;
        private string? last;

        protected internal override void LateUpdate()
        {
            if (Label is null) return;
            if (!ReferenceEquals(Label.Text, last)) { Changes++; last = Label.Text; }
        }
    }

    /// <summary>The whole number given for <paramref name="name"/>, of at least <paramref name="min"/>; anything else is refused.</summary>
    private static int Option(string[] args, string name, int fallback, int min = 1) => Liftwell.Bench.Gym.BenchArgs.Int(args, name, fallback, min);
}
