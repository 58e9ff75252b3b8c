/*
 * Checks how a walking agent behaves when something outside its path following interferes:
 * stopping, disabling, carrying, teleporting, warping, broken values and destinations given at
 * awkward times. A typical test bakes a NavTestLevel, sets a destination, steps until the agent is
 * under way, interferes, and then steps on until it arrives. PathsPlanned tells a path that was
 * kept from one planned anew, and the world's log shows that a problem is reported once and not at
 * each step. Positions are often compared exactly, because an agent that must stand still may not
 * write even a tiny change.
 */
using System.Numerics;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Navigation;

namespace Liftwell.Engine.Tests.Navigation;

public class NavAgentControlTests
{
    private const float Radius = NavTestLevel.AgentRadius;

    [Fact]
    public void A_stopped_agent_keeps_its_path_without_moving_and_walks_on_when_released()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        var goal = new Vector3(6, 0, 0);
        agent.SetDestination(goal);
        level.Step(20);

        agent.IsStopped = true;
        // One step passes before the position is taken, so the stop may take effect during that
        // step; after it the agent may not move at all.
        level.Step();
        var held = agent.Transform.Position;
        level.Step(60);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        level.StepUntil(() => !agent.HasPath, 300, "arriving after release");
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
        // Still the one plan from SetDestination: release carries on along the kept path.
        Assert.Equal(1, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void A_disabled_agent_that_was_not_moved_resumes_its_path_without_planning()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(6, 0, 0));
        level.Step(20);

        agent.Enabled = false;
        // Taken with no step after disabling, so the agent must not move again from that very
        // moment.
        var held = agent.Transform.Position;
        level.Step(60);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A disabled agent no longer counts among the navigation's agents, though it keeps its
        // path for later.
        Assert.Equal(0, level.Navigation.AgentCount);

