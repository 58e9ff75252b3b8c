using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

public class NavAgentReplanTests
{
    /// <summary>How the destination handed to the agent every frame drifts from the first one.</summary>
    public static TheoryData<string, Func<int, Vector3>, int> RepeatedDestinations() => new()
    {
        { "the same point every frame", _ => new Vector3(5, 0, 1.1f), 1 },
        { "jitter of a few centimetres", f => new Vector3(5 + 0.04f * MathF.Sin(f), 0.3f, 1.1f + 0.04f * MathF.Cos(f)), 1 },
        { "drift inside one cell", f => new Vector3(5.02f + 0.2f * Math.Min(f, 60) / 60f, 0, 1.1f), 1 },
    };

    [Theory]
    [MemberData(nameof(RepeatedDestinations))]
    public void Setting_a_nearby_destination_every_frame_plans_once_and_still_arrives(string what, Func<int, Vector3> destinationAt, int plans)
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 5);
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0));
        var nav = level.Navigation;

        int frame = 0;
        for (; frame < 400; frame++)
        {
            Assert.True(agent.SetDestination(destinationAt(frame)));
            level.Step();
        }
        Assert.Equal(plans, nav.PathsPlanned);
        Assert.False(agent.HasPath, what);
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, destinationAt(frame)) < 0.1f, $"{what}: ended at {agent.Transform.Position}.");
    }

    [Fact]
    public void Chasing_a_walking_target_plans_only_when_it_enters_another_cell()
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 5);
        level.Bake();
        var chaser = level.Agent(new Vector3(-5, 0, 0), a => a.Speed = 3f);
        var nav = level.Navigation;

        int frames = 0, cellChanges = 0;
        var target = new Vector3(5, 0, -3);
        int previousCell = int.MinValue;
        level.StepUntil(() =>
        {
            target.Z += 1f * NavTestLevel.Frame; // the target strolls north at 1 m/s
            int cell = (int)MathF.Floor((target.Z + 10f) / 0.25f);
            if (cell != previousCell) { cellChanges++; previousCell = cell; }
            chaser.SetDestination(target);
            frames++;
            return NavTestLevel.FlatDistance(chaser.Transform.Position, target) < 0.3f;
        }, 900, "catching the target");

        Assert.True(nav.PathsPlanned <= cellChanges, $"{nav.PathsPlanned} plans for {cellChanges} cells entered over {frames} frames.");
        Assert.True(nav.PathsPlanned < frames / 10, $"{nav.PathsPlanned} plans in {frames} frames.");
    }

    [Fact]
    public void A_new_destination_in_another_cell_is_planned_at_once()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(3, 0, 0));
        level.Step(5);
        Assert.True(agent.SetDestination(new Vector3(-3, 0, 2)));
        Assert.Equal(2, level.Navigation.PathsPlanned);
        Assert.Equal(new Vector3(-3, 0, 2), agent.GetCorner(agent.CornerCount - 1));
    }

    /// <summary>Holds its object on a seat whenever it comes near, the way a bench seats a waiting client.</summary>
    private sealed class SeatHolder : Behaviour
    {
        public Vector3 Seat;
        public int HeldFrames;

        protected internal override void Update()
        {
            if (Vector3.Distance(Transform.Position, Seat) >= 0.8f) return;
            Transform.Position = Seat;
            HeldFrames++;
        }
    }

    [Fact]
    public void A_client_held_on_a_seat_inside_the_bench_margin_is_not_fought_over()
    {
        var level = new NavTestLevel();
        level.Box("bench", 0, 0, 3, 0.6f);
        level.Bake();
        var seat = new Vector3(0.5f, 0.45f, 0.1f);
        var client = level.Agent(new Vector3(0, 0, 4));
        var holder = client.GameObject.AddComponent<SeatHolder>(h => h.Seat = seat);

        int frame = 0;
        level.StepUntil(() => { client.SetDestination(seat); frame++; return holder.HeldFrames > 0; }, 600, "sitting down");
        int plans = level.Navigation.PathsPlanned;
        for (int i = 0; i < 120; i++)
        {
            client.SetDestination(seat);
            level.Step();
            Assert.Equal(seat, client.Transform.Position);
        }
        Assert.True(level.Navigation.PathsPlanned - plans <= 1, $"{level.Navigation.PathsPlanned - plans} plans while seated.");
        Assert.False(client.HasPath);
    }

    [Fact]
    public void Repeated_plans_between_the_same_cells_come_from_the_cache()
    {
        var level = new NavTestLevel();
        level.Box("reception desk", 0, 0, 4, 0.5f);
        level.Bake();
        var nav = level.Navigation;
        for (int i = 0; i < 5; i++)
        {
            var client = level.Agent(new Vector3(0.01f * i, 0, -6), name: $"client {i}");
            client.SetDestination(new Vector3(0.02f * i, 0, 5));
        }
        Assert.Equal(5, nav.PathsPlanned);
        Assert.Equal(1, nav.PathSearches);
    }
}
