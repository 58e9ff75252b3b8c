using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// A hook that moves its own object out of a hierarchy while that hierarchy is being switched on, off or
/// destroyed (a widget that hops under the canvas when it wakes, say) must not make its siblings miss the change.
/// </summary>
public class HierarchyChangeInHookTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();

    public static TheoryData<string> Changes => new() { "switch on", "switch off", "destroy, leaving on disable", "destroy, leaving on destroy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_leaving_its_parent_inside_a_hook_does_not_hide_the_next_sibling_from_the_change(string change)
    {
        var parent = world.CreateObject("parent");
        var elsewhere = world.CreateObject("elsewhere");
        if (change == "switch on") parent.SetActive(false);
        var leaver = Create(world, hooks, "leaver", parent.Transform);
        var sibling = Create(world, hooks, "sibling", parent.Transform);
        world.Step(Frame);
        hooks.Clear();
        // The leaver hops out in the hook that the change runs on it.
        void Leave(Probe p) => p.Transform.SetParent(elsewhere.Transform);
        switch (change)
        {
            case "switch on": leaver.OnAwakeDo = Leave; parent.SetActive(true); break;
            case "switch off": leaver.OnDisableDo = Leave; parent.SetActive(false); break;
            case "destroy, leaving on disable": leaver.OnDisableDo = Leave; parent.Destroy(); world.Step(Frame); break;
            case "destroy, leaving on destroy": leaver.OnDestroyDo = Leave; parent.Destroy(); world.Step(Frame); break;
        }

        var expected = change switch
        {
            "switch on" => new[] { "Awake", "OnEnable" },
            "switch off" => new[] { "OnDisable" },
            _ => new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" },
        };
        Assert.Equal(expected, hooks.Of("sibling"));
        Assert.Equal(change == "switch on", sibling.GameObject.ActiveInHierarchy);
        Assert.Equal(change.StartsWith("destroy"), sibling.IsDestroyed);
    }
}
