using System.Numerics;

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
        Assert.True(agent.IsPathPartial);

        // The room is bought: its west wall gives way to an opening.
        level.World.FindObject("room west")!.SetActive(false);
        level.Navigation.RequestRebake();
        level.Navigation.RequestRebake();
        int version = level.Navigation.BakeVersion;
        level.Step();
        Assert.Equal(version + 1, level.Navigation.BakeVersion);

        level.StepUntil(() => !agent.HasPath, 600, "walking into the room");
        Assert.False(agent.IsPathPartial);
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, goal) < 0.01f);
    }
}
