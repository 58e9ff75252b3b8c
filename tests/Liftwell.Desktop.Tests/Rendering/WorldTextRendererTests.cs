using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Rendering;

public class WorldTextRendererTests
{
    private static ViewProjection View() =>
        new(new Vector3(0, 6, -12), Rotations.LookRotation(new Vector3(0, -6, 12)), 50f, 0.3f, 100f, new Vector2(1280, 720));

    /// <summary>
    /// A label whose place or size is not a number (its object thrown to infinity, a broken offset) has no
    /// place on screen: it is left out, never handed to the text drawer as a label of not-a-number pixels.
    /// The drawer here has no fonts, so drawing anything would fail the test.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 28f)]
    [InlineData(float.PositiveInfinity, 0f, 28f)]
    [InlineData(float.NegativeInfinity, 0f, 28f)]
    [InlineData(0f, float.NaN, 28f)]
    [InlineData(0f, 0f, float.NaN)]
    public void A_label_at_no_real_place_or_size_is_not_drawn(float x, float offsetY, float fontSize)
    {
        var world = new World();
        var price = world.CreateObject("Price");
        price.Transform.Position = new Vector3(x, 0.5f, 0);
        price.AddComponent<WorldText>(t =>
        {
            t.Text = "250";
            t.Offset = new Vector3(0, offsetY, 0);
            t.FontSize = fontSize;
        });
        var renderer = new WorldTextRenderer();

        renderer.Draw(world, View(), new TextDrawer(null!, null!));

        Assert.Equal(0, renderer.LastDrawn);
    }
}
