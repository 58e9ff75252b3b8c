/*
 * Turns a three-level hierarchy on in three different ways and records what the root's hooks can
 * see at that moment. The local builder creates the tree in a state where no hook runs, either as
 * a template or under an inactive parent, and each switch case then activates it. The expected log
 * is the same for all three.
 */
using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// When a hierarchy comes on, every object in it is active before the first hook runs, so a root's
/// creation and enable hooks can look up the parts below it (a character finding its rig, say).
/// </summary>
public class WakingHierarchyTests
{
    private sealed class Part : Behaviour { }

    public static TheoryData<string> Ways => new() { "copied from a template", "parent switched on", "moved under an active parent" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_roots_creation_and_enable_hooks_see_the_objects_below_it_active(string way)
    {
        var world = new World();
        var seen = new List<string>();
        void Look(string hook, Probe p)
        {
            var child = p.Transform.GetChild(0).GameObject;
            seen.Add($"{hook}: child active {child.ActiveInHierarchy}, part found {p.GetComponentInChildren<Part>() is not null}");
        }
        GameObject Build(Transform? parent)
        {
            // The probe is attached before the child exists, so its hooks must stay silent until
            // the tree is complete; the template or the inactive parent ensures that.
            var root = parent is null ? world.CreateTemplate("root") : world.CreateObject("root", parent);
            root.AddComponent<Probe>(p => { p.OnAwakeDo = q => Look("Awake", q); p.OnEnableDo = q => Look("OnEnable", q); });
            var child = world.CreateObject("child", root.Transform);
            // The part sits two levels below the root, so finding it needs the leaf as well as the
            // child to be active.
            world.CreateObject("leaf", child.Transform).AddComponent<Part>();
            return root;
        }

        switch (way)
        {
            case "copied from a template":
                world.Instantiate(Build(null), Vector3.Zero, Quaternion.Identity);
                break;
            case "parent switched on":
                var holder = world.CreateObject("holder");
                holder.SetActive(false);
                Build(holder.Transform);
                holder.SetActive(true);
                break;
            case "moved under an active parent":
                var off = world.CreateObject("off");
                off.SetActive(false);
                var root = Build(off.Transform);
                root.Transform.SetParent(world.CreateObject("on").Transform);
                break;
        }

        // Exact equality also proves that each hook runs once, with Awake first.
        Assert.Equal(new[] { "Awake: child active True, part found True", "OnEnable: child active True, part found True" }, seen);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
