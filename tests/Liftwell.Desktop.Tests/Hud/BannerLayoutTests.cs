/*
 * Checks that a long banner message wraps within its box and that the box fits the window, on wide
 * and narrow screens. The overlay's scale sizes the frame and the font, and Banner.Wrap gets an
 * estimated text width, so no font has to be loaded.
 */
using System.Numerics;
using Liftwell.Desktop.Hud;

namespace Liftwell.Desktop.Tests.Hud;

public class BannerLayoutTests
{
    private const string LongMessage =
        "Your save was damaged, so the one before it was loaded. The damaged file was kept as save.json.corrupt-20260101-120000. " +
        "Part of the one before it could not be read, so that part started over.";

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(600, 1000)]
    [InlineData(360, 800)]
    public void Every_line_of_a_long_message_stays_inside_its_box_and_the_box_on_screen(int width, int height)
    {
        var screen = new Vector2(width, height);
        float scale = GameOverlay.ScaleFor(screen);
        // At scale 1 the font is 22 px, so a line of 50 characters measures 50 x 22 x 0.58 = 638
        // px.
        float size = 22f * scale;
        // Bold glyphs of the HUD's font are a little over half the font size wide.
        float Measure(string line) => line.Length * size * 0.58f;

        var frame = Banner.FrameFor(screen, scale);
        var lines = new List<string>();
        Banner.Wrap(LongMessage, frame.TextWidth, Measure, lines);

        Assert.True(frame.BoxWidth <= screen.X, $"box {frame.BoxWidth} px on a screen {screen.X} px wide");
        Assert.True(lines.Count > 1);
        foreach (var line in lines)
            Assert.True(Measure(line) <= frame.BoxWidth - 2 * frame.Pad, $"\"{line}\" is {Measure(line):0} px in a box {frame.BoxWidth:0} px wide with {frame.Pad:0} px padding");
        // Joining with single spaces must restore the message, so wrapping may not lose or split a
        // word, nor leave spaces at line ends.
        Assert.Equal(LongMessage, string.Join(' ', lines));
    }
}
