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

/// <summary>The first time a rule was seen broken.</summary>
public sealed record InvariantBreak(string Name, long Frame, string Detail)
{
    public override string ToString() => $"{Name} broken at frame {Frame}: {Detail}";
}
