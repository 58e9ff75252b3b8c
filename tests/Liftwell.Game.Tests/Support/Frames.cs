namespace Liftwell.Game.Tests.Support;

/// <summary>Stepping a test world until something holds, with a frame limit.</summary>
public static class Frames
{
    public const float Frame = 1f / 60;

    /// <summary>Steps until <paramref name="done"/> holds (tested before each frame); fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public static int StepUntil(World world, Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            world.Step(Frame);
        }
        Assert.Fail($"Not reached within {maxFrames} frames: {what}");
        return maxFrames;
    }
}
