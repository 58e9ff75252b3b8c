namespace Liftwell.Desktop.Tests.Support;

/// <summary>
/// A text stream whose every write throws once <paramref name="broken"/> says so, as one redirected to a full disk
/// or a closed pipe does; until then it keeps what was written.
/// </summary>
public sealed class FailingWriter(Func<bool> broken, string reason = "No space left on device") : StringWriter
{
    /// <summary>A stream broken from the start.</summary>
    public FailingWriter(bool broken) : this(() => broken) { }

    public override void Write(char value) { Check(); base.Write(value); }
    public override void Write(string? value) { Check(); base.Write(value); }
    public override void Write(char[] buffer, int index, int count) { Check(); base.Write(buffer, index, count); }
    public override void WriteLine(string? value) { Check(); base.WriteLine(value); }

    private void Check()
    {
        if (broken()) throw new IOException(reason);
    }
}
