/*
 * Checks how Instantiate treats component values that refer to each other. Each loop case ties one
 * knot in a Route on a template and expects a refusal that names the object; the last test shows
 * that merely sharing a value is no loop.
 */
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>Scene values that lead back to themselves cannot be copied member by member: a clear refusal, not a crash.</summary>
public class TemplateLoopTests
{
    private readonly World world = new();

    /// <summary>
    /// The mark matters: serializable values are copied member by member, so a loop among them
    /// would never end.
    /// </summary>
    [Serializable]
    public sealed class Waypoint { public float Wait; public Waypoint? Next; public List<Waypoint> Branches = new(); }

    /// <summary>
    /// Stops holds plain objects so that the list can be added to itself.
    /// </summary>
    public sealed class Route : Component { public Waypoint? First; public List<object> Stops = new(); }

    public static TheoryData<string> Loops => new() { "a point leading to itself", "a ring of two", "a list holding its own point", "a list holding itself" };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_template_whose_values_loop_is_refused_naming_the_object_and_leaves_nothing_behind(string loop)
    {
        var template = world.CreateTemplate("Patrol");
        var route = template.AddComponent<Route>();
        var a = new Waypoint();
        switch (loop)
        {
            case "a point leading to itself": a.Next = a; break;
            // The new point leads back to a, so the loop closes after two steps.
            case "a ring of two": a.Next = new Waypoint { Next = a }; break;
            case "a list holding its own point": a.Branches.Add(a); break;
            case "a list holding itself": route.Stops.Add(route.Stops); break;
        }
        route.First = a;

        var error = Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));
        Assert.Contains("'Patrol'", error.Message);
        Assert.Contains("leads back to itself", error.Message);
        // A frame passes first, so that removals left to the frame loop are done before counting.
        world.Step(Frame);
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void The_same_value_reached_twice_without_a_loop_is_copied_each_time()
    {
        var template = world.CreateTemplate("Patrol");
        var route = template.AddComponent<Route>();
        var shared = new Waypoint { Wait = 2 };
        // The shared point is reached through Next and through Branches. A check that refused any
        // value seen before, not just one still being copied, would fail here.
        route.First = new Waypoint { Next = shared, Branches = { shared } };
        var copy = world.Instantiate(template).GetComponent<Route>()!;
        Assert.Equal(2, copy.First!.Next!.Wait);
        Assert.Equal(2, copy.First.Branches[0].Wait);
        Assert.NotSame(shared, copy.First.Next);
    }
}
