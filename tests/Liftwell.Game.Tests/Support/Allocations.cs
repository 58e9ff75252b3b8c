namespace Liftwell.Game.Tests.Support;

/// <summary>
/// Measures what steady play allocates on the test's thread. The runtime may allocate now and then on its
/// own account (a type's first use, a tier-up of compiled code), so a measurement takes the least of a few
/// windows: a real allocation in every frame still shows in each of them.
/// </summary>
public static class Allocations
{
    public static long LeastBytes(Action window, int windows = 4)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
