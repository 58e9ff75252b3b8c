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

    /// <summary>The file whose lock says a game is playing from this folder.</summary>
    public string LockPath => FilePath + ".lock";

    /// <summary>
    /// Takes the save folder for this game alone until the returned claim is disposed (or the process ends):
    /// two games on one folder would each write their own game over the other's, and the one that saved last
    /// would take the other's progress away while both said they had saved. Throws
    /// <see cref="SaveFolderInUseException"/> when another game holds the folder. A folder that cannot hold the
    /// lock file at all (it cannot be created, is read-only, is a file) is not claimed: the game still reads its
    /// save there, and its saves say why they fail.
    /// </summary>
    public IDisposable Claim()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // Opened for reading, the lock file can be locked on a read-only disk too, where the save is still read.
            return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The lock refused is a plain I/O error on a lock file that is there; a missing folder, a path too long
            // or a file that cannot be made fail otherwise.
            if (e.GetType() != typeof(IOException) || !File.Exists(LockPath)) return NoClaim.Instance;
            throw new SaveFolderInUseException(Directory, e);
        }
    }

    private sealed class NoClaim : IDisposable
    {
        public static readonly NoClaim Instance = new();
        public void Dispose() { }
    }

    /// <summary>Reads the save into <paramref name="world"/>; call before the gym is built so its records reach their components first.</summary>
    public SaveLoadReport LoadInto(World world) => world.Saves.Load(FilePath);

    /// <summary>Writes the world's records; a failure is logged by the save system and the last good save stays.</summary>
    public SaveWriteReport Save(World world) => world.Saves.Save(FilePath);

    // A backup without its save is the old game all the same (the save loads it when the save is missing).
    private static string KeepLoneBackup(string ownBackup, string kept)
    {
        try
        {
            File.Move(ownBackup, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not keep the old save's backup '{ownBackup}' as '{kept}' for a new game: {e.Message}", e);
        }
        return kept;
    }

    /// <summary>
    /// Moves the save out of the way for a new game, to a backup name no other file has, and the save's own
    /// backup ("save.json.bak") with it, to that name plus ".bak": left in place, it would be taken for the
    /// new game's backup, and a damaged new save would bring back the old game, whole or record by record.
    /// A backup found without its save is moved aside alone, to the backup name plus ".bak", and that path is returned.
    /// Returns the old save's new path, or null when there was no save. Throws <see cref="IOException"/> naming
    /// the file when one cannot be moved (the new game must not start over a save it would later overwrite);
    /// then the save is put back where it was.
    /// </summary>
    public string? BackUpForNewGame(DateTime utcNow)
    {
        var ownBackup = FilePath + ".bak";
        bool hasSave = File.Exists(FilePath);
        if (!hasSave && !File.Exists(ownBackup)) return null;
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.bak-{stamp}";
        for (int n = 2; File.Exists(backup) || File.Exists(backup + ".bak"); n++) backup = $"{FilePath}.bak-{stamp}-{n}";
        if (!hasSave) return KeepLoneBackup(ownBackup, backup + ".bak");
        try
        {
            File.Move(FilePath, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not keep the old save '{FilePath}' as '{backup}' for a new game: {e.Message}", e);
        }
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

/// <summary>Another game is playing from the save folder; the message names the folder and what to do.</summary>
public sealed class SaveFolderInUseException(string directory, Exception inner)
    : IOException($"the save folder '{directory}' is in use by another Liftwell game; close that one first, or give this one its own --save-dir", inner)
{
    public string Directory { get; } = directory;
}
