namespace Liftwell.Engine.Routines;

/// <summary>
/// A handle to a running routine. It names a pooled slot and the generation of the routine that held it,
/// so a handle kept after its routine ended does nothing, even once the slot runs another routine.
/// The default handle is invalid and never running.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly int slot;
    internal readonly int generation;
    internal RoutineHandle(int slot, int generation) { this.slot = slot; this.generation = generation; }

    /// <summary>True for a handle returned by a start call (whether or not its routine still runs).</summary>
    public bool IsValid => generation != 0;

    public bool Equals(RoutineHandle other) => slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
