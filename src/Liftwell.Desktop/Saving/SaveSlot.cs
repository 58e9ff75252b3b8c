using System.Globalization;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Saving;

/// <summary>
/// The game's one save file, read and written through the world's save system (atomic writes, damaged files
/// kept aside: see <see cref="SaveSystem"/>). A new game keeps the old save beside it as
/// <c>save.json.bak-yyyyMMdd-HHmmss</c>.
/// </summary>
public sealed class SaveSlot
{
    public SaveSlot(string directory)
    {
        Directory = directory;
        FilePath = SaveLocation.FilePath(directory);
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>Reads the save into <paramref name="world"/>; call before the gym is built so its records reach their components first.</summary>
    public SaveLoadReport LoadInto(World world) => world.Saves.Load(FilePath);

    /// <summary>Writes the world's records; a failure is logged by the save system and the last good save stays.</summary>
    public SaveWriteReport Save(World world) => world.Saves.Save(FilePath);

    /// <summary>
    /// Moves the save out of the way for a new game, to a backup name no other file has. Returns the backup's
    /// path, or null when there was no save. Throws <see cref="IOException"/> naming the file when it cannot be
    /// moved (the new game must not start over a save it would later overwrite).
    /// </summary>
    public string? BackUpForNewGame(DateTime utcNow)
    {
        if (!File.Exists(FilePath)) return null;
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.bak-{stamp}";
        for (int n = 2; File.Exists(backup); n++) backup = $"{FilePath}.bak-{stamp}-{n}";
        try
        {
            File.Move(FilePath, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not keep the old save '{FilePath}' as '{backup}' for a new game: {e.Message}", e);
        }
        return backup;
    }
}
