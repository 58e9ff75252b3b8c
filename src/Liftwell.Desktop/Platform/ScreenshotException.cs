namespace Liftwell.Desktop.Platform;

/// <summary>A screenshot could not be written: names the file and says why. The game itself is unharmed.</summary>
public sealed class ScreenshotException(string path, string reason) : IOException($"The screenshot '{path}' could not be written: {reason}.")
{
    public string Path { get; } = path;
    public string Reason { get; } = reason;
}
