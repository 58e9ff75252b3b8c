using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// An object whose destroy is being carried out goes, whatever its own destroy hooks do to it: it never wakes
/// again (an enable hook with no disable hook after it would leave its subscriptions behind), and it never ends
/// up as a dead child of a live object.
/// </summary>
public class SwitchDuringOwnDestroyTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();

    public static TheoryData<string, bool> Changes => new()
    {
        // what the first behaviour's destroy hook does to its own object, and whether that object is a child
        { "moves it under a live object", true },
        { "moves it to the scene root", true },
        { "moves it under a live object", false },
        { "switches it off and on", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Its_own_destroy_hook_neither_wakes_it_again_nor_keeps_it_in_the_scene(string change, bool child)
    {
        var parent = world.CreateObject("parent");
        var elsewhere = world.CreateObject("elsewhere");
        var first = Create(world, hooks, "first", child ? parent.Transform : null);
        var second = Add(first.GameObject, hooks, "second");
        var below = Create(world, hooks, "below", first.Transform);
        world.Step(Frame);
        hooks.Clear();
        first.OnDestroyDo = p =>
        {
            switch (change)
            {
                case "moves it under a live object": p.Transform.SetParent(elsewhere.Transform); break;
                case "moves it to the scene root": p.Transform.SetParent(null); break;
                case "switches it off and on": p.GameObject.SetActive(false); p.GameObject.SetActive(true); break;
            }
        };

        (child ? parent : first.GameObject).Destroy();
        world.Step(Frame);

        var disableThenDestroy = new[] { "OnDisable", "OnDestroy" };
        Assert.Equal(disableThenDestroy, hooks.Of("first").Where(h => h.StartsWith("On")));
        Assert.Equal(disableThenDestroy, hooks.Of("second").Where(h => h.StartsWith("On")));
        Assert.Equal(disableThenDestroy, hooks.Of("below").Where(h => h.StartsWith("On")));
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Equal(0, elsewhere.Transform.ChildCount);
        Assert.Null(elsewhere.Transform.Find("first"));
        Assert.Equal(child ? 1 : 2, world.ObjectCount); // "elsewhere", and "parent" when it was not destroyed
        if (change.StartsWith("moves"))
        {
            // Refused loudly, naming the object: the move cannot happen.
            var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("'first'", error.Message);
            Assert.Contains("destroy", error.Message);
        }
        else Assert.Equal(0, world.Log.ErrorCount);
    }

    public static TheoryData<string> OwnHooks => new() { "OnDisable", "OnDestroy" };

    [Theory]
    [MemberData(nameof(OwnHooks))]
    public void A_behaviour_destroyed_alone_that_switches_itself_off_and_on_in_its_destroy_hooks_stays_off(string hook)
    {
        var keeper = world.CreateObject("keeper");
        var victim = Add(keeper, hooks, "victim");
        world.Step(Frame);
        hooks.Clear();
        Action<Probe> toggle = p => { p.Enabled = false; p.Enabled = true; };
        if (hook == "OnDisable") victim.OnDisableDo = toggle; else victim.OnDestroyDo = toggle;

        victim.Destroy();
        world.Step(Frame, 2);

        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, hooks.Of("victim"));
        Assert.True(keeper.IsAlive());
        Assert.Null(keeper.GetComponent<Probe>());
    }
}
