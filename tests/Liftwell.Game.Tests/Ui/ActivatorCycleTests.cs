using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ui;

/// <summary>
/// Sub-activator lists come from scene data. One that leads back to the activator itself would show and
/// hide it without end: the call fails with a message naming the activator instead of overflowing the stack.
/// </summary>
public class ActivatorCycleTests
{
    private readonly ActivatorScene scene = new();

    /// <summary>Builds the ring and returns the activator the call starts on.</summary>
    private static readonly Dictionary<string, Func<ActivatorScene, UIActivator>> Rings = new()
    {
        ["lists itself"] = s =>
        {
            var a = s.Plain("A");
            a.subActivators.Add(a);
            return a;
        },
        ["two list each other"] = s =>
        {
            var b = s.Plain("B");
            var a = s.Plain("A", b);
            b.subActivators.Add(a);
            return a;
        },
        ["a ring of three below a sound parent"] = s =>
        {
            var c = s.Plain("C");
            var b = s.Plain("B", c);
            var a = s.Plain("A", b);
            c.subActivators.Add(a);
            return s.Plain("Parent", a);
        },
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var ring in Rings.Keys)
        {
            data.Add(ring, true);
            data.Add(ring, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ring_of_sub_activators_fails_the_call_with_its_name(string ring, bool show)
    {
        var start = Rings[ring](scene);

        var call = show ? scene.Activate(start) : scene.Deactivate(start);

        Assert.True(call.IsFaulted);
        var error = Assert.IsType<InvalidOperationException>(call.Exception!.InnerException);
        Assert.Contains("'A'", error.Message);
        Assert.Contains("sub-activators", error.Message);
        Assert.False(start.IsCompleted);
        scene.Step(3); // nothing left running loops or throws later
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error);
    }
}
