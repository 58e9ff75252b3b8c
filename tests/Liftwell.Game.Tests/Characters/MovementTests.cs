/*
 * Checks how input becomes movement and how movement becomes the "Speed" a body shows. Joystick
 * deflections go through PlayerController to a Mover, which turns them into a floor direction
 * relative to the main camera and moves either a character controller or a navigation agent. Most
 * tests place a camera, build a character, step the world once and then call OnInput directly,
 * reading the position straight away. The last ones move the transform by hand and read the speed
 * the view was given. xUnit creates the class anew for each case, so no world is shared between
 * them.
 */
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Characters;

public class MovementTests
{
    private readonly World world = new();

    /// <summary>
    /// The controller sits on an object of its own and reaches the character only through the mover
    /// it is given.
    /// </summary>
    private PlayerController Player(Mover mover) =>
        world.CreateObject("Joystick").AddComponent<PlayerController>(p => p.mover = mover);

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void Any_deflection_walks_one_full_step_toward_screen_up(float length)
    {
        TopDownCamera(world);
        var (root, mover, _) = ControllerCharacter(world, speed: 6f);
        var player = Player(mover);
        world.Step(Frame);

        // No world step follows, so the whole move and turn happen inside this call. At 6 m/s one
        // frame is 0.1 m, for a deflection of 0.2 just as for 1: length does not scale the pace.
        player.OnInput(new Vector2(0, length));

        // Screen up is north (+z) for a camera south of the player; one frame's step is speed × dt.
        Assert.Equal(0f, root.Transform.Position.X, 3);
        Assert.Equal(6f * Frame, root.Transform.Position.Z, 4);
        Assert.Equal(1f, Vector3.Dot(root.Transform.Forward, Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(0f, 3f)]       // a stick that reports past its rim
    [InlineData(0f, 1e20f)]    // its squared length overflows
    [InlineData(1e-5f, 1e20f)]
    public void A_deflection_beyond_one_walks_the_same_single_step(float x, float y)
    {
        TopDownCamera(world);
        var (root, mover, _) = ControllerCharacter(world, speed: 6f);
        var player = Player(mover);
        world.Step(Frame);

        // 1e20 squared is beyond the range of a float and becomes infinity, and dividing by that
        // length would give a zero direction. The result must still be the full 0.1 m step north.
        player.OnInput(new Vector2(x, y));

        Assert.Equal(0f, root.Transform.Position.X, 3);
        Assert.Equal(6f * Frame, root.Transform.Position.Z, 4);
        Assert.Equal(1f, Vector3.Dot(root.Transform.Forward, Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.5f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity)]
    public void No_deflection_or_one_that_is_not_a_number_leaves_position_and_facing_unchanged(float x, float y)
    {
        TopDownCamera(world);
        var (root, mover, _) = ControllerCharacter(world);
        // A facing other than the default makes a rotation reset to identity show up as a change.
        // The comparison below is exact, without tolerance.
        root.Transform.Rotation = Rotations.Yaw(30);
        var player = Player(mover);
        world.Step(Frame);

        var before = (root.Transform.Position, root.Transform.Rotation);
        player.OnInput(new Vector2(x, y));
        Assert.Equal(before, (root.Transform.Position, root.Transform.Rotation));
    }

    [Theory]
    [InlineData(0f, 1f)]   // a camera at eye level: screen up is straight up, nothing on the floor
    [InlineData(0f, -1f)]
    public void A_deflection_with_no_direction_on_the_floor_leaves_position_and_facing_unchanged(float x, float y)
    {
        var eye = world.CreateObject("Main Camera");
        // The camera keeps its default rotation and so looks level. Its up axis is then purely
        // vertical and leaves a zero vector once flattened onto the floor, which has no direction
        // to walk or face.
        eye.Transform.Position = new Vector3(0, 1.6f, -10);
        world.Interface.MainCamera = eye.AddComponent<Camera>();
        var (root, mover, _) = ControllerCharacter(world);
        root.Transform.Rotation = Rotations.Yaw(30);
        var player = Player(mover);
        world.Step(Frame);

        var before = (root.Transform.Position, root.Transform.Rotation);
        player.OnInput(new Vector2(x, y));
        Assert.Equal(before, (root.Transform.Position, root.Transform.Rotation));
    }

    [Fact]
    public void Turning_the_camera_turns_the_walking_direction()
    {
        // The same upward deflection as in the first test, with only the camera's yaw changed, so
        // any difference in direction comes from the camera.
        TopDownCamera(world, yawDegrees: 90f);
        var (root, mover, _) = ControllerCharacter(world, speed: 6f);
        var player = Player(mover);
        world.Step(Frame);

        player.OnInput(new Vector2(0, 1));

        // The camera now looks east: screen up walks +x.
        Assert.Equal(6f * Frame, root.Transform.Position.X, 3);
        Assert.Equal(0f, root.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_controller_step_brings_the_character_back_to_the_floor()
    {
        TopDownCamera(world);
        // Starts half a metre above the floor; a purely horizontal move must still end at height
        // 0.
        var (root, mover, _) = ControllerCharacter(world, at: new Vector3(0, 0.5f, 0));
        world.Step(Frame);

        mover.MoveTowards(Vector3.UnitX);

        Assert.Equal(0f, root.Transform.Position.Y, 4);
    }

    [Fact]
    public void Stop_holds_an_agent_and_the_next_move_walks_it_again()
    {
        OpenFloor(world);
        var (root, mover, _, agent) = AgentCharacter(world);
        world.Step(Frame);

        mover.Move(new Vector3(5, 0, 0));
        world.Step(Frame, 10);
        mover.Stop();
        // Taken right after Stop, so even one frame of further gliding would show in the
        // comparison.
        var stoppedAt = root.Transform.Position;
        world.Step(Frame, 10);
        Assert.True(agent.IsStopped);
        Assert.Equal(stoppedAt, root.Transform.Position);

        // The new goal lies the opposite way, so a falling X proves the agent follows it and not
        // the old one. The stopped flag must clear within the call, before any step.
        mover.Move(new Vector3(-5, 0, 0));
        Assert.False(agent.IsStopped);
        world.Step(Frame, 10);
        Assert.True(root.Transform.Position.X < stoppedAt.X);
    }

    [Fact]
    public void Switching_the_mover_switches_its_agent()
    {
        OpenFloor(world);
        var (_, mover, _, agent) = AgentCharacter(world);
        world.Step(Frame);

        // The agent follows at once in both directions; no world step is needed between the switch
        // and the check.
        mover.Enabled = false;
        Assert.False(agent.Enabled);
        mover.Enabled = true;
        Assert.True(agent.Enabled);
    }

    /// <summary>
    /// For the second case: 4 × 0.1² = 0.04, divided by 1/60 s, gives 2.4. A character that stands
    /// still reads 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 2.4f)]
    public void Speed_is_four_times_the_squared_step_over_the_frame_time(float step, float expected)
    {
        var (root, _, view) = ControllerCharacter(world);
        // Two steps at rest come first, so the move below is the only change of position in the
        // measured frame.
        world.Step(Frame);
        world.Step(Frame);

        root.Transform.Position += new Vector3(step, 0, 0);
        world.Step(Frame);

        Assert.Equal(expected, view.Floats["Speed"], 3);
    }

    // The walk or run a body shows must not change with the frame rate of the machine the game runs on:
    // a player running at 6 m/s reads as at 60 frames a second, from 20 to 144 frames a second.
    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void A_steady_pace_gives_the_same_speed_at_any_frame_rate(float frameTime)
    {
        var (root, _, view) = ControllerCharacter(world);
        world.Step(frameTime);
        world.Step(frameTime);

        // The step is 6 m/s times the frame time, so it grows as the rate falls: 0.3 m at 20
        // frames a second, 0.1 m at 60.
        root.Transform.Position += new Vector3(6f * frameTime, 0, 0);
        world.Step(frameTime);

        // Always 4 × 36 / 60 = 2.4, the value the squared step over the frame time gives at 60
        // frames a second. Applied unscaled at 20 frames a second, that formula would give 4 ×
        // 0.3² × 20 = 7.2, so the speed has to depend on the pace and not on the frame time.
        Assert.Equal(4f * 6f * 6f / 60f, view.Floats["Speed"], 3);
    }
}
