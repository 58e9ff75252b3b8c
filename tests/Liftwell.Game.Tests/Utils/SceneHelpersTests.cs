/*
 * Exercises small helpers for time, colour and scene objects, and the GOActivator component that
 * switches a list of objects as it is itself enabled and disabled. The time tests hand in a
 * FixedClock so that the moment is theirs to choose. The scene tests build a fresh World each and
 * read object state straight after a call, or after Step where work is deferred. The ring tests
 * look for their outcome in the world's log, since the runaway switching is reported there and not
 * thrown.
 */
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Game.Tests.Utils;

public sealed class SceneHelpersTests
{
    /// <summary>
    /// Freezes the time at one moment and keeps the offset it was parsed with, so the +02:00 row
    /// really hands over a non-UTC value.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The third row is 1.5 seconds before the epoch: truncation gives -1, where rounding down, as
    /// ToUnixTimeSeconds does, would give -2. The last row is the largest second an int can hold.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00Z", 0)]
    [InlineData("1970-01-01T00:00:01.999Z", 1)]
    [InlineData("1969-12-31T23:59:58.5Z", -1)]          // truncated toward zero
    [InlineData("2024-03-01T12:00:00+02:00", 1709287200)]
    [InlineData("2038-01-19T03:14:07Z", int.MaxValue)]
    public void GetCurrentTime_counts_whole_seconds_since_1970_in_utc(string moment, int expected) =>
        Assert.Equal(expected, TimeUtils.GetCurrentTime(new FixedClock(DateTimeOffset.Parse(moment))));

    /// <summary>
    /// One second later the count is 2147483648, which an unchecked cast would turn into
    /// -2147483648.
    /// </summary>
    [Fact]
    public void GetCurrentTime_past_january_2038_fails_instead_of_wrapping() =>
        Assert.Throws<OverflowException>(() => TimeUtils.GetCurrentTime(new FixedClock(DateTimeOffset.Parse("2038-01-19T03:14:08Z"))));

    [Fact]
    public void GetCurrentTime_reads_the_present()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Read after the lower bound, so it cannot be smaller unless the system clock is set back;
        // five seconds allow for a slow run.
        int now = TimeUtils.GetCurrentTime();
        Assert.InRange(now, before, before + 5);
    }

    [Fact]
    public void SetA_replaces_only_the_alpha() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), new Color(0.1f, 0.2f, 0.3f, 1f).SetA(0.25f));

    [Fact]
    public void SetLayerRecursive_sets_the_object_and_every_descendant()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var grandchild = world.CreateObject("grandchild", child.Transform);
        var sibling = world.CreateObject("sibling", root.Transform);
        // Has no parent, so it shows that the call stays within root's own tree.
        var outsider = world.CreateObject("outsider");

        root.SetLayerRecursive(3);

        Assert.All(new[] { root, child, grandchild, sibling }, o => Assert.Equal(3, o.Layer));
        Assert.Equal(0, outsider.Layer);
        // A 32-bit mask has bits 0 to 31, and in C# 1 << 32 equals 1 << 0, so layer 32 would pass
        // for layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.SetLayerRecursive(32));
    }

    /// <summary>
    /// Enabling sets the targets to !isInverse if activate is on, and disabling sets them to
    /// isInverse if deactivate is on; with the flag off they keep their state. In the last row
    /// enabling leaves them off, then disabling turns them on.
    /// </summary>
    [Theory]
    // isInverse, activate, deactivate, targets at first, after enabling, after disabling
    [InlineData(false, true, true, false, true, false)]
    [InlineData(true, true, true, true, false, true)]
    [InlineData(false, false, true, true, true, false)]  // enabling switches nothing; disabling still switches off
    [InlineData(false, true, false, false, true, true)]  // disabling leaves the targets as they are
    [InlineData(true, false, true, false, false, true)]
    public void GOActivator_switches_its_targets_with_itself(bool isInverse, bool activate, bool deactivate, bool initial, bool afterEnable, bool afterDisable)
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        a.SetActive(initial);
        b.SetActive(initial);
        // The step below completes the destruction, so the list holds a null and a dead object.
        // Target b comes after both and shows that the walk carries on past them.
        var gone = world.CreateObject("gone");
        gone.Destroy();
        world.Step(1f / 60);

        var activator = world.CreateObject("activator").AddComponent<GOActivator>(g =>
        {
            g.targets.Add(a);
            g.targets.Add(null);
            g.targets.Add(gone);
            g.targets.Add(b);
            g.isInverse = isInverse;
            g.activate = activate;
            g.deactivate = deactivate;
        });
        // No step lies between adding the component and this check: the fields set in the delegate
        // must already count when the component is first enabled.
        Assert.Equal(afterEnable, a.ActiveSelf);
        Assert.Equal(afterEnable, b.ActiveSelf);

        activator.Enabled = false;
        Assert.Equal(afterDisable, a.ActiveSelf);
        Assert.Equal(afterDisable, b.ActiveSelf);
        Assert.Same(activator.targets, activator.Targets);
    }

    /// <summary>
    /// In the first two rings, enabling x switches off x or its parent, which disables the
    /// activator, which switches it on again. In the third, x turns y on, y turns x off, x then
    /// turns y off, and y turns x on once more.
    /// </summary>
    public enum Ring { ItsOwnObjectInverted, ItsParentInverted, TwoActivatorsFlippingEachOther }

    [Theory]
    [InlineData(Ring.ItsOwnObjectInverted)]
    [InlineData(Ring.ItsParentInverted)]
    [InlineData(Ring.TwoActivatorsFlippingEachOther)]
    public void GOActivator_whose_targets_lead_back_to_itself_stops_and_says_so_instead_of_switching_without_end(Ring ring)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var x = world.CreateObject("x", parent.Transform);
        var y = world.CreateObject("y");
        // Both objects are off while the activators are added, so nothing switches until the whole
        // ring is wired and x is turned on.
        x.SetActive(false);
        y.SetActive(false);
        switch (ring)
        {
            case Ring.ItsOwnObjectInverted:
                x.AddComponent<GOActivator>(g => { g.targets.Add(x); g.isInverse = true; });
                break;
            case Ring.ItsParentInverted:
                x.AddComponent<GOActivator>(g => { g.targets.Add(parent); g.isInverse = true; });
                break;
            case Ring.TwoActivatorsFlippingEachOther:
                x.AddComponent<GOActivator>(g => g.targets.Add(y));
                y.AddComponent<GOActivator>(g => { g.targets.Add(x); g.isInverse = true; });
                break;
        }

        x.SetActive(true);
        world.Step(1f / 60, 3);

        // Single demands exactly one error over the activation and the three frames, so a report
        // repeated on each round or frame fails too.
        var error = Assert.Single(world.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error);
        Assert.Contains("GOActivator on '", error.Message);
        Assert.Contains("leads back to it", error.Message);
    }
}
