using System.Globalization;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Saving;

/// <summary>
/// The game's one save file, read and written through the world's save system (atomic writes, damaged files
/// kept aside: see <see cref="SaveSystem"/>). A new game keeps the old save beside it as
/// <c>save.json.bak-yyyyMMdd-HHmmss</c>, and the old save's backup as that name plus <c>.bak</c>.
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
    /// Moves the save out of the way for a new game, to a backup name no other file has, and the save's own
    /// backup ("save.json.bak") with it, to that name plus ".bak": left in place, it would be taken for the
    /// new game's backup, and a damaged new save would bring back the old game, whole or record by record.
    /// Returns the old save's new path, or null when there was no save. Throws <see cref="IOException"/> naming
    /// the file when one cannot be moved (the new game must not start over a save it would later overwrite);
    /// then the save is put back where it was.
    /// </summary>
    public string? BackUpForNewGame(DateTime utcNow)
    {
        if (!File.Exists(FilePath)) return null;
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.bak-{stamp}";
        for (int n = 2; File.Exists(backup) || File.Exists(backup + ".bak"); n++) backup = $"{FilePath}.bak-{stamp}-{n}";
        try
        {
            File.Move(FilePath, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not keep the old save '{FilePath}' as '{backup}' for a new game: {e.Message}", e);
        }
        var ownBackup = FilePath + ".bak";
        if (!File.Exists(ownBackup)) return backup;
        try
        {
            File.Move(ownBackup, backup + ".bak");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string putBack;
            try
            {
                File.Move(backup, FilePath);
                putBack = "the old save is back in its place";
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                putBack = $"the old save stays as '{backup}' ({again.Message})";
            }
            throw new IOException($"Could not keep the old save's backup '{ownBackup}' as '{backup}.bak' for a new game ({e.Message}); {putBack}", e);
        }
        return backup;
    }
}
