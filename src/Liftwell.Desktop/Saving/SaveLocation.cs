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
        switch (system)
        {
            case HostSystem.Windows:
                var local = getVariable("LOCALAPPDATA");
                return Path.Combine(string.IsNullOrWhiteSpace(local) ? Path.Combine(home, "AppData", "Local") : local, "Liftwell");
            case HostSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Liftwell");
            default:
                // The XDG rules: a relative XDG_DATA_HOME is invalid and is ignored.
                var xdg = getVariable("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "liftwell");
                if (string.IsNullOrWhiteSpace(home))
                    throw new IOException("No folder for the save: neither XDG_DATA_HOME nor the home folder is known. Give one with --save-dir DIR.");
                return Path.Combine(home, ".local", "share", "liftwell");
        }
    }

    public static string FilePath(string directory) => Path.Combine(directory, FileName);
}
