using System.Text;

namespace Liftwell.Desktop.Headless;

/// <summary>
/// A text stream that takes a write it cannot pass on (the stream redirected to a full disk, a closed pipe, a stream closed before the start)
/// without throwing, and remembers it: a headless run whose messages cannot be written still plays to its end
/// and saves, and its exit status then says something went wrong.
/// </summary>
internal sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    /// <summary>True once a write or flush failed.</summary>
    public bool Failed { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (Failed) return; // a stream that failed once is given up: its lines would come out torn
        try { write(); }
        // A stream closed before the program started fails as a denied access rather than an I/O error.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed = true; }
    }
}
