using System.Diagnostics;
using System.Numerics;
using Liftwell.Bench.Core;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tweens;
using RewardSystem;
using UI;
using UI.UIActivators;

namespace Liftwell.Bench.Hud;

/// <summary>
/// The heads-up counters: coins, followers and experience (with its bar and level-up banner) over a camera
/// looking at the floor. Reports time and bytes per frame with the counters at rest (the bar still filling),
/// and with a steady stream of rewards flying in from the floor to all three, whose cost is given per reward
/// (each flight is one event, not a per-frame cost).
/// Options: --rate N (rewards a second to each counter, 20), --frames N (200 per batch, 7 batches).
/// </summary>
public static class HudBenchmark
{
    /// <summary>Plays the gym: gives each counter a reward from a random floor point at a fixed rate.</summary>
    private sealed class Giver : Behaviour
    {
        public RewardCollector[] Counters = Array.Empty<RewardCollector>();
        public float Interval;
        public int Given;
        private float wait;

        protected internal override void Update()
        {
            if (Interval <= 0f) return;
            wait -= World.Time.DeltaTime;
            while (wait <= 0f)
            {
                wait += Interval;
                var at = new Vector3(World.Random.Range(-8f, 8f), 1f, World.Random.Range(-4f, 8f));
                for (int i = 0; i < Counters.Length; i++)
                {
                    RewardBase reward = Counters[i] is ExpRewardCollector ? new ExpReward { Exp = 3 } : new CoinsReward { Count = 1 };
                    Counters[i].GetRewardFrom(reward, at);
                    Given++;
                }
            }
        }
    }

    public static int Run(string[] args)
    {
        int rate = Option(args, "--rate", 20);
        int framesPerBatch = Option(args, "--frames", 200);
        Console.WriteLine($"hud: coins, followers and experience counters; rewards streaming at {rate} a second to each");
#if DEBUG
        Console.WriteLine("warning: Debug build; run with -c Release for real numbers");
#endif
        var (restWorld, _) = Build(0f);
        var rest = FrameMeter.Measure(restWorld, framesPerBatch: framesPerBatch);
        var (streamWorld, giver) = Build(1f / rate);
        for (int i = 0; i < 240; i++) streamWorld.Step(FrameMeter.Frame);
        // The meter settles for half a second before it measures: rewards given meanwhile are not the measured frames'.
        int givenBefore = 0;
        var streaming = FrameMeter.Measure(streamWorld, warmup: 0, framesPerBatch: framesPerBatch, measuring: () => givenBefore = giver.Given);
        int given = giver.Given - givenBefore;

        Print("counters at rest, bar filling", rest, null);
        double perReward = given > 0 ? streaming.TotalBytes / (double)given : 0;
        Print("rewards streaming in", streaming, $"{given} rewards, about {perReward:0} bytes per reward");
        bool ok = rest.BytesPerFrame == 0;
        Console.WriteLine(ok
            ? "OK: no allocations per frame from the counters, their labels and bars at rest; a reward costs its own flight (its records, task and closure) only"
            : "FAIL: allocations per frame at rest");
        return ok ? 0 : 1;
    }

    private static (World world, Giver giver) Build(float interval)
    {
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(3));
        world.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 12, -10);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        world.Interface.MainCamera = cameraObject.AddComponent<Camera>();

        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        canvas.AddComponent<RectElement>();
        var flights = world.CreateObject("Flights", canvas.Transform).AddComponent<RectElement>(r => r.StretchToParent());
        var icon = Icon(world);

        var coins = Counter<CoinsRewardCollector>(world, canvas.Transform, flights, icon, new Vector2(-300, -40), out var coinsLabel);
        coins.label = coinsLabel;
        var followers = Counter<FollowersCollector>(world, canvas.Transform, flights, icon, new Vector2(-150, -40), out var followersLabel);
        followers.label = followersLabel;
        followers.labelScaleDuration = 0.3f;
        followers.labelScaleCurve = new EasingCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        var exp = Counter<ExpRewardCollector>(world, canvas.Transform, flights, icon, new Vector2(0, -40), out var levelLabel, c =>
        {
            c.tempLine = world.CreateObject("Target fill", canvas.Transform).AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
            c.fillLine = world.CreateObject("Shown fill", canvas.Transform).AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
            c.fillGap = 0.2f;
            c.fillSpeed = interval > 0f ? 1.5f : 0.001f; // at rest the bar keeps following, slowly
        });
        exp.levelLabel = levelLabel;
        var banner = world.CreateObject("Level up", canvas.Transform);
        banner.AddComponent<RectElement>();
        exp.temp = banner.AddComponent<Bouncer>(b => b.settings = new BouncersSettings
        {
            ScaleTime = 0.3f, ScaleCurve = new EasingCurve(), StartPositionOffset = new Vector2(0, -40), MoveTime = 0.3f, MoveCurve = new EasingCurve(),
        });
        banner.SetActive(false);

        coins.Set(100);
        followers.Set(10);
        exp.Set(3, 0, 30);
        if (interval == 0f) exp.GetReward(new ExpReward { Exp = 20 });
        var giver = world.CreateObject("Gym").AddComponent<Giver>(g => { g.Counters = new RewardCollector[] { coins, followers, exp }; g.Interval = interval; });
        return (world, giver);
    }

    private static T Counter<T>(World world, Transform canvas, RectElement flights, RewardItem icon, Vector2 at, out TextLabel label, Action<T>? configure = null) where T : RewardCollector, new()
    {
        var slot = world.CreateObject(typeof(T).Name, canvas);
        var rect = slot.AddComponent<RectElement>(r => { r.AnchorMin = r.AnchorMax = new Vector2(1, 1); r.AnchoredPosition = at; });
        label = world.CreateObject("Label", slot.Transform).AddComponent<TextLabel>();
        return slot.AddComponent<T>(c => { c.rewardItemTemplate = icon; c.container = flights; c.destination = rect; configure?.Invoke(c); });
    }

    private static RewardItem Icon(World world)
    {
        var t = world.CreateTemplate("Reward icon");
        t.AddComponent<RectElement>(r => r.Size = new Vector2(40, 40));
        t.AddComponent<Image>();
        var group = t.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var fade = t.AddComponent<Fade>(f => { f.group = group; f.settings = new FadeSettings { Duration = 0.15f }; });
        var attacher = t.AddComponent<ToWorldAttacher>();
        return t.AddComponent<RewardItem>(r => { r.toWorldAttacher = attacher; r.activator = fade; });
    }

    private static void Print(string name, FrameMeasure m, string? extra) =>
        Console.WriteLine($"  {name,-32} mean {m.MeanMicroseconds,8:0.0} us/frame, best batch {m.BestBatchMicroseconds,8:0.0} us, {m.BytesPerFrame,8:0.##} bytes/frame{(extra is null ? "" : "; " + extra)}");

    /// <summary>The whole number given for <paramref name="name"/>, of at least <paramref name="min"/>; anything else is refused.</summary>
    private static int Option(string[] args, string name, int fallback, int min = 1) => Liftwell.Bench.Gym.BenchArgs.Int(args, name, fallback, min);
}
