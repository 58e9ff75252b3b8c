namespace Liftwell.Engine.Timing;

/// <summary>
/// The clock of one world. Advanced once per frame by <see cref="Scene.World.Step"/>; never static, so
/// several worlds can run side by side.
/// </summary>
public sealed class WorldTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the last frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since the world began, ignoring the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames stepped so far; the frame being stepped while inside Step.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes scaled time. Negative, NaN and infinite values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            // An infinite scale would turn a still frame's delta into NaN and every clock after it.
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number, zero or positive.");
            timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "Frame delta must be zero or positive.");
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        // A still clock stays still whatever the frame (an endless one times 0 would be NaN, and so would game time for good).
        DeltaTime = timeScale == 0f ? 0f : unscaledDelta * timeScale;
        Time += DeltaTime;
    }
}
