/*
 * Puts a TextLabel through HudRenderer.LabelRunsOf, after setting it by number or by text, and
 * compares the joined string forms of the resulting runs with the expected ones. Each test makes
 * its own label, run list and TextBuffer, so nothing carries over between tests. The allocation
 * test sends thousands of numbers along the same path and reads the thread's allocation counter
 * around them.
 */
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Hud;

/// <summary>
/// A label counting up (the wallet) draws the digits its text would spell, written into the HUD's own buffer,
/// so a new number every frame builds no string.
/// </summary>
public class HudNumberLabelTests
{
    /// <summary>
    /// The row int.MinValue matters because its sign cannot be flipped within an int: negating
    /// -2147483648 overflows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(1234)]
    [InlineData(-56)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_draws_as_the_text_it_spells(int number)
    {
        var label = NewLabel();
        label.SetNumber(number);
        var runs = new List<LabelRun>();

        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());

        Assert.Equal($"text \"{label.Text}\"", string.Join(" | ", runs.Select(r => r.ToString())));
    }

    [Fact]
    public void Text_set_after_a_number_draws_as_that_text()
    {
        var label = NewLabel();
        label.SetNumber(42);
        // Setting Text must displace the 42 set just before it, and its tag must be read again.
        label.Text = "250 <sprite index=0>";
        label.SpriteSheet = new List<Sprite> { new("cash") };
        var runs = new List<LabelRun>();

        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());

        Assert.Equal("text \"250 \" | icon cash", string.Join(" | ", runs.Select(r => r.ToString())));
    }

    [Fact]
    public void Counting_up_draws_without_allocating()
    {
        var label = NewLabel();
        var runs = new List<LabelRun>();
        var digits = new TextBuffer();
        // The first hundred numbers run unmeasured, so one-off costs such as growing the list do
        // not count.
        Count(label, runs, digits, from: 0, to: 100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Count(label, runs, digits, from: 100, to: 5000);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Count(TextLabel label, List<LabelRun> runs, TextBuffer digits, int from, int to)
    {
        for (int n = from; n < to; n++)
        {
            label.SetNumber(n);
            HudRenderer.LabelRunsOf(label, runs, digits);
        }
    }

    private static TextLabel NewLabel() => new World(1).CreateObject("Cash").AddComponent<TextLabel>();
}
