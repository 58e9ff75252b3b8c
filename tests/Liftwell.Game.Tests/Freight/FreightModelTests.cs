/*
 * Checks how providers hand out items as freight, how a dropped item is taken back and reused, and
 * how a trigger relay reports what its object meets. The item tests build a template, give it to
 * an ItemFreightProvider and call GetFreight, often after one world step, since a provider learns
 * its freight type only when it starts. Failure cases look for the object names in the error, and
 * the relay test moves a collider in and out of a zone.
 */
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Freight;

public class FreightModelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets an empty world.
    /// </summary>
    private readonly World world = new();

    private ItemFreightProvider WaterCooler()
    {
        // The template's position is unlike the default, so tests can tell that a handed-out item
        // takes its placement from the template.
        var bottle = world.CreateTemplate("Water");
        bottle.Transform.Position = new Vector3(1, 2, 3);
        bottle.AddComponent<Item>(i => { i.type = FreightType.Water; i.size = 0.3f; i.destinations = new[] { FreightDestination.WeightLossGirl }; });
        return world.CreateObject("Cooler").AddComponent<ItemFreightProvider>(p => { p.itemTemplate = bottle; p.time = 0.4f; });
    }

    [Fact]
    public void An_item_provider_says_what_it_hands_out_once_started_and_hands_out_new_items()
    {
        var cooler = WaterCooler();
        Assert.Equal(FreightType.Undefined, cooler.FreightType);
        world.Step(Frame);
        Assert.Equal(FreightType.Water, cooler.FreightType);

        var first = cooler.GetFreight()!;
        var second = cooler.GetFreight()!;

        Assert.NotSame(first, second);
        Assert.Equal(FreightType.Water, first.Type);
        Assert.Equal(0.3f, first.Size);
        Assert.Equal(new[] { FreightDestination.WeightLossGirl }, first.Destination);
        Assert.Equal(new Vector3(1, 2, 3), first.transform.Position);
        Assert.True(((Item)first).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_dropped_item_leaves_the_scene_at_once_and_comes_back_as_a_later_load_as_new()
    {
        var cooler = WaterCooler();
        world.Step(Frame);
        var item = (Item)cooler.GetFreight()!;
        var stack = world.CreateObject("Stack");
        stack.Transform.Position = new Vector3(5, 1, 5);
        // A parent with its own position and a scale of 2, plus the local offset below, gives the
        // item a placement unlike the template's. The later checks can then tell a full reset from
        // merely switching the item on again.
        stack.Transform.LocalScale = new Vector3(2f);
        item.Transform.SetParent(stack.Transform, worldPositionStays: true);
        item.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        item.Drop();
        Assert.False(item.GameObject.ActiveInHierarchy);
        world.Step(Frame);
        // Still alive a frame later: dropping sets the item aside for reuse and does not destroy
        // it.
        Assert.True(item.GameObject.IsAlive());

        var again = (Item)cooler.GetFreight()!;
        Assert.Same(item, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        // The reused item is in use again, so the next request has to produce a different one.
        Assert.NotSame(again, cooler.GetFreight());
    }

    /// <summary>
    /// Fixes the defaults of a bare component, which hold with no template set and before any step.
    /// </summary>
    [Fact]
    public void A_provider_without_scene_values_takes_one_load_per_visit()
    {
        var provider = world.CreateObject("Shelf").AddComponent<ItemFreightProvider>();
        Assert.Equal(1, provider.MaxCount);
        Assert.True(provider.IsAvailable());
    }

    [Fact]
    public void A_provider_without_a_template_fails_with_its_name()
    {
        var provider = world.CreateObject("Empty shelf").AddComponent<ItemFreightProvider>();
        var error = Assert.Throws<InvalidOperationException>(() => provider.GetFreight());
        Assert.Contains("Empty shelf", error.Message);
    }

    [Fact]
    public void A_provider_whose_template_carries_no_item_fails_with_both_names_and_leaves_no_copy_behind()
    {
        var crate = world.CreateTemplate("Crate");
        // The collider is the trace to search for: a copy left behind by a failed load would bring
        // one into the world.
        crate.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        var provider = world.CreateObject("Crate shelf").AddComponent<ItemFreightProvider>(p => p.itemTemplate = crate);
        world.Step(Frame);

        // Repeated because each failing call could leave another copy, and because later calls
        // must fail with the same message as the first.
        for (int load = 0; load < 3; load++)
        {
            var error = Assert.Throws<InvalidOperationException>(() => provider.GetFreight());
            Assert.Contains("Crate shelf", error.Message);
            Assert.Contains("'Crate'", error.Message);
        }
        // Lets removals finish before the search, which must find nothing, not even the template's
        // own collider.
        world.Step(Frame);

        var colliders = new List<SphereCollider>();
        world.FindAll(colliders);
        Assert.Empty(colliders);
    }

    [Fact]
    public void A_relay_reports_the_object_it_walks_into_and_out_of()
    {
        var zone = world.CreateObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; c.IsStatic = true; });
        var walker = world.CreateObject("Walker");
        walker.Transform.Position = new Vector3(5, 0, 0);
        walker.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var relay = walker.AddComponent<TriggerCatcher>();
        var seen = new List<string>();
        relay.Entered.Add(o => seen.Add($"in {o.Name}"));
        relay.Exited.Add(o => seen.Add($"out {o.Name}"));

        // The first step runs with the walker outside; the zone reaches 1 unit from its centre and
        // the walker starts 5 away. Each later move gets two steps, so the exact list also shows
        // that staying inside or outside reports nothing more.
        world.Step(Frame);
        walker.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        world.Step(Frame);
        walker.Transform.Position = new Vector3(5, 0, 0);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(new[] { "in Zone", "out Zone" }, seen);
    }
}
