using Liftwell.Engine.Tweens;
using RewardSystem;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>A collector that counts nothing itself but notes what reaches its queue, optionally slowly.</summary>
public class RecordingCollector : RewardCollector
{
    public readonly List<string> Counted = new();
    public readonly List<string> Events = new();
    /// <summary>Each pass takes one entry and then waits this long.</summary>
    public int PassMilliseconds;
    /// <summary>Passes that throw before taking anything.</summary>
    public int FailingPasses;
    public int Passes;

    protected override void OnRewardAppear(RewardBase reward) => Events.Add($"appear {Describe(reward)}");
    protected override void OnRewardTaken() => Events.Add("taken");

    protected override Task UpdateScore()
    {
        Passes++;
        if (FailingPasses > 0)
        {
            FailingPasses--;
            throw new InvalidOperationException("counting broke");
        }
        if (PassMilliseconds == 0)
        {
            while (receivedQueue.TryDequeue(out var r)) Counted.Add(Describe(r));
            return Task.CompletedTask;
        }
        Counted.Add(Describe(receivedQueue.Dequeue()));
        return World.Tasks.Delay(PassMilliseconds);
    }

    public static string Describe(RewardBase r) => r switch
    {
        CoinsReward c => $"coins {c.Count}",
        ExpReward e => $"exp {e.Exp}",
        _ => r.GetType().Name,
    };
}

/// <summary>
/// A heads-up display for reward tests: a camera over the floor, a canvas scaled 2× (reference 640×360 on a
/// 1280×720 screen), an icon container, a counter destination in the top-left corner, and reward icons with
/// an attacher and a fade-in.
/// </summary>
public sealed class RewardScene
{
    public const float Frame = 1f / 60;
    public readonly World World = new();
    public readonly Camera Camera;
    public readonly RectElement Container;
    public readonly RectElement Destination;
    public readonly RewardItem Icon;
    public readonly RewardItem BareIcon;

    public RewardScene()
    {
        Camera = CharacterFixtures.TopDownCamera(World);
        var canvas = World.CreateObject("HUD");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(640, 360));
        canvas.AddComponent<RectElement>();
        Container = World.CreateObject("Icons", canvas.Transform).AddComponent<RectElement>(r => r.StretchToParent());
        Destination = World.CreateObject("Counter", canvas.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(60, -30);
        });

        var fading = new UI.UIActivators.FadeSettings { Duration = 0.2f };
        var template = World.CreateTemplate("Reward icon");
        template.AddComponent<RectElement>(r => r.Size = new Vector2(24, 24));
        var group = template.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var fade = template.AddComponent<UI.UIActivators.Fade>(f => { f.group = group; f.settings = fading; });
        var attacher = template.AddComponent<ToWorldAttacher>();
        Icon = template.AddComponent<RewardItem>(i => { i.activator = fade; i.toWorldAttacher = attacher; });

        var bare = World.CreateTemplate("Bare icon");
        bare.AddComponent<RectElement>();
        BareIcon = bare.AddComponent<RewardItem>();
    }

    private void Wire(RewardCollector c, RewardItem? icon)
    {
        c.rewardItemTemplate = icon ?? Icon;
        c.container = Container;
        c.destination = Destination;
    }

    public RecordingCollector Recording(RewardItem? icon = null) =>
        World.CreateObject("Recording counter").AddComponent<RecordingCollector>(c => Wire(c, icon));

    public CoinsRewardCollector Coins(out TextLabel label)
    {
        var l = label = World.CreateObject("Coins label", Destination.Transform).AddComponent<TextLabel>();
        return World.CreateObject("Coins counter").AddComponent<CoinsRewardCollector>(c => { Wire(c, null); c.label = l; });
    }

    /// <summary>A followers counter whose label swells to double size and back in <paramref name="pulse"/> seconds.</summary>
    public FollowersCollector Followers(out TextLabel label, float pulse = 0.3f)
    {
        var l = label = World.CreateObject("Followers label", Destination.Transform).AddComponent<TextLabel>();
        var curve = new EasingCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        return World.CreateObject("Followers counter").AddComponent<FollowersCollector>(c =>
        {
            Wire(c, null);
            c.label = l;
            c.labelScaleDuration = pulse;
            c.labelScaleCurve = curve;
        });
    }

    /// <summary>An experience counter: fills follow after 0.1 s at 4 bars a second; <paramref name="levelUp"/> is its level-up element.</summary>
    public ExpRewardCollector Exp(out ExpParts parts, UIActivator? levelUp = null) => Exp<ExpRewardCollector>(out parts, levelUp);

    public T Exp<T>(out ExpParts parts, UIActivator? levelUp = null) where T : ExpRewardCollector, new()
    {
        var root = World.CreateObject("Exp counter");
        var temp = World.CreateObject("Temp line", Destination.Transform).AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
        var fill = World.CreateObject("Fill line", Destination.Transform).AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
        var label = World.CreateObject("Level label", Destination.Transform).AddComponent<TextLabel>();
        parts = new ExpParts(temp, fill, label);
        return root.AddComponent<T>(c =>
        {
            Wire(c, null);
            c.tempLine = temp;
            c.fillLine = fill;
            c.levelLabel = label;
            c.fillGap = 0.1f;
            c.fillSpeed = 4f;
            c.temp = levelUp;
        });
    }

    /// <summary>A level-up element that notes, with the frame, each show and hide it is asked for.</summary>
    public RecordingActivator LevelUp(List<string> journal)
    {
        var go = World.CreateObject("Level up", Destination.Transform);
        go.AddComponent<RectElement>();
        go.SetActive(false);
        return go.AddComponent<RecordingActivator>(a => { a.Journal = journal; a.StampFrames = true; });
    }

    public void Step(int frames = 1) => World.Step(Frame, frames);

    public int StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            World.Step(Frame);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Not within {maxFrames} frames: {what}.");
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Icons out of the pool now (showing, holding or flying).</summary>
    public static int IconsOut(RewardCollector c) => c.ItemsPool is { } p ? p.Capacity - p.InactiveCount : 0;
}

/// <summary>An experience counter whose queue can be read.</summary>
public class ExpQueueView : ExpRewardCollector
{
    public string[] Queue => receivedQueue.Select(RecordingCollector.Describe).ToArray();
}

public sealed record ExpParts(Image TempLine, Image FillLine, TextLabel Label);
