using System.Numerics;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Tests.Hud;

/// <summary>
/// The wallet counts up to a billion and the level past ten: their lines stay inside their labels' boxes at
/// every window size, in a smaller font once they would not fit, while a short amount keeps the label's own size.
/// </summary>
public class HudLabelFitTests
{
    /// <summary>About the advance of the bold face's digits, per pixel of font size.</summary>
    private sealed class DigitMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.7f;
    }

    [Theory]
    [InlineData(1280, 720, 1_000_000_000)]
    [InlineData(800, 600, 1_000_000_000)]
    [InlineData(1920, 1080, 1_000_000_000)]
    [InlineData(3840, 1080, 999_999_999)]
    [InlineData(640, 1080, 123_456_789)]
    public void The_wallet_stays_inside_its_box(int width, int height, int cash)
    {
        var drawn = Drawn(new Vector2(width, height), gym => { gym.Hud.CashLabel.SetNumber(cash); return l => l == gym.Hud.CashLabel; });

        Assert.InRange(drawn.Width, 0f, drawn.BoxWidth + 0.01f);
        Assert.InRange(drawn.Pixels, 1f, drawn.OwnPixels);
    }

    [Theory]
    [InlineData(1280, 720, 10)]
    [InlineData(800, 600, 10)]
    [InlineData(1920, 1080, 100)]
    [InlineData(640, 1080, 100)]
    public void The_level_stays_inside_its_box(int width, int height, int level)
    {
        var drawn = Drawn(new Vector2(width, height), gym => { gym.Hud.Experience.Set(level, 0, 10); return l => l.Name == "Level label"; });

        Assert.Equal($"LEVEL {level}", drawn.Label.Text);
        Assert.InRange(drawn.Width, 0f, drawn.BoxWidth + 0.01f);
    }

    [Fact]
    public void A_short_amount_keeps_the_labels_size()
    {
        var drawn = Drawn(new Vector2(1280, 720), gym => { gym.Hud.CashLabel.SetNumber(199); return l => l == gym.Hud.CashLabel; });

        Assert.Equal(drawn.OwnPixels, drawn.Pixels);
    }

    /// <summary>A label of the real HUD as the HUD draws it: its own font size, the size drawn, the drawn width and its box's.</summary>
    private readonly record struct DrawnLabel(TextLabel Label, float OwnPixels, float Pixels, float Width, float BoxWidth);

    /// <summary>
    /// The label <paramref name="setUp"/> picks (after setting what it shows) at a window of
    /// <paramref name="screen"/> pixels, measured with digit-wide glyphs.
    /// </summary>
    private static DrawnLabel Drawn(Vector2 screen, Func<Liftwell.Game.Level.Gym, Func<TextLabel, bool>> setUp)
    {
        var session = GameFixtures.Start();
        var world = session.World;
        world.Interface.ScreenSize = screen;
        var picks = setUp(session.Gym);
        var items = new List<InterfaceDrawItem>();
        world.Interface.CollectDrawList(items);
        var item = items.Single(i => i.Label is not null && picks(i.Label));
        var label = item.Label!;
        var runs = new List<LabelRun>();
        var placed = new List<PlacedRun>();
        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());
        float pixels = label.FontSize * item.Scale.Y;
        float drawn = HudRenderer.LabelPixels(runs, pixels, item.Size.X, new DigitMetrics(), placed);
        float width = LabelLayout.Layout(runs, new DigitMetrics(), drawn, label.Alignment, placed).X;
        return new DrawnLabel(label, pixels, drawn, width, item.Size.X);
    }
}
