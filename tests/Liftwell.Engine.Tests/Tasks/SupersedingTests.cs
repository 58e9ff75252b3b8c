/*
 * Plays a small panel with an animated show and an immediate hide, and checks the order of log
 * entries and the resting position when one replaces the other. Both methods share one
 * cancellation source, which each call cancels and replaces. The tests start them through the
 * world's task runner and advance time by stepping frames.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Tasks;

/// <summary>
/// The shape interface activators use: a show awaits its tween or the cancellation of its source,
/// whichever ends first; a new call cancels the source, and the superseded show's closing steps run
/// inside that cancel, before the new call goes on.
/// </summary>
public class SupersedingTests
{
    private sealed class Panel
    {
        private readonly World world;
        private readonly RectElement rect;
        private CancellationTokenSource? source;
        public readonly List<string> Log = new();

        public Panel(World world)
        {
            this.world = world;
            rect = world.CreateObject("panel").AddComponent<RectElement>();
        }

        public Vector2 Position => rect.AnchoredPosition;

        public async Task Show()
        {
            // The earlier show resumes and logs inside this call, so it must come before the new
            // source and before the position is reset, or the old show would log the wrong height.
            source?.Cancel();
            source = new CancellationTokenSource();
            Log.Add("show starts");
            rect.AnchoredPosition = new Vector2(0, -100);
            var sequence = world.Tweens.Sequence().Insert(0f, rect.TweenAnchoredPosition(Vector2.Zero, 1f).SetEase(Ease.Linear));
            var cancelled = world.Tasks.WhenCancelled(source.Token);
            // WhenAny returns the task that ended first, so comparing it with the cancellation
            // task tells the two endings apart without an exception.
            if (await Task.WhenAny(sequence.Tween.AsTask(), cancelled) == cancelled)
            {
                // Killing without completing leaves the rectangle where it is; completing would
                // move it to the end position.
                sequence.Tween.Kill(complete: false);
                Log.Add($"show frozen at {rect.AnchoredPosition.Y}");
                return;
            }
            Log.Add("show done");
        }

        public Task Hide()
        {
            source?.Cancel();
            source = new CancellationTokenSource();
            Log.Add("hide starts");
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void A_show_superseded_mid_way_freezes_inside_the_new_call()
    {
        var world = new World();
        var panel = new Panel(world);
        world.Tasks.Run(panel.Show);
        world.Step(Frames.Dt, 30);

        world.Tasks.Run(panel.Hide);

        // The linear tween covers 100 units in 60 frames, so after 30 it stands at -100 + 50 =
        // -50.
        Assert.Equal(new[] { "show starts", "show frozen at -50", "hide starts" }, panel.Log);
        // Sixty more frames would be enough to finish the tween, so an unchanged position proves
        // it is dead.
        world.Step(Frames.Dt, 60);
        Assert.Equal(-50f, panel.Position.Y, 3);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_show_superseded_in_the_frame_it_began_is_frozen_at_its_first_state()
    {
        var world = new World();
        var panel = new Panel(world);
        var probe = world.CreateObject("button").AddComponent<FrameProbe>();
        // Both calls run within one update, before the tween has advanced, so the start position
        // of -100 must remain.
        probe.AtUpdate[1] = () =>
        {
            world.Tasks.Run(panel.Show);
            world.Tasks.Run(panel.Hide);
        };

        world.Step(Frames.Dt, 10);

        Assert.Equal(new[] { "show starts", "show frozen at -100", "hide starts" }, panel.Log);
        Assert.Equal(-100f, panel.Position.Y);
    }

    [Fact]
    public void An_unsuperseded_show_ends_when_its_tween_ends()
    {
        var world = new World();
        var panel = new Panel(world);
        world.Tasks.Run(panel.Show);

        world.StepUntil(() => panel.Log.Contains("show done"), limit: 61);

        Assert.Equal(Vector2.Zero, panel.Position);
        Assert.Equal(60, (int)world.Time.FrameCount);
    }
}
