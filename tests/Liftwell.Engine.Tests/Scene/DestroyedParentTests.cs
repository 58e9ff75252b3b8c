using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// An object put under a parent whose destroy has been carried out would never wake and never be
/// destroyed: it is refused with an error naming both, and the scene keeps nothing of it.
/// </summary>
public class DestroyedParentTests
{
    private readonly World world = new();

    public static TheoryData<string> Ways => new() { "create", "instantiate", "instantiate at a pose", "reparent" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Putting_an_object_under_a_destroyed_parent_is_refused_and_leaves_nothing(string way)
    {
        var template = world.CreateTemplate("Note");
        var loose = world.CreateObject("loose");
        var gone = world.CreateObject("gone");
        gone.Destroy();
        world.Step(Frame);
        int before = world.ObjectCount;

        Action act = way switch
        {
            "create" => () => world.CreateObject("child", gone.Transform),
            "instantiate" => () => world.Instantiate(template, gone.Transform),
            "instantiate at a pose" => () => world.Instantiate(template, default, System.Numerics.Quaternion.Identity, gone.Transform),
            _ => () => loose.Transform.SetParent(gone.Transform),
        };

        var error = Assert.ThrowsAny<InvalidOperationException>(act);
        Assert.Contains("'gone'", error.Message);
        Assert.Contains("destroyed", error.Message);
        world.Step(Frame);
        Assert.Equal(before, world.ObjectCount);
        Assert.Equal(0, gone.Transform.ChildCount);
        Assert.Null(loose.Transform.Parent);
    }

    // A stale reference (an item destroyed while a carrier still held it) put under a live parent became a dead
    // child there for good: counted among its children and found by name.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_object_cannot_be_put_under_a_live_parent(bool worldPositionStays)
    {
        var hand = world.CreateObject("Hand").Transform;
        var item = world.CreateObject("Dumbbell");
        item.Destroy();
        world.Step(Frame);

        var error = Assert.Throws<InvalidOperationException>(() => item.Transform.SetParent(hand, worldPositionStays));
        Assert.Contains("'Dumbbell'", error.Message);
        Assert.Contains("destroyed", error.Message);
        Assert.Equal(0, hand.ChildCount);
        Assert.Null(hand.Find("Dumbbell"));
        item.Transform.SetParent(null); // already at the root: nothing to refuse
    }
}
