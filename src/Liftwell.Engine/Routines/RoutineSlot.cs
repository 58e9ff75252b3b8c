using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Routines;

internal enum RoutineState : byte
{
    Free,
    Running,
    /// <summary>Stopped while inside its own step; released as soon as that step returns.</summary>
    Stopping,
}

/// <summary>
/// One pooled routine slot. Slots are reused; <see cref="Generation"/> changes on every release so old
/// handles stop matching. Running slots of one object are chained through <see cref="PreviousOnObject"/>
/// and <see cref="NextOnObject"/>, so switching the object off stops exactly its routines.
/// </summary>
internal sealed class RoutineSlot
{
    public RoutineSlot(int index) => Index = index;

    public readonly int Index;
    public int Generation = 1;
    public RoutineState State;
    public IEnumerator<Wait>? Routine;
    public Behaviour? Owner;
    public GameObject? Object;

    /// <summary>True while the routine's MoveNext is on the stack (steps can nest through Start).</summary>
    public bool Executing;

    public byte WaitKind;
    public long ResumeFrame;
    public double ResumeTime;

    public int PreviousOnObject = -1;
    public int NextOnObject = -1;
}
