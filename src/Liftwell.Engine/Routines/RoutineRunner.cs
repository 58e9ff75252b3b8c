using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Routines;

/// <summary>
/// Frame-stepped routines of one world. A routine belongs to a behaviour and is an
/// <c>IEnumerator&lt;Wait&gt;</c>:
/// <list type="bullet">
/// <item>Its first step runs inside <see cref="Start"/>, up to its first yield. A routine object runs in one
/// slot at a time: starting one that is running (or still finishing its stop) is refused.</item>
/// <item>Later steps run at step 6 of the frame, once per frame at most, in the order the routines were
/// started. <see cref="Wait.NextFrame"/> resumes at the next frame's step 6; <see cref="Wait.Seconds"/>
/// resumes at the first step 6 at which that much scaled game time has passed since the yield (so a zero
/// wait yielded before step 6 resumes in the same frame). A routine started during step 6 runs its first
/// step at once and its next step in a later frame.</item>
/// <item>It ends when it runs out, when it is stopped by handle (<see cref="Stop"/>, <see cref="StopAll"/>),
/// when its owner is destroyed, and when its owner's object is deactivated or destroyed: it is stopped right
/// there (after the object's disable hooks), so it never runs another step, even if the object is switched
/// on again in the same frame. Switching off only the behaviour (<c>Enabled = false</c>) does not stop it.</item>
/// <item>A stopped routine is disposed, so its <c>finally</c> blocks run inside the stopping call (or right
/// after its own step, when a routine stops itself).</item>
/// <item>An exception thrown by a step ends that routine and is written to the world's log.</item>
/// <item>Its steps and its <c>finally</c> blocks run on this world's frame loop (its synchronization context is
/// current), wherever the starting or stopping call came from.</item>
/// </list>
/// Slots are pooled: stepping running routines allocates nothing.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>Slack for comparing accumulated frame time against a wait in seconds.</summary>
    private const double TimeEpsilon = 1e-6;

    private readonly List<RoutineSlot> slots = new();
    private readonly Stack<int> freeSlots = new();
    private readonly List<Entry> order = new();
    // The routine objects that running (or stopping) slots hold: one stepped by two slots would run twice a frame.
    private readonly HashSet<IEnumerator<Wait>> held = new(ReferenceEqualityComparer.Instance);
    private int runningCount;
    // The behaviour whose destroy is being carried out: the finally blocks of its routines may not start new ones on it.
    private Behaviour? ownerBeingDestroyed;

    internal RoutineRunner(World world) => World = world;

    public World World { get; }

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount => runningCount;

    /// <summary>
    /// Starts <paramref name="routine"/> owned by <paramref name="owner"/> and runs its first step now.
    /// The owner must be alive (not even being destroyed) and its object active, and the routine object not
    /// running already; a routine that ends in its first step returns a handle that is already not running.
    /// </summary>
    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.World != World) throw new ArgumentException($"{owner.GetType().Name} on '{owner.Name}' belongs to another world.", nameof(owner));
        bool destroyed = owner.IsDestroyed || owner == ownerBeingDestroyed;
        if (destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            var why = destroyed ? "it is destroyed" : "its object is inactive";
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name} of '{owner.Name}': {why}.");
        }
        if (!held.Add(routine))
            throw new InvalidOperationException($"Cannot start {Describe(routine, owner)}: that routine object is already running; make a new one for each start.");

        var slot = Rent();
        slot.State = RoutineState.Running;
        slot.Routine = routine;
        slot.Owner = owner;
        Link(slot, owner.GameObject);
        runningCount++;
        int generation = slot.Generation;
        // A reusable routine knows its run from the first step on: that step may ask about it, or stop it.
        if (routine is ReusableRoutine reusable) reusable.Started(new RoutineHandle(slot.Index, generation));
        Advance(slot);
        if (slot.Generation == generation && slot.State == RoutineState.Running) order.Add(new Entry(slot, generation));
        return new RoutineHandle(slot.Index, generation);
    }

    /// <summary>True while the routine of <paramref name="handle"/> has neither ended nor been stopped.</summary>
    public bool IsRunning(RoutineHandle handle) => Resolve(handle) is not null;

    /// <summary>Stops the routine of <paramref name="handle"/>; a stale or default handle does nothing.</summary>
    public void Stop(RoutineHandle handle)
    {
        var slot = Resolve(handle);
        if (slot is null) return;
        Detach(slot);
        if (!slot.Executing) End(slot);
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.World != World) return;
        StopOnObject(owner.GameObject, owner);
    }

    /// <summary>Called by the scene when <paramref name="obj"/> stops being active in the hierarchy.</summary>
    internal void ObjectDeactivated(GameObject obj)
    {
        if (obj.RoutineListHead >= 0) StopOnObject(obj, null);
    }

    /// <summary>Called by the scene when the destroy of <paramref name="owner"/> is carried out.</summary>
    internal void OwnerDestroyed(Behaviour owner)
    {
        if (owner.GameObject.RoutineListHead < 0) return;
        var outer = ownerBeingDestroyed;
        ownerBeingDestroyed = owner;
        try { StopOnObject(owner.GameObject, owner); }
        finally { ownerBeingDestroyed = outer; }
    }

    /// <summary>Step 6: resumes every routine whose wait is over.</summary>
    internal void Step()
    {
        if (order.Count == 0) return;
        long frame = World.Time.FrameCount;
        double now = World.Time.Time;
        int count = order.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var entry = order[i];
            var slot = entry.Slot;
            if (slot.Generation != entry.Generation || slot.State != RoutineState.Running) continue;
            bool due = slot.WaitKind == Wait.SecondsKind ? now >= slot.ResumeTime - TimeEpsilon : frame >= slot.ResumeFrame;
            if (due)
            {
                Advance(slot);
                if (slot.Generation != entry.Generation || slot.State != RoutineState.Running) continue;
            }
            order[kept++] = entry;
        }
        // Routines started during this step come after the ones that were already running.
        for (int i = count; i < order.Count; i++) order[kept++] = order[i];
        order.RemoveRange(kept, order.Count - kept);
    }

    /// <summary>Runs one step of the routine in <paramref name="slot"/> and records what it waits for.</summary>
    private void Advance(RoutineSlot slot)
    {
        var routine = slot.Routine!;
        bool more = false;
        Exception? failure = null;
        slot.Executing = true;
        var outside = EnterFrameLoop();
        try { more = routine.MoveNext(); }
        catch (Exception e) { failure = e; }
        finally
        {
            slot.Executing = false;
            LeaveFrameLoop(outside);
        }
        if (failure is not null)
        {
            World.Log.Exception(failure, Describe(slot));
            Detach(slot);
            End(slot);
            return;
        }
        if (slot.State != RoutineState.Running || !more)
        {
            Detach(slot);
            End(slot);
            return;
        }
        var wait = routine.Current;
        if (wait.kind == Wait.SecondsKind)
        {
            if (float.IsNaN(wait.seconds))
            {
                World.Log.Error($"{Describe(slot)} yielded Wait.Seconds(NaN); the routine is stopped.");
                Detach(slot);
                End(slot);
                return;
            }
            slot.WaitKind = Wait.SecondsKind;
            slot.ResumeTime = World.Time.Time + Math.Max(0f, wait.seconds);
        }
        else
        {
            slot.WaitKind = Wait.NextFrameKind;
            slot.ResumeFrame = World.Time.FrameCount + 1;
        }
    }

    /// <summary>Stops the running routines on <paramref name="obj"/> (of one owner, or all).</summary>
    private void StopOnObject(GameObject obj, Behaviour? owner)
    {
        // First detach every match into a private chain (no game code runs), then dispose them: disposing
        // runs finally blocks, which may start or stop other routines.
        int chain = -1;
        int index = obj.RoutineListHead;
        while (index >= 0)
        {
            var slot = slots[index];
            index = slot.NextOnObject;
            if (owner is not null && slot.Owner != owner) continue;
            Detach(slot);
            slot.NextOnObject = chain;
            chain = slot.Index;
        }
        while (chain >= 0)
        {
            var slot = slots[chain];
            chain = slot.NextOnObject;
            slot.NextOnObject = -1;
            if (!slot.Executing) End(slot);
        }
    }

    /// <summary>Takes a running routine off its object and out of the count; it ends when not executing.</summary>
    private void Detach(RoutineSlot slot)
    {
        if (slot.State != RoutineState.Running) return;
        Unlink(slot);
        slot.State = RoutineState.Stopping;
        runningCount--;
    }

    /// <summary>Frees a detached slot and disposes its routine.</summary>
    private void End(RoutineSlot slot)
    {
        if (slot.State == RoutineState.Free) return;
        var routine = slot.Routine!;
        var owner = slot.Owner;
        slot.Routine = null;
        slot.Owner = null;
        slot.State = RoutineState.Free;
        slot.Generation = slot.Generation == int.MaxValue ? 1 : slot.Generation + 1;
        freeSlots.Push(slot.Index);
        held.Remove(routine);
        var outside = EnterFrameLoop();
        try { routine.Dispose(); }
        catch (Exception e) { World.Log.Exception(e, $"Disposing {Describe(routine, owner)}"); }
        finally { LeaveFrameLoop(outside); }
    }

    /// <summary>
    /// Routine code runs on this world's frame loop even when started or stopped from outside it (between
    /// frames, or from another world's step), so its awaits come back to this world and it reads as this
    /// world's code. Returns the context to put back, or the loop's own when it was current already.
    /// </summary>
    private SynchronizationContext? EnterFrameLoop()
    {
        var outside = SynchronizationContext.Current;
        var loop = World.Tasks.Context;
        if (!ReferenceEquals(outside, loop)) SynchronizationContext.SetSynchronizationContext(loop);
        return outside;
    }

    private void LeaveFrameLoop(SynchronizationContext? outside)
    {
        if (!ReferenceEquals(outside, World.Tasks.Context)) SynchronizationContext.SetSynchronizationContext(outside);
    }

    private RoutineSlot Rent()
    {
        if (freeSlots.Count > 0) return slots[freeSlots.Pop()];
        var slot = new RoutineSlot(slots.Count);
        slots.Add(slot);
        return slot;
    }

    private RoutineSlot? Resolve(RoutineHandle handle)
    {
        if (handle.generation == 0 || (uint)handle.slot >= (uint)slots.Count) return null;
        var slot = slots[handle.slot];
        return slot.Generation == handle.generation && slot.State == RoutineState.Running ? slot : null;
    }

    private void Link(RoutineSlot slot, GameObject obj)
    {
        slot.Object = obj;
        slot.PreviousOnObject = -1;
        slot.NextOnObject = obj.RoutineListHead;
        if (slot.NextOnObject >= 0) slots[slot.NextOnObject].PreviousOnObject = slot.Index;
        obj.RoutineListHead = slot.Index;
    }

    private void Unlink(RoutineSlot slot)
    {
        var obj = slot.Object!;
        if (slot.PreviousOnObject >= 0) slots[slot.PreviousOnObject].NextOnObject = slot.NextOnObject;
        else obj.RoutineListHead = slot.NextOnObject;
        if (slot.NextOnObject >= 0) slots[slot.NextOnObject].PreviousOnObject = slot.PreviousOnObject;
        slot.PreviousOnObject = -1;
        slot.NextOnObject = -1;
        slot.Object = null;
    }

    private static string Describe(RoutineSlot slot) => Describe(slot.Routine, slot.Owner);

    private static string Describe(IEnumerator<Wait>? routine, Behaviour? owner)
    {
        // The compiler names iterator classes "<Method>d__N", or "<<Outer>g__Local|N_M>d" for local functions.
        var name = routine?.GetType().Name ?? "?";
        int local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int bar = name.IndexOf('|', local);
            if (bar > local) name = name.Substring(local + 3, bar - local - 3);
        }
        else if (name.StartsWith('<') && name.IndexOf('>') > 1) name = name.Substring(1, name.IndexOf('>') - 1);
        return owner is null ? $"Routine {name}" : $"Routine {name} of {owner.GetType().Name} on '{owner.Name}'";
    }

    private readonly record struct Entry(RoutineSlot Slot, int Generation);
}
