namespace Liftwell.Engine.Saving;

/// <summary>
/// The file operations of the save system, kept in one place so a test can make them fail the way a full
/// disk or a locked folder does.
/// </summary>
internal class SaveFileSystem
{
    public static readonly SaveFileSystem Real = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes <paramref name="bytes"/> to a new file and flushes it to the disk before returning.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/> in one rename, the old file becoming <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup);

    public virtual void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public virtual void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);
}
