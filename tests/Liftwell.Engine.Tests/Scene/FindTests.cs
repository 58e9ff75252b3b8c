/*
 * Checks which components the searches return: world-wide through FindFirst and FindAll, and along
 * the hierarchy through the GetComponent family. Inactive, disabled, destroyed and template
 * components are set beside a live one to show what is passed over. A destroy takes effect at the
 * next Step, which decides whether an object is still found.
 */
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

public class FindTests
{
    private readonly World world = new();
    private readonly HookLog hooks = new();

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("template")]
    public void Find_first_skips_what_is_not_live_and_running(string state)
    {
        // Made before the live probe, so a search in creation order meets it first and has to pass
        // over it.
        var skipped = state == "template" ? Add(world.CreateTemplate("skipped"), hooks, "skipped") : Create(world, hooks, "skipped");
        var found = Create(world, hooks, "found");
        switch (state)
        {
            case "inactive": skipped.GameObject.SetActive(false); break;
            case "parent inactive":
                // The probe's own object stays active; only its parent is switched off.
                var parent = world.CreateObject("parent");
                skipped.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "disabled": skipped.Enabled = false; break;
            // Without the step the probe would still be found, as the next test shows.
            case "destroyed": world.Destroy(skipped.GameObject); world.Step(Frame); break;
        }

        Assert.Same(found, world.FindFirst<Probe>());
        var all = new List<Probe>();
        world.FindAll(all);
        Assert.Equal(new[] { found }, all);
    }

    [Fact]
    public void Find_all_can_include_inactive_objects_and_an_object_waiting_for_its_destroy_is_still_found()
    {
        var off = Create(world, hooks, "off");
        off.GameObject.SetActive(false);
        var doomed = Create(world, hooks, "doomed");
        world.Destroy(doomed.GameObject);

        Assert.Same(doomed, world.FindFirst<Probe>());
        var all = new List<Probe>();
        world.FindAll(all, includeInactive: true);
        // Both come back in creation order, the one awaiting its destroy included.
        Assert.Equal(new[] { off, doomed }, all);
    }

    [Fact]
    public void Components_are_found_by_interface_on_the_object_its_children_and_its_parents()
    {
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var probe = Add(child, hooks, "p");
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Behaviour>());
        // GetComponent looks at the object itself, not at its children.
        Assert.Null(root.GetComponent<Probe>());
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        var up = world.CreateObject("leaf", child.Transform);
        // The upward search reaches the probe even though its object is inactive.
        Assert.Same(probe, up.GetComponentInParent<Probe>());
        Assert.True(child.TryGetComponent<Probe>(out var got) && got == probe);
    }
}
