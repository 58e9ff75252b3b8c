using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Level;

/// <summary>Wherever the player walks in the gym, the camera keeps them on screen, whatever the window's shape.</summary>
public class CameraFramingTests
{
    private const float Frame = 1f / 60;

    [Theory]
    [InlineData(1280, 720, -11f, 4.5f)]   // a wide window, the reception bench by the west wall
    [InlineData(540, 960, -11f, 4.5f)]    // a tall window, the reception bench
    [InlineData(540, 960, -10.5f, 15.5f)] // a tall window, the water cooler
    [InlineData(540, 960, 18.5f, 10f)]    // a tall window, the belt rack by the boxing room's east wall
    [InlineData(360, 1000, -11f, 4.5f)]   // a very tall window
    [InlineData(1000, 1000, 18.5f, 10f)]  // a square window
    public void The_player_stays_on_screen(int width, int height, float x, float z)
    {
        var world = new World(seed: 1);
        world.Interface.ScreenSize = new Vector2(width, height);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true });
        world.Step(Frame, 10);
        gym.Player.Root.Transform.Position = new Vector3(x, 0f, z);
        // Long enough for the camera to catch up with the player.
        world.Step(Frame, 120);

        var feet = gym.Camera.WorldToScreenPoint(gym.Player.Root.Transform.Position);
        var head = gym.Camera.WorldToScreenPoint(gym.Player.Root.Transform.Position + new Vector3(0, 1.8f, 0));
        float margin = 0.05f * width;
        Assert.True(feet.X > margin && feet.X < width - margin && head.X > margin && head.X < width - margin,
            $"in a {width}x{height} window the player at ({x}, {z}) is drawn from x {feet.X:0} to {head.X:0}, outside 0..{width}");
        Assert.True(feet.Y > 0 && feet.Y < height && head.Y > 0 && head.Y < height,
            $"in a {width}x{height} window the player at ({x}, {z}) is drawn from y {feet.Y:0} to {head.Y:0}, outside 0..{height}");
    }

    /// <summary>
    /// The tutorial's arrow is drawn over what it shows, through the camera of the frame being drawn: placed with
    /// the camera of the frame before, it trailed its target by a few pixels all the while the player walked.
    /// </summary>
    [Fact]
    public void The_world_arrow_keeps_to_its_point_while_the_camera_moves()
    {
        var world = new World(seed: 1);
        world.Interface.ScreenSize = new Vector2(1280, 720);
        var gym = StandardGym.Build(world);
        world.Step(Frame, 30);
        world.FindFirst<Tutorial>()!.Enabled = false;
        var arrow = gym.Hud.WorldArrow;
        var point = new Vector3(-5f, 0f, 10f);
        arrow.GameObject.SetActive(true);
        arrow.AttachedPosition = point;
        arrow.Offset = Vector3.Zero;
        var rect = arrow.GameObject.GetComponent<RectElement>()!;
        world.Input.SetJoystick(new Vector2(1, 0), held: true);

        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
            var screen = gym.Camera.WorldToScreenPoint(point);
            worst = MathF.Max(worst, Vector2.Distance(rect.ScreenPosition, new Vector2(screen.X, screen.Y)));
        }

        Assert.True(worst < 0.5f, $"the arrow strayed {worst:0.0} px from its point while the camera followed the player");
    }
}