        agent.Enabled = true;
        level.StepUntil(() => !agent.HasPath, 300, "arriving after re-enabling");
        Assert.Equal(1, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void A_carried_agent_follows_its_carrier_and_walks_on_from_where_it_is_set_down()
    {
        var level = new NavTestLevel();
        // The wall spans x from -0.2 to 0.2 and z from -4 to 4, so getting from one side to the
        // other means walking round an end.
        level.Box("wall", 0, 0, 0.4f, 8);
        level.Bake();
        var client = level.Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(-5, 0, 3);
        client.SetDestination(goal);
        level.Step(10);

        // A carrier picks the client up: the client's agent is switched off and it rides on the carrier's stack.
        var carrier = level.World.CreateObject("carrier");
        carrier.Transform.Position = client.Transform.Position;
        client.Enabled = false;
        client.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        client.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        // 120 steps of 8/120 m carry the client 8 m, from about x = -5 to about x = 3, which is
        // past the wall.
        for (int i = 0; i < 120; i++)
        {
            carrier.Transform.Position += new Vector3(8f / 120f, 0, 0); // straight through the wall, as a carrier may not
            level.Step();
            // Exact equality shows that the disabled agent does not write its own position over
            // the one it gets from its parent.
            Assert.Equal(carrier.Transform.Position + new Vector3(0, 1.2f, 0), client.Transform.Position);
        }

        // Set down east of the wall: the same destination now lies behind it.
        client.Enabled = true;
        // Keeping the world position leaves the client 1.2 m up, so the agent has to bring itself
        // down to the floor; the check for height 0 below relies on that.
        client.Transform.SetParent(null, worldPositionStays: true);
        // The goal is the same as before, but the old path started west of the wall. It must be
        // planned again, which makes the second of the two plans counted below.
        Assert.True(client.SetDestination(goal));
        float closest = float.PositiveInfinity;
        level.StepUntil(() =>
        {
            // The stop condition doubles as a probe: it records the smallest clearance seen during
            // the walk, so a brush with the wall shows up even if the agent ends in the right
            // place.
            closest = MathF.Min(closest, level.ClearanceFromBoxes(client.Transform.Position));
            return !client.HasPath;
        }, 900, "walking back round the wall");
        Assert.True(NavTestLevel.FlatDistance(client.Transform.Position, goal) < 0.01f);
        Assert.True(closest >= Radius - 1e-3f, $"Came within {closest:0.000} m of the wall on the way back.");
        Assert.Equal(0f, client.Transform.Position.Y);
        Assert.Equal(2, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void An_agent_moved_by_someone_else_while_walking_plans_again_from_where_it_stands()
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 8);
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(-5, 0, 3));
        level.Step(10);

        // No new destination follows, so the agent itself has to notice the jump; walking on along
        // the old path would lead it through the wall.
        agent.Transform.Position = new Vector3(4, 0, 0); // teleported across the wall
        float closest = float.PositiveInfinity;
        level.StepUntil(() =>
        {
            closest = MathF.Min(closest, level.ClearanceFromBoxes(agent.Transform.Position));
            return !agent.HasPath;
        }, 900, "arriving");
        Assert.True(closest >= Radius - 1e-3f);
        Assert.Equal(2, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void An_agent_whose_object_is_put_nowhere_says_so_once_and_walks_on_when_put_back()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0), name: "client 7");
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);
        level.Step(10);

        agent.Transform.Position = new Vector3(float.NaN, 0, 0); // a broken tween, say
        // Thirty steps with the position still broken must give one error, not thirty.
        level.Step(30);
        Assert.Equal(1, level.World.Log.ErrorCount);
        Assert.Contains("client 7", level.World.Log.Entries[^1].Message);
        Assert.False(agent.HasPath);
        Assert.True(float.IsNaN(agent.Transform.Position.X), "the agent wrote a place of its own making");

        agent.Transform.Position = new Vector3(0, 0, 2);
        // HasPath is already false while the agent is nowhere, so that alone would end the wait
        // too soon; the check on X makes sure it has walked on from 0.
        level.StepUntil(() => !agent.HasPath && agent.Transform.Position.X > 4, 600, "arriving once put back");
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
        Assert.Equal(1, level.World.Log.ErrorCount);
    }

    /// <summary>
    /// Pairs each property's name with its setter, because the test also expects that name in the
    /// logged message.
    /// </summary>
    public static TheoryData<string, Action<NavAgent, float>> Settings() => new()
    {
        { nameof(NavAgent.Speed), (a, v) => a.Speed = v },
        { nameof(NavAgent.Acceleration), (a, v) => a.Acceleration = v },
        { nameof(NavAgent.AngularSpeed), (a, v) => a.AngularSpeed = v },
        { nameof(NavAgent.StoppingDistance), (a, v) => a.StoppingDistance = v },
    };

    // A tuning value read as not a number (a damaged file, 0/0 in a formula) must not throw the character off the map.
    [Theory]
    [MemberData(nameof(Settings))]
    public void An_agent_with_a_setting_that_is_not_a_number_says_so_once_stands_and_walks_on_when_mended(string setting, Action<NavAgent, float> set)
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0), name: "client 9");
        var goal = new Vector3(5, 0, 3);
        agent.SetDestination(goal);
        level.Step(10);
        var stood = agent.Transform.Position;
        // Remembers the value to put back later. The last arm serves StoppingDistance, the one
        // name from Settings not listed above it.
        float original = setting switch
        {
            nameof(NavAgent.Speed) => agent.Speed,
            nameof(NavAgent.Acceleration) => agent.Acceleration,
            nameof(NavAgent.AngularSpeed) => agent.AngularSpeed,
            _ => agent.StoppingDistance,
        };

        set(agent, float.NaN);
        level.Step(30);
        Assert.Equal(1, level.World.Log.ErrorCount);
        Assert.Contains("client 9", level.World.Log.Entries[^1].Message);
        Assert.Contains(setting, level.World.Log.Entries[^1].Message);
        // The agent must stand exactly where it was before the value went bad, so not even the
        // first step with NaN may move it.
        Assert.Equal(stood, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        set(agent, original);
        // The path has to survive the bad spell: had it been dropped, this condition would be met
        // early and the distance check below would fail.
        level.StepUntil(() => !agent.HasPath, 600, "arriving once mended");
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
        Assert.Equal(1, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_destination_given_while_disabled_is_walked_to_once_enabled()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.Enabled = false;
        // Accepted although the agent is disabled; the walk itself waits until it is enabled.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        level.Step(30);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.Enabled = true;
        // Having no path could also mean that none was ever followed, so the destination and the
        // position are checked with it.
        level.StepUntil(() => agent.HasDestination && !agent.HasPath && agent.Transform.Position.Z > 3.99f, 300, "arriving");
    }

    [Fact]
    public void A_destination_given_before_the_bake_is_walked_to_after_it()
    {
        var level = new NavTestLevel();
        var agent = level.Agent(Vector3.Zero);
        // False means that no path could be planned yet, but the destination is remembered: after
        // the bake the agent walks there without a second call.
        Assert.False(agent.SetDestination(new Vector3(4, 0, 0)));
        Assert.Equal(1, level.World.Log.WarningCount);
        level.Step(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        level.Bake();
        level.StepUntil(() => agent.Transform.Position.X > 3.99f, 300, "arriving after the bake");
    }

    [Fact]
    public void Destinations_given_again_and_again_before_the_bake_are_said_once_and_allocate_nothing_more()
    {
        // A gym built to be baked later (side by side with others, say) steers its agents every frame meanwhile.
        var level = new NavTestLevel();
        var agent = level.Agent(Vector3.Zero);
        // The first call logs the warning and may allocate for it, so it is made before the
        // measurement starts.
        agent.SetDestination(new Vector3(4, 0, 0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The goal shifts by 0.01 each time, so the calls cannot be passed over as repeats of the
        // same destination.
        for (int i = 0; i < 100; i++) agent.SetDestination(new Vector3(4, 0, i * 0.01f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(1, level.World.Log.WarningCount);
    }

    [Fact]
    public void Reset_path_stands_the_agent_still_and_a_repeated_destination_plans_again()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);
        level.Step(30);

        agent.ResetPath();
        // Taken straight after ResetPath with no step between, so the agent may not coast on with
        // its leftover speed.
        var held = agent.Transform.Position;
        level.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.HasDestination);
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(goal);
        // Counted before any step, so the plan must be made within SetDestination, and the reset
        // must have made it forget that this goal was already given.
        Assert.Equal(2, level.Navigation.PathsPlanned);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_floor_point_and_drops_its_path()
    {
        var level = new NavTestLevel();
        level.Box("machine", 3, 0, 2, 2);
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        // The goal lies away from the machine, so a path that outlived the warp would show as
        // movement in the steps at the end.
        agent.SetDestination(new Vector3(-5, 0, 0));

        // The point is inside the machine, which covers x from 2 to 4 and z from -1 to 1, and
        // above the floor, so both its place and its height must be corrected.
        agent.Warp(new Vector3(3.2f, 1.5f, 0.1f));
        var p = agent.Transform.Position;
        Assert.Equal(0f, p.Y);
        Assert.True(level.Navigation.IsWalkable(p));
        Assert.InRange(level.ClearanceFromBoxes(p), Radius, Radius + 0.4f);
        Assert.False(agent.HasPath);
        level.Step(20);
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void Bad_points_are_refused_with_the_agent_named()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero, name: "trainer 2");
        var e = Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.Contains("trainer 2", e.Message);
        Assert.Throws<ArgumentException>(() => agent.Warp(new Vector3(0, 0, float.PositiveInfinity)));
        // The refused destination left no path, so even corner 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.GetCorner(0));
    }

    [Fact]
    public void An_agent_wider_than_the_baked_radius_is_reported_once()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero, a => a.Radius = 0.6f, name: "big trainer");
        // Switching the agent off and on gives it a second occasion to report its width; the count
        // must stay at 1.
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.Equal(1, level.World.Log.WarningCount);
        Assert.Contains("big trainer", level.World.Log.Entries[^1].Message);
        Assert.Equal(LogLevel.Warning, level.World.Log.Entries[^1].Level);
    }
}
