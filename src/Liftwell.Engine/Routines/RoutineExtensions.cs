using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Routines;

public static class RoutineExtensions
{
    /// <summary>Starts a routine owned by <paramref name="owner"/>; its first step runs now.</summary>
    public static RoutineHandle StartRoutine(this Behaviour owner, IEnumerator<Wait> routine) => owner.World.Routines.Start(owner, routine);

    /// <summary>Stops a routine; a stale or default handle does nothing.</summary>
    public static void StopRoutine(this Behaviour owner, RoutineHandle handle) => owner.World.Routines.Stop(handle);

    public static void StopAllRoutines(this Behaviour owner) => owner.World.Routines.StopAll(owner);

    public static bool IsRoutineRunning(this Behaviour owner, RoutineHandle handle) => owner.World.Routines.IsRunning(handle);
}
