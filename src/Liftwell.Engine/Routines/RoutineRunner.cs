using System.Collections.Generic;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Routines;

// CONTRACT (engine runtime): the routines helper fills in the behaviour; keep these public members.

/// <summary>What a routine waits for before its next step. Yielded from an <c>IEnumerator&lt;Wait&gt;</c>; never allocates.</summary>
public readonly struct Wait
{
    internal readonly float seconds;
    internal readonly byte kind; // 0 next frame, 1 seconds of game time

    private Wait(byte kind, float seconds) { this.kind = kind; this.seconds = seconds; }

    /// <summary>Resume at the next frame's routine step.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume at the first routine step at which this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(1, seconds);
}

/// <summary>A handle to a running routine; stale handles (of ended routines) do nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly int slot;
    internal readonly int generation;
    internal RoutineHandle(int slot, int generation) { this.slot = slot; this.generation = generation; }
    public bool IsValid => generation != 0;
    public bool Equals(RoutineHandle other) => slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
}

/// <summary>
/// Frame-stepped routines of one world. A routine belongs to a behaviour: its first step runs inside
/// <see cref="Start"/>; later steps run at step 6 of each frame (or once its wait is over), until it ends,
/// its owner stops it, or its owner's object is switched off or destroyed. An error in a step ends the
/// routine and is logged.
/// </summary>
public sealed class RoutineRunner
{
    internal RoutineRunner(World world) => World = world;

    public World World { get; }

    public int RunningCount => throw new NotImplementedException();

    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait> routine) => throw new NotImplementedException();
    public bool IsRunning(RoutineHandle handle) => throw new NotImplementedException();
    public void Stop(RoutineHandle handle) => throw new NotImplementedException();
    public void StopAll(Behaviour owner) => throw new NotImplementedException();

    internal void Step() { }
}

public static class RoutineExtensions
{
    /// <summary>Starts a routine owned by <paramref name="owner"/>; its first step runs now.</summary>
    public static RoutineHandle StartRoutine(this Behaviour owner, IEnumerator<Wait> routine) => owner.World.Routines.Start(owner, routine);
    public static void StopRoutine(this Behaviour owner, RoutineHandle handle) => owner.World.Routines.Stop(handle);
    public static void StopAllRoutines(this Behaviour owner) => owner.World.Routines.StopAll(owner);
}
