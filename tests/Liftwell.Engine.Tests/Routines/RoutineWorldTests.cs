/*
 * Checks which world is current while routine code runs. The first test keeps two worlds and
 * starts and stops a routine of one, either between frames or from within an update of the other;
 * the routine records the world it sees at each step and in its finally block. The second test
 * shows why this matters: a tween begun in a first step between frames needs a world to run it.
 */
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tasks;
using Liftwell.Engine.Tests.Timing;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Routines;

/// <summary>Routine code runs on the frame loop of its owner's world, wherever it was started or stopped from.</summary>
public class RoutineWorldTests
{
    public enum From { BetweenFrames, OtherWorldsUpdate }

    [Theory]
    [InlineData(From.BetweenFrames)]
    [InlineData(From.OtherWorldsUpdate)]
    public void Every_step_and_the_stop_of_a_routine_run_in_its_owners_world(From from)
    {
        var gym = new World();
        var other = new World();
        var owner = gym.CreateObject("machine").AddComponent<Owner>();
        var probe = other.CreateObject("probe").AddComponent<FrameProbe>();
        var seen = new List<string>();
        // Compares by reference with the two worlds of this test; "none" would mean that routine
        // code ran with no current world.
        string Which() => FrameTasks.CurrentWorld == gym ? "gym" : FrameTasks.CurrentWorld == other ? "other" : "none";
        IEnumerator<Wait> Routine()
        {
            try
            {
                while (true)
                {
                    seen.Add(Which());
                    yield return Wait.NextFrame;
                }
            }
            finally { seen.Add($"stop {Which()}"); }
        }
        RoutineHandle handle = default;
        void Begin() => handle = owner.StartRoutine(Routine());
        void End() => owner.StopRoutine(handle);

        // In the other case Begin runs in frame 1 of the other world, while that world is the
        // current one.
        if (from == From.BetweenFrames) Begin();
        else { probe.AtUpdate[1] = Begin; other.Step(Frames.Dt); }
        gym.Step(Frames.Dt);
        // This is the second frame of the other world, hence the key 2.
        if (from == From.BetweenFrames) End();
        else { probe.AtUpdate[2] = End; other.Step(Frames.Dt); }

        // The entries are the first step inside StartRoutine, the step of the gym's frame and the
        // finally block. They are the same in both cases, so the caller's world must not leak into
        // the routine.
        Assert.Equal(new[] { "gym", "gym", "stop gym" }, seen);
    }

    [Fact]
    public void A_routine_started_between_frames_can_tween_a_material_no_renderer_holds()
    {
        var world = new World();
        var owner = world.CreateObject("sign").AddComponent<Owner>();
        var glow = new Material("glow", new Color(0f, 0f, 0f, 1f));
        IEnumerator<Wait> Fade()
        {
            // No renderer links this material to a world, so the current world is what the tween
            // can go by.
            glow.TweenColor(Material.BaseColorProperty, new Color(1f, 1f, 1f, 1f), 0.1f);
            yield return Wait.NextFrame;
        }

        owner.StartRoutine(Fade());
        // Ten frames of 1/60 s are about 0.167 s, enough for the tween of 0.1 s to reach its end.
        world.Step(Frames.Dt, 10);

        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(1f, glow.GetColor(Material.BaseColorProperty).R, 3);
    }
}
