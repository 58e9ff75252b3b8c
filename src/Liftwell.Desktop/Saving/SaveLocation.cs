namespace Liftwell.Desktop.Saving;

/// <summary>
/// Where the game keeps its save: <c>--save-dir</c> when given; otherwise the user's data folder —
/// <c>$XDG_DATA_HOME/liftwell</c> (falling back to <c>~/.local/share/liftwell</c>) on Linux and the BSDs,
/// <c>%LOCALAPPDATA%\Liftwell</c> on Windows, <c>~/Library/Application Support/Liftwell</c> on macOS.
/// </summary>
public static class SaveLocation
{
    public const string FileName = "save.json";

    public static string Directory(string? saveDirOption) =>
        Directory(saveDirOption, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix);

    public enum HostSystem { Unix, Windows, MacOS }

    /// <param name="getVariable">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static string Directory(string? saveDirOption, Func<string, string?> getVariable, string home, HostSystem system)
    {
        if (!string.IsNullOrWhiteSpace(saveDirOption)) return Path.GetFullPath(saveDirOption);
        // A relative folder from the environment would put the save wherever the game was started: it is ignored,
        // as the XDG rules say of XDG_DATA_HOME.
        static bool Usable(string? folder) => !string.IsNullOrWhiteSpace(folder) && Path.IsPathRooted(folder);
        switch (system)
        {
            case HostSystem.Windows:
                var local = getVariable("LOCALAPPDATA");
                return Path.Combine(Usable(local) ? local! : Path.Combine(Home(home), "AppData", "Local"), "Liftwell");
            case HostSystem.MacOS:
                return Path.Combine(Home(home), "Library", "Application Support", "Liftwell");
            default:
                var xdg = getVariable("XDG_DATA_HOME");
                if (Usable(xdg)) return Path.Combine(xdg!, "liftwell");
                return Path.Combine(Home(home), ".local", "share", "liftwell");
        }

        static string Home(string home) => Usable(home) ? home
            : throw new IOException("No folder for the save: neither the user's data folder nor the home folder is known. Give one with --save-dir DIR.");
    }

    public static string FilePath(string directory) => Path.Combine(directory, FileName);
}
