/*
 * Checks DisplayDetection.Check through a lookup function and a platform flag passed in by the
 * test, so the result does not depend on the machine running it.
 */
using Liftwell.Desktop.Platform;

namespace Liftwell.Desktop.Tests.Platform;

public class DisplayDetectionTests
{
    /// <summary>
    /// An empty DISPLAY counts the same as one that is not set.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("", "  ", false, false)]
    [InlineData(":99", null, false, true)]
    [InlineData(null, "wayland-0", false, false)] // the window is an X11 one: Wayland alone cannot show it
    [InlineData(":0", "wayland-0", false, true)]
    [InlineData(null, null, true, true)]   // Windows and macOS always have a desktop
    public void A_window_can_open_only_with_a_display(string? display, string? wayland, bool desktopPlatform, bool available)
    {
        // A variable stored as null reads like a missing one, since GetValueOrDefault gives null
        // for both.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var status = DisplayDetection.Check(name => env.GetValueOrDefault(name), desktopPlatform);

        Assert.Equal(available, status.Available);
        if (!available)
        {
            Assert.Contains("DISPLAY", status.Reason);
            Assert.Contains("xvfb-run", status.Reason);
        }
    }

    /// <summary>
    /// A display of :99 counts as available, so Reason is filled in on success too.
    /// </summary>
    [Fact]
    public void The_reason_names_the_display_found() =>
        Assert.Contains(":99", DisplayDetection.Check(n => n == "DISPLAY" ? ":99" : null, false).Reason);

    [Fact]
    public void No_display_means_exit_code_2() => Assert.Equal(2, DisplayUnavailableException.ExitCode);
}
