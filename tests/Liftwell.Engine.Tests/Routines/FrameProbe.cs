using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Timing;

/// <summary>
/// A behaviour that marks the frame loop in a shared log ("U3" in the update of frame 3, "L3" in its late
/// update) and runs actions planned for a given frame's update or late update.
/// </summary>
internal sealed class FrameProbe : Behaviour
{
    public List<string>? Marks;
    public readonly Dictionary<long, Action> AtUpdate = new();
    public readonly Dictionary<long, Action> AtLateUpdate = new();

    protected internal override void Update()
    {
        long frame = World.Time.FrameCount;
        Marks?.Add($"U{frame}");
        if (AtUpdate.Remove(frame, out var action)) action();
    }

    protected internal override void LateUpdate()
    {
        long frame = World.Time.FrameCount;
        Marks?.Add($"L{frame}");
        if (AtLateUpdate.Remove(frame, out var action)) action();
    }
}

/// <summary>A behaviour that only owns routines.</summary>
internal sealed class Owner : Behaviour { }

internal static class Frames
{
    public const float Dt = 1f / 60f;

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames stepped.</summary>
    public static int StepUntil(this World world, Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            world.Step(Dt);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} frames.");
    }

    /// <summary>Asserts that <paramref name="mark"/> lies between the update and late-update marks of its frame.</summary>
    public static void AssertBetween(List<string> marks, string mark, string before, string after)
    {
        int at = marks.IndexOf(mark);
        Assert.True(at >= 0, $"'{mark}' missing from [{string.Join(", ", marks)}]");
        int b = marks.LastIndexOf(before, at);
        int a = marks.IndexOf(after, at);
        Assert.True(b >= 0 && a > at, $"'{mark}' not between '{before}' and '{after}' in [{string.Join(", ", marks)}]");
    }
}
