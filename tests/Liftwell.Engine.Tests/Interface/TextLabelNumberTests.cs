/*
 * Checks that a label can take a number without building its string until Text is read. The first
 * test measures allocations and the identity of the cached string; the second mixes numbers, text
 * and copies to show that the latest assignment wins.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class TextLabelNumberTests
{
    [Fact]
    public void A_number_is_spelt_out_only_when_read_and_once_per_change()
    {
        var world = new World();
        var label = world.CreateObject("Wallet").AddComponent<TextLabel>();
        label.SetNumber(0);
        // This early read also exercises both paths once before allocations are measured.
        Assert.Equal("0", label.Text);

        // A counter running up between reads builds no strings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1; value <= 1000; value++) label.SetNumber(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        string shown = label.Text;
        Assert.Equal("1000", shown);
        label.SetNumber(1000);
        // Same compares references, so setting an equal number must keep the string already built.
        Assert.Same(shown, label.Text); // the same number again is no change
        label.SetNumber(-25);
        Assert.Equal("-25", label.Text);
    }

    [Fact]
    public void Text_and_numbers_replace_each_other_and_copies_show_what_the_original_showed()
    {
        var world = new World();
        var label = world.CreateObject("Counter").AddComponent<TextLabel>();
        label.SetNumber(7);
        label.Text = "Sold out";
        Assert.Equal("Sold out", label.Text);
        label.SetNumber(7); // the number it showed before the text still has to come back
        Assert.Equal("7", label.Text);

        var template = world.CreateTemplate("Price");
        template.AddComponent<TextLabel>().SetNumber(250); // never read before copying
        // No string exists yet, so the copy is right only if the pending number is carried over.
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TextLabel>()!;
        Assert.Equal("250", copy.Text);
        copy.SetNumber(300);
        // Changing the copy must leave the template at its own number.
        Assert.Equal("250", template.GetComponent<TextLabel>()!.Text);
    }
}
