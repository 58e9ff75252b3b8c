/*
 * Checks how agents and the walkable floor take a rebake after the level has changed. Each test
 * builds a NavTestLevel, bakes it, changes its boxes and bakes again, either at once through
 * Rebake or in the next step through RequestRebake. The outcome is read from the agent's path and
 * position, from FindPath and IsWalkable, and from the counters PathsPlanned and BakeVersion.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

public class RebakeTests
{
    private const float Radius = NavTestLevel.AgentRadius;

    // The game hands most destinations over again every frame, before the navigation step notices a new floor.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Furniture_placed_across_a_walk_sends_the_agent_around_it_after_a_rebake(bool handedEveryFrame)
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(new Vector3(-6, 0, 0));
        var goal = new Vector3(6, 0, 0);
        agent.SetDestination(goal);
        // Thirty steps put the agent on its way along z = 0, with a path planned on the old floor,
        // before the box closes that line from z = -2 to z = 2.
        level.Step(30);

        // A bought zone shows a new machine right on the agent's line.
        level.Box("new machine", 0, 0, 1, 4);
        level.Navigation.Rebake();
        Assert.False(level.Navigation.IsWalkable(Vector3.Zero));

        float closest = float.PositiveInfinity;
        level.StepUntil(() =>
        {
            if (handedEveryFrame) agent.SetDestination(goal);
            closest = MathF.Min(closest, level.ClearanceFromBoxes(agent.Transform.Position));
            return !agent.HasPath;
        }, 600, "arriving");
        Assert.True(closest >= Radius - 1e-3f, $"Came within {closest:0.000} m of the new machine.");
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
        // One plan for the first SetDestination and one for the path the machine blocked; handing
        // over the same goal each frame must add none.
        Assert.Equal(2, level.Navigation.PathsPlanned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_that_stays_clear_after_a_rebake_is_kept(bool handedEveryFrame)
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(new Vector3(-6, 0, 0));
        var goal = new Vector3(6, 0, 0);
        agent.SetDestination(goal);
        level.Step(10);

        level.Box("plant far away", 0, 8, 1, 1);
        level.Navigation.Rebake();
        level.StepUntil(() =>
        {
            if (handedEveryFrame) agent.SetDestination(goal);
            return !agent.HasPath;
        }, 600, "arriving");
        // The plant stands 8 m beside the walk, so the first plan has to last to the end.
        Assert.Equal(1, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void Opening_a_room_lets_a_waiting_agent_reach_the_destination_it_was_given()
    {
        var level = new NavTestLevel();
        level.ClosedRoom(4, 0, inner: 2f);
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(4, 0, 0);
        agent.SetDestination(goal);
        level.StepUntil(() => !agent.HasPath, 600, "waiting by the closed room");
        // The flag outlives the path: the agent has stopped at the end of the way it could go and
        // still reports that it fell short.
        Assert.True(agent.IsPathPartial);

        // The room is bought: its west wall gives way to an opening.
        level.World.FindObject("room west")!.SetActive(false);
        level.Navigation.RequestRebake();
        level.Navigation.RequestRebake();
        // Read after both requests: the bake has to happen in the next step, and the two requests
        // have to share it.
        int version = level.Navigation.BakeVersion;
        level.Step();
        Assert.Equal(version + 1, level.Navigation.BakeVersion);

        // No new SetDestination is given; the agent has to set off again for the goal it kept.
        level.StepUntil(() => !agent.HasPath, 600, "walking into the room");
        Assert.False(agent.IsPathPartial);
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
    }

    public static TheoryData<string, Func<BoxCollider, SceneObject>> Removals() => new()
    {
        { "its collider", wall => wall },
        { "its object", wall => wall.GameObject },
        { "the object holding it", wall => wall.Transform.Parent!.GameObject },
    };

    // A wall knocked down in a frame is still in the scene until that frame ends; the floor baked
    // in the same frame must already leave it out, or nothing bakes the opening again.
    [Theory]
    [MemberData(nameof(Removals))]
    public void A_wall_destroyed_in_the_frame_of_the_rebake_is_left_off_the_new_floor(string what, Func<BoxCollider, SceneObject> destroyed)
    {
        foreach (bool requested in new[] { false, true })
        {
            // At half size 6 the level is 12 m wide, as long as the partition, so its two sides
            // are cut off from each other until the wall is gone.
            var level = new NavTestLevel(halfSize: 6f);
            var holder = level.World.CreateObject("room shell");
            var wall = level.Box("partition", 0, 0, 0.3f, 12f);
            wall.Transform.SetParent(holder.Transform, worldPositionStays: true);
            var nav = level.Bake();
            var path = new List<Vector3>();
            // FindPath returns true even when the goal is out of reach; the out value tells
            // whether the path gets all the way.
            Assert.True(nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path, out bool before));
            Assert.False(before);

            level.World.Destroy(destroyed(wall));
            if (requested) { nav.RequestRebake(); level.Step(); }
            else nav.Rebake();
            // One more step ends the frame that destroyed the wall; the floor must stay open
            // without another bake being asked for.
            level.Step();

            Assert.True(nav.IsWalkable(Vector3.Zero), $"{what}, {(requested ? "requested" : "rebaked at once")}");
            Assert.True(nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path, out bool after) && after, what);
            Assert.Single(path);
        }
    }
}
