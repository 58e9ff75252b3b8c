using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

public class NavAgentWalkingTests
{
    private const float Radius = NavTestLevel.AgentRadius;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Agent_walks_around_the_wall_keeping_clear_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        var level = new NavTestLevel(halfSize: 7f);
        level.Box("wall", 0, 0, 0.4f, 6);
        level.Bake();
        var agent = level.Agent(new Vector3(-4, 0, 0), a => a.StoppingDistance = stoppingDistance);
        var goal = new Vector3(4, 0, 0);
        Assert.True(agent.SetDestination(goal));

        float closest = float.PositiveInfinity, fastest = 0f;
        level.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, level.ClearanceFromBoxes(p));
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            Assert.Equal(0f, p.Y);
            return !agent.HasPath;
        }, maxFrames: 600, "arriving");

        float left = NavTestLevel.FlatDistance(agent.Transform.Position, goal);
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.01f);
        Assert.True(closest >= Radius - 1e-3f, $"The agent came within {closest:0.000} m of the wall.");
        Assert.InRange(fastest, agent.Speed - 0.01f, agent.Speed + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);

        var standing = agent.Transform.Position;
        level.Step(30);
        Assert.Equal(standing, agent.Transform.Position);
    }

    // Braking, the last steps shrink toward nothing; far out a float's step is a centimetre or more, and a
    // step smaller than half of it is lost, so the agent must still get there rather than stand short for good.
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(1e5f, 8f)]
    [InlineData(2e5f, 8f)]
    [InlineData(1e6f, 8f)]
    [InlineData(2e5f, 2f)]
    public void An_agent_braking_far_from_the_origin_still_arrives(float far, float acceleration)
    {
        var world = new World();
        var origin = new Vector3(far, 0f, -far);
        world.Navigation.Bake(new Liftwell.Engine.Navigation.NavBakeSettings
        {
            Min = new Vector2(far - 10f, -far - 10f),
            Max = new Vector2(far + 10f, -far + 10f),
        });
        var go = world.CreateObject("agent");
        go.Transform.Position = origin;
        var agent = go.AddComponent<Liftwell.Engine.Navigation.NavAgent>(a => a.Acceleration = acceleration);
        var goal = origin + new Vector3(5f, 0f, 3f);
        agent.SetDestination(goal);

        for (int frame = 0; frame < 600 && agent.HasPath; frame++) world.Step(NavTestLevel.Frame);
        Assert.False(agent.HasPath, $"The agent stands {NavTestLevel.FlatDistance(agent.Transform.Position, goal):0.000} m short of its destination after ten seconds.");
        Assert.Equal(goal, agent.Transform.Position); // on the point itself, not a float's step beside it
    }

    // Far out a float's step is centimetres, and a step's share across a shallow leg is smaller than half of
    // it: rounded away frame after frame, the agent would walk along the axis and leave its leg (and the
    // clearance the floor keeps around it) by decimetres.
    [Theory]
    [InlineData(0f)]
    [InlineData(1e4f)]
    [InlineData(1e5f)]
    [InlineData(1e6f)]
    public void An_agent_far_from_the_origin_keeps_to_its_straight_leg(float far)
    {
        var world = new World();
        var origin = new Vector3(far, 0f, far);
        world.Navigation.Bake(new Liftwell.Engine.Navigation.NavBakeSettings { Min = new Vector2(far - 20f, far - 20f), Max = new Vector2(far + 20f, far + 20f) });
        var go = world.CreateObject("agent");
        go.Transform.Position = origin;
        var agent = go.AddComponent<Liftwell.Engine.Navigation.NavAgent>();
        var leg = new Vector2(12f, 0.4f); // one straight leg across open floor, 2 degrees off the x axis
        agent.SetDestination(origin + new Vector3(leg.X, 0f, leg.Y));
        float floatStep = MathF.BitIncrement(far) - far;

        double worst = 0;
        for (int frame = 0; frame < 600 && agent.HasPath; frame++)
        {
            world.Step(NavTestLevel.Frame);
            var p = go.Transform.Position;
            double x = (double)p.X - origin.X, z = (double)p.Z - origin.Z;
            worst = Math.Max(worst, Math.Abs(x * leg.Y - z * leg.X) / leg.Length());
        }
        Assert.False(agent.HasPath);
        Assert.True(worst <= Math.Max(1e-3, floatStep), $"At {far} m out the agent strayed {worst:0.000} m from its leg.");
    }

    [Fact]
    public void Agent_speeds_up_at_its_acceleration_and_reports_a_velocity_along_the_path()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero, a => { a.Speed = 4f; a.Acceleration = 6f; });
        agent.SetDestination(new Vector3(8, 0, 0));

        level.Step();
        Assert.Equal(6f * NavTestLevel.Frame, agent.Velocity.X, 4);
        Assert.Equal(0f, agent.Velocity.Z, 4);
        float remaining = agent.RemainingDistance;
        level.Step(60);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.True(agent.RemainingDistance < remaining);
        Assert.Equal(8f - agent.Transform.Position.X, agent.RemainingDistance, 3);

        // It brakes at its acceleration: never faster than what still stops it at the goal.
        level.StepUntil(() =>
        {
            // The speed of a frame is chosen with the distance left before that frame's step.
            float v = agent.Velocity.Length();
            float brakeLimit = MathF.Sqrt(2f * 6f * (agent.RemainingDistance + v * NavTestLevel.Frame)) + 1e-3f;
            Assert.True(v <= brakeLimit, $"{v:0.00} m/s with {agent.RemainingDistance:0.000} m left.");
            return !agent.HasPath;
        }, 300, "arriving");
    }

    [Fact]
    public void Agent_turns_about_y_at_its_angular_speed_until_it_faces_where_it_walks()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero, a => { a.AngularSpeed = 90f; a.Speed = 1f; });
        agent.SetDestination(new Vector3(-8, 0, 0)); // walks along -x while facing +z

        level.Step(30);
        var halfway = agent.Transform.Forward;
        Assert.Equal(-MathF.Sin(MathF.PI / 4), halfway.X, 2);
        Assert.Equal(MathF.Cos(MathF.PI / 4), halfway.Z, 2);

        level.Step(60);
        Assert.Equal(-1f, agent.Transform.Forward.X, 3);
        Assert.Equal(1f, agent.Transform.Up.Y, 4);

        // From -x to a little east of -z (across the half turn) it turns the short way, through south-west,
        // not three quarters round through +z.
        var at = agent.Transform.Position;
        agent.SetDestination(new Vector3(at.X + 1, 0, at.Z - 6));
        level.Step(30);
        var turning = agent.Transform.Forward;
        Assert.Equal(-MathF.Sin(MathF.PI / 4), turning.X, 2);
        Assert.Equal(-MathF.Cos(MathF.PI / 4), turning.Z, 2);
    }

    [Fact]
    public void An_agent_tilted_by_someone_else_while_facing_its_way_is_set_upright_at_its_next_step()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero, a => a.Speed = 1f);
        agent.SetDestination(new Vector3(0, 0, 8)); // straight ahead: no turn is needed
        level.Step(10);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);

        agent.Transform.Rotation = Rotations.FromEulerDegrees(20, 0, 0); // pitched forward, still facing +z
        level.Step();

        Assert.Equal(1f, agent.Transform.Up.Y, 4);
        Assert.Equal(1f, agent.Transform.Forward.Z, 4);
    }

    [Fact]
    public void Agent_sent_into_a_closed_room_stops_at_the_nearest_reachable_point()
    {
        var level = new NavTestLevel(halfSize: 7f);
        level.ClosedRoom(3, 0, inner: 2f);
        level.Bake();
        var agent = level.Agent(new Vector3(-4, 0, 2));
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        Assert.True(agent.IsPathPartial);

        level.StepUntil(() => !agent.HasPath, 600, "stopping by the room");
        var p = agent.Transform.Position;
        Assert.True(level.ClearanceFromBoxes(p) >= Radius - 1e-3f);
        Assert.InRange(NavTestLevel.FlatDistance(p, new Vector3(3, 0, 0)), 1.2f + Radius, 1.2f + Radius + 0.3f);
        Assert.Equal(1, level.Navigation.PathsPlanned);
    }

    [Fact]
    public void Agents_never_cross_obstacles_over_many_walks()
    {
        var level = new NavTestLevel(halfSize: 8f, seed: 7);
        level.Box("desk", -3, 2, 3, 1);
        level.Box("machine", 2, -2, 1.5f, 2.5f);
        level.Box("long wall", 0, 5, 10, 0.2f);
        level.Box("pillar", 4, 3, 0.6f, 0.6f);
        level.ClosedRoom(-4, -4, inner: 1.5f);
        level.Bake();
        var agents = new List<Liftwell.Engine.Navigation.NavAgent>();
        for (int i = 0; i < 6; i++) agents.Add(level.Agent(new Vector3(-6 + 2 * i, 0, 7), a => a.Speed = 5f));

        var random = level.World.Random;
        float closest = float.PositiveInfinity;
        int walks = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            foreach (var agent in agents)
            {
                if (agent.HasPath) continue;
                agent.SetDestination(new Vector3(random.Range(-7.5f, 7.5f), 0, random.Range(-7.5f, 7.5f)));
                walks++;
            }
            level.Step();
            foreach (var agent in agents) closest = MathF.Min(closest, level.ClearanceFromBoxes(agent.Transform.Position));
        }
        Assert.True(walks > 40, $"Only {walks} walks happened.");
        Assert.True(closest >= Radius - 1e-3f, $"An agent came within {closest:0.000} m of an obstacle.");
    }
}
