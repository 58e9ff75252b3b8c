namespace Liftwell.Desktop.Platform;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Liftwell";
    public bool Resizable { get; init; } = true;

    /// <summary>Start in borderless full screen (the size of the monitor).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Frames per second to cap at; 0 draws as fast as possible (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; }

    /// <summary>Folder with Fonts/ (defaults to Assets beside the program).</summary>
    public string? AssetsDirectory { get; init; }

    public void Validate()
    {
        if (Width < 64 || Height < 64 || Width > 16384 || Height > 16384)
            throw new ArgumentException($"Window size {Width}x{Height} is out of range (64..16384 on each side).");
        if (TargetFps < 0) throw new ArgumentException($"Target frame rate {TargetFps} is negative.");
    }
}
