/*
 * Breaks a pooled bar on purpose by setting one private field to null through reflection, then
 * calls Set on it. One test expects an error naming the bar and the field; the other expects a bar
 * without a background to go on working while no colour is asked for. The fields are named by
 * plain strings, so renaming one in TimeActionBar makes GetField return null and fails the test
 * before Set is reached.
 */
using Modules.Bars;
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Ui;

/// <summary>A bar made from a template that lacks one of its parts says which bar and which part, and changes nothing.</summary>
public class BarTemplateErrorTests
{
    public static TheoryData<string, bool> MissingParts() => new()
    {
        { "fill", false },
        { "actionIcon", false },
        { "attacher", false },
        { "background", true }, // needed only to recolour the bar
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void Using_a_bar_without_a_part_names_the_bar_and_the_part(string part, bool withColour)
    {
        var world = new World();
        TopDownCamera(world);
        var pool = BarFixtures.Pool(world);
        var anchor = world.CreateObject("Anchor").Transform;
        var bar = pool.Pop(anchor);
        // Read before the field is cleared, so the last check can tell that the failed Set left
        // the old anchor in place.
        var before = bar.Attacher!.AttachedTransform;
        typeof(TimeActionBar).GetField(part, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(bar, null);

        var error = Assert.Throws<InvalidOperationException>(() => bar.Set(new Sprite("water"), anchor, Vector3.UnitY, withColour ? Color.Red : null));

        Assert.Contains($"'{bar.Name}'", error.Message);
        Assert.Contains(part, error.Message);
        if (part != "attacher") Assert.Same(before, bar.Attacher!.AttachedTransform); // nothing half set
    }

    [Fact]
    public void A_bar_without_a_background_keeps_working_when_nothing_recolours_it()
    {
        var world = new World();
        TopDownCamera(world);
        var bar = BarFixtures.Pool(world).Pop(world.CreateObject("Anchor").Transform);
        typeof(TimeActionBar).GetField("background", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(bar, null);

        bar.Set(null, null, Vector3.Zero);
        bar.UpdateProgress(0.5f);

        Assert.Equal(0.5f, bar.Progress);
    }
}
