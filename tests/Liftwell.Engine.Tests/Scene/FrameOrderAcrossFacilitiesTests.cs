/*
 * Steps a World frame by frame and checks in which frame the work of one facility shows up in
 * another. Both theories first let some frames pass so that the set-up settles, then act once from
 * a probe's hook and note the frame count at that moment. The first compares the frame of a
 * collider's change with the frame of its trigger entry. The second asks for a routine, a task and
 * two tweens together and compares the frames in which they end. The acting functions guard
 * themselves, because the hooks that call them fire again in later frames.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Physics;
using Liftwell.Engine.Tweens;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// What each phase of a frame sees of what the others did: the frame order as a caller lives it, across the
/// facilities (physics, routines, tasks, tweens, hooks, destroys).
/// </summary>
public class FrameOrderAcrossFacilitiesTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// The frame number stands before the colon so that it can be split off and parsed again, as in
    /// "6:entered".
    /// </summary>
    private string Mark(string what) => $"{world.Time.FrameCount}:{what}";

    /// <summary>Every way a collider comes into a volume during a frame is seen by the next frame's physics, before its hooks.</summary>
    [Theory]
    [InlineData("enabled in update")]
    [InlineData("enabled in late update")]
    [InlineData("moved in update")]
    [InlineData("moved by a tween")]
    [InlineData("moved by a routine")]
    [InlineData("switched on by a task")]
    [InlineData("created in late update")]
    public void A_collider_brought_into_a_volume_during_a_frame_enters_it_at_the_next_physics_step(string how)
    {
        var zone = PhysicsFixture.Box(world, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, isStatic: true);
        zone.GameObject.AddComponent<TriggerRecorder>(r => { r.Journal = journal; r.OnEnter = _ => journal.Add(Mark("entered")); });
        var driver = Create(world, hooks, "driver");
        world.Step(Frame);
        world.Step(Frame);

        long acted = 0;
        BoxCollider? ball = null;
        if (how is not "created in late update")
        {
            // Colliders that will be switched on already lie at the zone's centre but are off;
            // those that will be moved start 10 units away. Either way only the later act can
            // cause an entry.
            bool inside = how.StartsWith("enabled") || how.StartsWith("switched");
            ball = PhysicsFixture.Box(world, "Ball", inside ? Vector3.Zero : new Vector3(10, 0, 0), Vector3.One);
            if (how.StartsWith("enabled")) ball.Enabled = false;
            if (how.StartsWith("switched")) ball.GameObject.SetActive(false);
        }
        world.Step(Frame);
        world.Step(Frame);
        // Without this check an entry caused by the set-up could pass for the one under test.
        Assert.DoesNotContain(journal, l => l.EndsWith("entered"));

        bool done = false;
        void Act()
        {
            if (done) return;
            done = true;
            acted = world.Time.FrameCount;
            switch (how)
            {
                case "enabled in update":
                case "enabled in late update": ball!.Enabled = true; break;
                case "moved in update": ball!.Transform.Position = Vector3.Zero; break;
                // A tween of zero length leaves acted at the asking frame, so the ball must be in
                // place before the next frame's physics.
                case "moved by a tween": ball!.Transform.TweenPosition(Vector3.Zero, 0f); break;
                // The routine and the task wait a frame before they act, so they overwrite acted
                // with the frame of the real change.
                case "moved by a routine": driver.StartRoutine(MoveLater(ball!.Transform, () => acted = world.Time.FrameCount)); break;
                case "switched on by a task": world.Tasks.Run(async () => { await world.Tasks.NextFrame(); acted = world.Time.FrameCount; ball!.GameObject.SetActive(true); }); break;
                case "created in late update": ball = PhysicsFixture.Box(world, "Ball", Vector3.Zero, Vector3.One); break;
            }
        }
        if (how.Contains("late update")) driver.OnLateUpdateDo = _ => Act();
        else driver.OnUpdateDo = _ => Act();
        // Added after the assignments above, since a plain assignment would drop it. In the update
        // cases it therefore notes its line after Act has run.
        driver.OnUpdateDo += _ => journal.Add(Mark("update"));

        // Four frames cover the act, a one-frame wait, the entry after it and a spare frame in
        // which a second entry would show.
        for (int i = 0; i < 4; i++) world.Step(Frame);

        var entered = journal.Where(l => l.EndsWith("entered")).ToList();
        Assert.True(entered.Count == 1, $"{how}: {string.Join(", ", journal)}");
        long frameOfEnter = long.Parse(entered[0].Split(':')[0]);
        Assert.True(frameOfEnter == acted + 1, $"{how}: acted in frame {acted}, journal {string.Join(", ", journal)}");
        // Entered before the hooks of that frame ran.
        int at = journal.IndexOf(entered[0]);
        // The line right after the entry must be the same frame's update, which proves that
        // physics ran ahead of the hooks.
        Assert.Equal($"{frameOfEnter}:update", journal[at + 1]);
    }

    /// <summary>A second of game time asked for in any hook, by a routine, a task or a tween, ends in the same frame.</summary>
    [Theory]
    [InlineData("update", 0.5f)]
    [InlineData("late update", 0.5f)]
    [InlineData("update", 1f)]
    [InlineData("late update", 1f)]
    [InlineData("start", 1f)]
    [InlineData("late update", 0.25f)]
    public void A_wait_of_game_time_ends_in_the_same_frame_whichever_facility_counts_it(string hook, float timeScale)
    {
        world.Time.TimeScale = timeScale;
        var driver = Create(world, hooks, "driver");
        var target = world.CreateObject("Target");
        world.Step(Frame);
        world.Step(Frame);
        long asked = -1;
        var ended = new Dictionary<string, long>();
        void Ask()
        {
            // The hook fires again in later frames; a second request would restart the waits and
            // move the starting frame.
            if (asked >= 0) return;
            asked = world.Time.FrameCount;
            driver.StartRoutine(Seconds(1f, () => ended["routine"] = world.Time.FrameCount));
            world.Tasks.Run(async () => { await world.Tasks.Delay(1000); ended["task"] = world.Time.FrameCount; });
            target.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => ended["tween"] = world.Time.FrameCount);
            // Half a second of delay and half a second of movement add up to the same one second
            // as the other three.
            target.Transform.TweenLocalScale(Vector3.One * 2, 0.5f).SetDelay(0.5f).OnComplete(() => ended["delayed tween"] = world.Time.FrameCount);
        }
        if (hook == "start")
        {
            // Created only now because the driver's own start hook ran during the two frames
            // above.
            var late = Create(world, hooks, "late");
            late.OnStartDo = _ => Ask();
        }
        else if (hook == "update") driver.OnUpdateDo = _ => Ask();
        else driver.OnLateUpdateDo = _ => Ask();

        // Room for two seconds of game time and ten frames more, so a wait that never ends fails
        // the count below instead of looping forever.
        int limit = (int)(2 / (Frame * timeScale)) + 10;
        for (int i = 0; i < limit && ended.Count < 4; i++) world.Step(Frame);

        Assert.Equal(4, ended.Count);
        // Game time per frame is Frame times the scale, so a scale of 0.5 doubles the frames
        // needed. Rounding absorbs the float error of the division.
        long expected = asked + (long)MathF.Round(1f / (Frame * timeScale));
        foreach (var (what, frame) in ended) Assert.True(frame == expected, $"{what} asked in frame {asked} ended in frame {frame}, not {expected}: {string.Join(", ", ended)}");
    }

    private static IEnumerator<Wait> Seconds(float seconds, Action ended)
    {
        yield return Wait.Seconds(seconds);
        ended();
    }

    /// <summary>
    /// Moves first and reports afterwards, both in the frame in which the wait ends.
    /// </summary>
    private static IEnumerator<Wait> MoveLater(Transform t, Action moved)
    {
        yield return Wait.NextFrame;
        t.Position = Vector3.Zero;
        moved();
    }
}
