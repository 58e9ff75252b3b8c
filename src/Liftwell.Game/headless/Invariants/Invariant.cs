namespace Liftwell.Game.Headless;

/// <summary>
/// One rule the game must keep while it is played. <see cref="Holds"/> runs after a frame and must be cheap
/// and allocation-free while the rule holds; only a break builds its message.
/// </summary>
public abstract class Invariant
{
    /// <summary>The rule's name as the summary prints it ("cash conserved").</summary>
    public abstract string Name { get; }

    /// <summary>Frames between two checks: 1 checks after every frame.</summary>
    public virtual int Period => 1;

    /// <summary>True when the rule holds now; otherwise <paramref name="detail"/> says what is wrong.</summary>
    public abstract bool Holds(out string? detail);
}

/// <summary>
/// The first time a rule was seen broken: in frame <see cref="Frame"/>, and held after frame
/// <see cref="HeldAtFrame"/> (0 when it was never looked at before), so it broke in one of the frames between.
/// </summary>
public sealed record InvariantBreak(string Name, long Frame, string Detail)
{
    /// <summary>The last frame after which the rule was seen holding; 0 when it had not been looked at.</summary>
    public long HeldAtFrame { get; init; }

    /// <summary>The first frame the fault may have happened in.</summary>
    public long FirstPossibleFrame => Math.Min(HeldAtFrame + 1, Frame);

    /// <summary>"cash conserved broken at frame 7", or "... broken between frames 601 and 606" for a rule looked at now and then.</summary>
    public string When => FirstPossibleFrame == Frame ? $"{Name} broken at frame {Frame}" : $"{Name} broken between frames {FirstPossibleFrame} and {Frame}";

    public override string ToString() => $"{When}: {Detail}";
}
