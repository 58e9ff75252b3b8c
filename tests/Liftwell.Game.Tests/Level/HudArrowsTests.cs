using Liftwell.Game.Level;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Level;

/// <summary>The tutorial's screen arrows of the standard gym point at what they show the player.</summary>
public class HudArrowsTests
{
    /// <summary>
    /// Where an arrow icon points on screen (y down). The arrow picture points up when unturned; a turn
    /// about z turns it counterclockwise on screen, as the HUD draws it.
    /// </summary>
    private static Vector2 Pointing(Transform arrow)
    {
        float angle = 2f * MathF.Atan2(arrow.Rotation.Z, arrow.Rotation.W);
        return new Vector2(-MathF.Sin(angle), -MathF.Cos(angle));
    }

    private static Vector2 Centre(RectElement rect)
    {
        var (topLeft, size) = rect.ScreenRect;
        return topLeft + size * 0.5f;
    }

    [Theory]
    [InlineData("world arrow over the first client")]
    [InlineData("help arrow beside the first trainer's buy button")]
    public void An_arrow_points_at_its_target(string arrow)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world);
        Transform shown;
        Vector2 target;
        if (arrow.StartsWith("world"))
        {
            // Once the client is well inside the hall, where the camera sees it.
            Frames.StepUntil(world, () => gym.GirlsSpawner.Clients.Count > 0 && gym.GirlsSpawner.Clients[0].Transform.Position.Z > 1.5f
                && gym.Hud.WorldArrow.GameObject.ActiveSelf, 900, "the world arrow shows the first client inside the hall");
            world.Step(Frames.Frame);
            shown = gym.Hud.WorldArrow.Transform;
            var client = gym.GirlsSpawner.Clients[0].Transform.Position;
            var screen = gym.Camera.WorldToScreenPoint(client);
            target = new Vector2(screen.X, screen.Y);
        }
        else
        {
            gym.Hud.HiringWindow.Show(gym.HiringPoint.TrainerData, _ => { });
            gym.Hud.HelpArrow.SetActive(true);
            world.Step(Frames.Frame);
            shown = gym.Hud.HelpArrow.Transform;
            var button = gym.Hud.HiringWindow.GameObject.Transform.Find("Row 1")!.Find("Buy button")!.GameObject.GetComponent<RectElement>()!;
            target = Centre(button);
        }

        var from = Centre(shown.GameObject.GetComponent<RectElement>()!);
        var toTarget = Vector2.Normalize(target - from);
        float cosine = Vector2.Dot(Pointing(shown), toTarget);
        Assert.True(cosine > 0.7f, $"the {arrow} at {from} points along {Pointing(shown)}, but its target lies along {toTarget}");
    }
}
