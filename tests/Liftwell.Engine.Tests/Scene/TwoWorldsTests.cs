/*
 * Runs two worlds in one test and checks that operations crossing between them are either handed
 * to the owning world or refused without a trace. Destroying is handed over and takes effect when
 * the owner steps; instantiating and parenting throw an error that names the foreign object. After
 * each refusal the tests inspect object counts, lookups and links for anything half made.
 */
using System.Numerics;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>Two worlds side by side share nothing: what one is asked to do to the other's objects.</summary>
public class TwoWorldsTests
{
    private readonly World here = new();
    private readonly World there = new();
    private readonly HookLog hooks = new();

    // Carried out by the wrong world, the destroy left the owner's count and its facilities behind.
    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void Destroying_an_object_of_another_world_is_carried_out_by_that_world_at_its_frame_end(string what)
    {
        var probe = Create(there, hooks, "visitor");
        here.Destroy(what == "object" ? probe.GameObject : probe);

        here.Step(Frame);
        // Stepping the world that received the call must change nothing, since the destroy waits
        // for the owner's frame end.
        Assert.True(probe.IsAlive());
        Assert.DoesNotContain(hooks.Of("visitor"), h => h is "OnDisable" or "OnDestroy");

        there.Step(Frame);
        Assert.False(probe.IsAlive());
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, hooks.Of("visitor").Where(h => h is "OnDisable" or "OnDestroy"));
        // Destroying a component leaves its object in place, so the owner still counts one;
        // destroying the object brings it to zero.
        Assert.Equal(what == "object" ? 0 : 1, there.ObjectCount);
        Assert.Null(there.FindFirst<Probe>());
    }

    // The copy was made in this world but its values still pointed into the other one.
    [Fact]
    public void Instantiating_an_object_of_another_world_is_refused_naming_it_and_leaves_nothing()
    {
        var template = there.CreateTemplate("Client");
        var machine = template.AddComponent<Machine>();
        // This reference to an object in the template's world is what a copy made elsewhere would
        // carry along.
        machine.Outside = there.CreateObject("Door");

        var error = Assert.Throws<InvalidOperationException>(() => here.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'Client'", error.Message);
        Assert.Contains("another world", error.Message);
        // The overload taking a component must refuse as well.
        Assert.Throws<InvalidOperationException>(() => here.Instantiate(machine, Vector3.Zero, Quaternion.Identity));
        here.Step(Frame);
        Assert.Equal(0, here.ObjectCount);
        Assert.Null(here.FindObject("Client"));
    }

    [Theory]
    [InlineData("reparent")]
    [InlineData("create")]
    public void An_object_cannot_be_put_under_an_object_of_another_world(string how)
    {
        var visitor = here.CreateObject("Visitor");
        var host = there.CreateObject("Host").Transform;

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (how == "reparent") visitor.Transform.SetParent(host);
            else here.CreateObject("Newcomer", host);
        });

        Assert.Contains("'Host'", error.Message);
        Assert.Contains("another world", error.Message);
        Assert.Equal(0, host.ChildCount);
        Assert.Null(visitor.Transform.Parent);
        // The one object left is the visitor, so the refused creation was not counted.
        Assert.Equal(1, here.ObjectCount);
        Assert.Null(here.FindObject("Newcomer"));
    }
}
