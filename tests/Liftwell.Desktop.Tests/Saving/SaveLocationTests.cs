/*
 * Checks which folder the save goes to on each host system, and when the autosave falls due. The
 * folder tests hand in the environment as a lookup function, along with the home folder and the
 * system, so one machine can stand in for all three systems.
 */
using Liftwell.Desktop.Saving;
using static Liftwell.Desktop.Saving.SaveLocation;

namespace Liftwell.Desktop.Tests.Saving;

public class SaveLocationTests
{
    [Theory]
    [InlineData(null, "/data", HostSystem.Unix, "/data/liftwell")]
    [InlineData(null, "", HostSystem.Unix, "/home/ann/.local/share/liftwell")]
    [InlineData(null, "relative/data", HostSystem.Unix, "/home/ann/.local/share/liftwell")]
    [InlineData("/tmp/saves", "/data", HostSystem.Unix, "/tmp/saves")]
    [InlineData(null, null, HostSystem.MacOS, "/home/ann/Library/Application Support/Liftwell")]
    public void The_save_goes_to_the_option_or_the_users_data_folder(string? option, string? xdg, HostSystem system, string expected)
    {
        // The lookup answers one name and gives null for the others. An empty or relative
        // XDG_DATA_HOME counts as not set and falls back to the folder under home.
        var dir = SaveLocation.Directory(option, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", system);
        Assert.Equal(expected, dir);
        Assert.Equal(Path.Combine(expected, "save.json"), SaveLocation.FilePath(dir));
    }

    [Fact]
    public void Windows_uses_local_application_data()
    {
        var dir = SaveLocation.Directory(null, name => name == "LOCALAPPDATA" ? "/c/Users/ann/AppData/Local" : null, "/c/Users/ann", HostSystem.Windows);
        Assert.Equal(Path.Combine("/c/Users/ann/AppData/Local", "Liftwell"), dir);
    }

    [Theory]
    [InlineData(HostSystem.Unix, null)]
    [InlineData(HostSystem.MacOS, null)]
    [InlineData(HostSystem.Windows, null)]
    [InlineData(HostSystem.Windows, "relative/Local")] // a relative folder would put the save wherever the game was started
    public void Without_a_home_or_data_folder_the_error_says_what_to_do(HostSystem system, string? localAppData)
    {
        // Home is empty in each case, so no folder can be built and the message must name the
        // option that supplies one.
        var e = Assert.Throws<IOException>(() => SaveLocation.Directory(null, name => name == "LOCALAPPDATA" ? localAppData : null, "", system));
        Assert.Contains("--save-dir", e.Message);
    }

    [Fact]
    public void Autosave_counts_played_seconds_only_and_starts_over_after_any_save()
    {
        var autosave = new Autosave(10f);
        int due = 0;
        // 1,500 ticks of 1/60 s make 25 s: due near 10 s and 20 s, with about 5 s left over.
        for (int i = 0; i < 60 * 25; i++) if (autosave.Tick(1f / 60)) due++;
        Assert.Equal(2, due);

        autosave.Tick(9f);
        // Saving clears the count, so 9 s is too early and 9 + 1.01 s is enough.
        autosave.Saved();
        Assert.False(autosave.Tick(9f));
        Assert.True(autosave.Tick(1.01f));
        Assert.False(autosave.Tick(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Autosave(0f));
    }
}
