/*
 * Checks that ScreenSizeKeeper passes on a window size whose sides are both positive and otherwise
 * repeats the last such size, beginning with the one given to its constructor.
 */
using System.Numerics;
using Liftwell.Desktop.Platform;

namespace Liftwell.Desktop.Tests.Platform;

public class ScreenSizeKeeperTests
{
    /// <summary>
    /// Width and height are kept or replaced together: 0 by 720 gives 1024 by 600, not 1024 by 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]  // a real size is used as it is
    [InlineData(0, 0, 1024, 600)]       // minimised: the last real size stays
    [InlineData(0, 720, 1024, 600)]
    [InlineData(1280, 0, 1024, 600)]
    [InlineData(-5, 300, 1024, 600)]
    [InlineData(1, 1, 1, 1)]
    public void An_empty_window_keeps_the_last_real_size(int width, int height, float expectedX, float expectedY)
    {
        var keeper = new ScreenSizeKeeper(new Vector2(1024, 600));
        Assert.Equal(new Vector2(expectedX, expectedY), keeper.Update(width, height));
    }

    [Fact]
    public void A_window_restored_after_minimising_uses_its_new_size()
    {
        var keeper = new ScreenSizeKeeper(new Vector2(1280, 720));
        keeper.Update(0, 0);
        Assert.Equal(new Vector2(1920, 1080), keeper.Update(1920, 1080));
        // Proves that the restored size replaced the starting one as the size to fall back on.
        Assert.Equal(new Vector2(1920, 1080), keeper.Update(0, 0));
    }
}
