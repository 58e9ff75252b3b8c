using Liftwell.Engine.Tweens;
using UI.UIActivators;

namespace Liftwell.Game.Tests.Support;

/// <summary>An activator whose show and hide are frame-loop delays, and which notes every step it takes.</summary>
public class RecordingActivator : UIActivator
{
    public int ShowMilliseconds;
    public int HideMilliseconds;
    public List<string>? Journal;
    /// <summary>The show's task ends cancelled, as an animation killed by its own token would.</summary>
    public bool ShowEndsCancelled;
    /// <summary>The hide fails as it starts.</summary>
    public bool HideThrows;
    /// <summary>Prefixes each note with the frame it was made in.</summary>
    public bool StampFrames;
    private CancellationTokenSource? animation;

    protected override Task ShowAnimation() =>
        ShowEndsCancelled ? Task.FromCanceled(new CancellationToken(canceled: true)) : Animate("show", ShowMilliseconds);
    protected override Task HideAnimation() =>
        HideThrows ? throw new InvalidOperationException($"hide of '{Name}' broke") : Animate("hide", HideMilliseconds);

    protected override void ImmediateStopShowAnimation(bool complete) => Stop("show", complete);
    protected override void ImmediateStopHideAnimation(bool complete) => Stop("hide", complete);

    private Task Animate(string what, int milliseconds)
    {
        Note($"{Name} {what} starts");
        if (milliseconds == 0) return Task.CompletedTask;
        animation = new CancellationTokenSource();
        return Ends(what, World.Tasks.Delay(milliseconds, animation.Token));
    }

    private async Task Ends(string what, Task delay)
    {
        try { await delay; }
        catch (OperationCanceledException) { return; }
        Note($"{Name} {what} ends");
    }

    private void Note(string text) => Journal?.Add(StampFrames ? $"{World.Time.FrameCount}: {text}" : text);

    private void Stop(string what, bool complete)
    {
        Note($"{Name} {what} stopped{(complete ? " at its end" : "")}");
        animation?.Cancel();
    }
}

/// <summary>
/// Calls made the way the game makes them: on the frame loop, so that awaits inside come back to it (a test
/// body runs under the test runner's own context, which would swallow them).
/// </summary>
public static class FrameLoop
{
    public static T Call<T>(World world, Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.Tasks.Context);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public static void Call(World world, Action call) => Call(world, () => { call(); return 0; });
}

/// <summary>Interface elements with activators on a HUD canvas, with linear easings for easy reading.</summary>
public sealed class ActivatorScene
{
    public const float Frame = 1f / 60;
    public static readonly Vector2 Rest = new(40, -20);
    public static readonly Vector2 Offset = new(0, -300);

    public readonly World World = new();
    public readonly Transform Hud;
    public readonly BouncersSettings Bounce = new()
    {
        ScaleTime = 0.25f, ScaleCurve = new EasingCurve(), StartPositionOffset = Offset, MoveTime = 0.5f, MoveCurve = new EasingCurve(),
    };
    public readonly FadeSettings Fading = new() { Duration = 0.5f };

    public ActivatorScene()
    {
        var canvas = World.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectElement>();
        Hud = canvas.Transform;
    }

    public Bouncer Bouncer(string name = "Panel", BouncersSettings? settings = null, params UIActivator[] subs)
    {
        var go = World.CreateObject(name, Hud);
        go.AddComponent<RectElement>(r => r.AnchoredPosition = Rest);
        var s = settings ?? Bounce;
        return go.AddComponent<Bouncer>(b => { b.settings = s; b.subActivators.AddRange(subs); });
    }

    public Fade Fade(string name = "Badge", float startAlpha = 0f, FadeSettings? settings = null, params UIActivator[] subs)
    {
        var go = World.CreateObject(name, Hud);
        go.AddComponent<RectElement>();
        var group = go.AddComponent<CanvasGroup>(g => g.Alpha = startAlpha);
        var s = settings ?? Fading;
        return go.AddComponent<Fade>(f => { f.group = group; f.settings = s; f.subActivators.AddRange(subs); });
    }

    public UIActivator Plain(string name = "Plain", params UIActivator[] subs)
    {
        var go = World.CreateObject(name, Hud);
        go.AddComponent<RectElement>();
        return go.AddComponent<UIActivator>(a => a.subActivators.AddRange(subs));
    }

    public RecordingActivator Recording(string name, int showMs, int hideMs, List<string> journal, params UIActivator[] subs)
    {
        var go = World.CreateObject(name, Hud);
        go.AddComponent<RectElement>();
        return go.AddComponent<RecordingActivator>(a =>
        {
            a.ShowMilliseconds = showMs;
            a.HideMilliseconds = hideMs;
            a.Journal = journal;
            a.subActivators.AddRange(subs);
        });
    }

    public void Step(int frames = 1) => World.Step(Frame, frames);

    public Task Activate(UIActivator activator) => FrameLoop.Call(World, activator.Activate);
    public Task Deactivate(UIActivator activator) => FrameLoop.Call(World, activator.Deactivate);

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of frames it took.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            World.Step(Frame);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Not within {maxFrames} frames: {what}.");
    }
}
