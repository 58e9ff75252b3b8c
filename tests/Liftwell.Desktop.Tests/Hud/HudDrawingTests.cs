/*
 * Checks three agreements the HUD's drawing rests on: every gym sprite has a picture, canvas turns
 * map to screen turns, and the overlay scales like the canvas.
 */
using System.Numerics;
using System.Reflection;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Engine.Interface;
using Liftwell.Game.Level;

namespace Liftwell.Desktop.Tests.Hud;

public class HudDrawingTests
{
    [Fact]
    public void Every_sprite_of_the_gym_is_drawn_as_a_shape_or_a_painted_icon()
    {
        // Reflection picks up each public static Sprite field, so a newly added one is tested
        // without touching this list.
        var sprites = typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite)).Select(f => (Sprite)f.GetValue(null)!).ToList();
        // Assert.All passes on an empty list, so this keeps the test from succeeding with nothing
        // found.
        Assert.NotEmpty(sprites);
        Assert.All(sprites, s => Assert.True(SpriteKinds.Of(s) != SpriteKind.Icon || IconPainter.IsKnown(s.Name), $"no icon for \"{s.Name}\""));
        Assert.All(sprites, s => Assert.True(IconPainter.IsKnown(s.Name), $"\"{s.Name}\" cannot be used inside a label"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]
    [InlineData(-45f, 45f)]
    [InlineData(180f, -180f)]
    public void A_turn_in_the_canvas_is_the_same_turn_on_screen(float canvasDegrees, float screenDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, canvasDegrees * MathF.PI / 180f);
        // The sign flips: a canvas turn of 90 degrees is -90 on screen.
        Assert.Equal(screenDegrees, HudRenderer.ScreenDegrees(q), 2);
    }

    [Fact]
    public void Overlay_scale_matches_the_canvas_at_any_window_size()
    {
        // Uses the 1280x720 reference with equal weight for width and height. At 800x900 the two
        // ratios differ (0.625 and 1.25), which shows up a scale that follows one side only.
        var canvas = new Liftwell.Engine.Scene.World(1).CreateObject("c").AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1280, 720); c.MatchWidthOrHeight = 0.5f; });
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1920, 1080), new Vector2(800, 900), new Vector2(3840, 1200) })
            Assert.Equal(canvas.ScaleFactorFor(size), GameOverlay.ScaleFor(size), 3);
    }
}
