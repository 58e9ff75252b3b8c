using System.Numerics;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Tests.Hud;

/// <summary>
/// The wallet counts up to a billion: its digits stay inside the cash label's box at every window size, in a
/// smaller font once they would not fit, while a short amount keeps the label's own size.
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
        var (label, item) = WalletAt(new Vector2(width, height), cash);
        var runs = new List<LabelRun>();
        var placed = new List<PlacedRun>();
        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());
        float pixels = label.FontSize * item.Scale.Y;

        float drawn = HudRenderer.LabelPixels(label, runs, pixels, item.Size.X, new DigitMetrics(), placed);

        float drawnWidth = LabelLayout.Layout(runs, new DigitMetrics(), drawn, label.Alignment, placed).X;
        Assert.InRange(drawnWidth, 0f, item.Size.X + 0.01f);
        Assert.InRange(drawn, 1f, pixels);
    }

    [Theory]
    [InlineData(1280, 720, 10)]
    [InlineData(800, 600, 10)]
    [InlineData(1920, 1080, 100)]
    [InlineData(640, 1080, 100)]
    public void The_level_stays_inside_its_box(int width, int height, int level)
    {
        var session = GameFixtures.Start();
        var world = session.World;
        world.Interface.ScreenSize = new Vector2(width, height);
        session.Gym.Hud.Experience.Set(level, 0, 10);
        var items = new List<InterfaceDrawItem>();
        world.Interface.CollectDrawList(items);
        var item = items.Single(i => i.Label is { Name: "Level label" });
        var runs = new List<LabelRun>();
        var placed = new List<PlacedRun>();
        HudRenderer.LabelRunsOf(item.Label!, runs, new TextBuffer());
        float pixels = item.Label!.FontSize * item.Scale.Y;

        float drawn = HudRenderer.LabelPixels(item.Label, runs, pixels, item.Size.X, new DigitMetrics(), placed);

        Assert.Equal($"LEVEL {level}", item.Label.Text);
        Assert.InRange(LabelLayout.Layout(runs, new DigitMetrics(), drawn, item.Label.Alignment, placed).X, 0f, item.Size.X + 0.01f);
    }

    [Fact]
    public void A_short_amount_keeps_the_labels_size()
    {
        var (label, item) = WalletAt(new Vector2(1280, 720), 199);
        var runs = new List<LabelRun>();
        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());
        float pixels = label.FontSize * item.Scale.Y;

        Assert.Equal(pixels, HudRenderer.LabelPixels(label, runs, pixels, item.Size.X, new DigitMetrics(), new List<PlacedRun>()));
    }

    private static (TextLabel Label, InterfaceDrawItem Item) WalletAt(Vector2 screen, int cash)
    {
        var session = GameFixtures.Start();
        var world = session.World;
        world.Interface.ScreenSize = screen;
        var label = session.Gym.Hud.CashLabel;
        label.SetNumber(cash);
        var items = new List<InterfaceDrawItem>();
        world.Interface.CollectDrawList(items);
        return (label, items.Single(i => i.Label == label));
    }
}
