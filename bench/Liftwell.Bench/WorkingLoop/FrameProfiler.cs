/*
 * Runs a world's frame by calling its subsystems one after another, reading the clock and the
 * thread's allocation counter between them; private steps are reached by reflection in the
 * constructor. Mark charges each interval to a phase, while two HookTally observers charge the
 * hooks to their behaviour types within the update phases. A component counter tells whether a
 * frame created anything, and only frames that did not pass their allocation entries on to the
 * totals. Callers step once, call Reset, step the frames to be measured, then Print.
 */
using System.Diagnostics;
using System.Reflection;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Steps a world the way <see cref="World.Step(float)"/> does, phase by phase, and adds up the time and the
/// bytes allocated of every phase, and of the update and late-update hooks by behaviour type. A diagnostic
/// for finding what a frame allocates (<c>--profile</c>); it follows the frame order of World.Step and must
/// be kept in step with it. Its own bookkeeping allocates nothing once every type has been seen.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>
    /// Step calls Mark once for each name, in this order. A phase added, removed or moved there
    /// needs the same change here, or figures land under the wrong name.
    /// </summary>
    private static readonly string[] PhaseNames =
        { "begin", "time+input", "physics sync", "physics pairs", "physics compare", "physics deliver", "starts", "updates", "routines", "tasks", "tweens", "navigation", "animation", "late updates", "destroys", "end" };

    private readonly World world;
    private readonly Lifecycle lifecycle;
    private readonly HookList updaters, lateUpdaters;
    private readonly Action findPairs, compare, deliver;
    private readonly HookTally updateTally, lateTally;
    private readonly long[] phaseBytes = new long[PhaseNames.Length];
    private readonly long[] phaseTicks = new long[PhaseNames.Length];
    private readonly Dictionary<Type, Tally> updateByType = new(), lateByType = new();
    private int frames;
    private readonly CreationCounter counter = new() { ByType = new Dictionary<Type, int>() };
    // Allocations of the frame being stepped, kept when the frame turns out to have created nothing.
    private readonly List<(int frame, string where, long bytes)> frameEvents = new(64);
    /// <summary>
    /// Like the list above, filled only up to its starting capacity, so that adding an entry never
    /// makes it grow.
    /// </summary>
    private readonly List<(int frame, string where, long bytes)> events = new(40);
    private readonly Dictionary<string, (int count, long bytes)> quietByWhere = new();

    private sealed class Tally { public long Bytes, Ticks; public int Calls; }

    // Adds up the time and bytes of each hook by behaviour type.
    private sealed class HookTally(FrameProfiler profiler, Dictionary<Type, Tally> byType) : IHookObserver
    {
        /// <summary>
        /// One pair of readings serves all hooks, so each Before must be followed by its After
        /// ahead of the next Before.
        /// </summary>
        private long before, t0;

        public void Before(Behaviour b)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
        }

        public void After(Behaviour b)
        {
            // The clock is read last in Before and first here, which keeps reading the byte
            // counter out of the hook's time.
            long ticks = Stopwatch.GetTimestamp() - t0;
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // A new type's tally is made after the hook's bytes are read, so the hook is not
            // charged for it. The surrounding phase is, which is why one frame and a Reset come
            // before measuring.
            if (!byType.TryGetValue(b.GetType(), out var tally)) byType[b.GetType()] = tally = new Tally();
            tally.Ticks += ticks;
            tally.Bytes += made;
            tally.Calls++;
            var events = profiler.frameEvents;
            if (made != 0 && events.Count < events.Capacity) events.Add((profiler.frames, b.GetType().Name, made));
        }
    }

    public FrameProfiler(World world)
    {
        this.world = world;
        lifecycle = world.Lifecycle;
        updaters = Field<HookList>(lifecycle, "updaters");
        lateUpdaters = Field<HookList>(lifecycle, "lateUpdaters");
        updateTally = new HookTally(this, updateByType);
        lateTally = new HookTally(this, lateByType);
        // Bound once to this world's physics object, so the calls in Step need no reflection.
        findPairs = Method(world.Physics, "FindTriggerPairs");
        compare = Method(world.Physics, "CompareWithLastPass");
        deliver = Method(world.Physics, "Deliver");
        world.AddInitializer(counter);
    }

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Looks the field up by name, so renaming it still compiles and fails only when a profiler is
    /// constructed. A field holding null gives the same exception as a missing one.
    /// </summary>
    private static T Field<T>(object owner, string name) =>
        (T)(owner.GetType().GetField(name, Private)?.GetValue(owner)
            ?? throw new InvalidOperationException($"The frame profiler reads {owner.GetType().Name}.{name}, which is gone: bring it in step with World.Step."));

    private static Action Method(object owner, string name) =>
        owner.GetType().GetMethod(name, Private, Type.EmptyTypes)?.CreateDelegate<Action>(owner)
            ?? throw new InvalidOperationException($"The frame profiler calls {owner.GetType().Name}.{name}, which is gone: bring it in step with World.Step.");

    /// <summary>Run between two phases, outside their times (to empty the caches, say).</summary>
    public Action? BeforeEachPhase { get; init; }

    /// <summary>Times (and counts the bytes of) every hook by behaviour type; off, only the phases are measured.</summary>
    public bool TimesHooks { get; init; } = true;

    public void Step(float dt)
    {
        // Put back in the finally block, so that a synchronization context set during the frame
        // does not outlive the step, even when a phase throws.
        var previousContext = SynchronizationContext.Current;
        long created = counter.Created;
        frameEvents.Clear();
        long bytes = GC.GetAllocatedBytesForCurrentThread(), ticks = Stopwatch.GetTimestamp();
        int phase = 0;
        // Closes the running phase and opens the next. With bytes at 1000 and a new reading of
        // 1064, the phase is charged 64 bytes and, with nothing run in between, 1064 becomes the
        // next phase's start.
        void Mark()
        {
            long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
            phaseBytes[phase] += b - bytes;
            if (b != bytes && frameEvents.Count < frameEvents.Capacity) frameEvents.Add((frames, PhaseNames[phase], b - bytes));
            phaseTicks[phase] += t - ticks;
            phase++;
            if (BeforeEachPhase is { } before)
            {
                // Not counted: the time and bytes of the next phase start after it.
                before();
                b = GC.GetAllocatedBytesForCurrentThread();
                t = Stopwatch.GetTimestamp();
            }
            bytes = b; ticks = t;
        }
        try
        {
            world.Tasks.BeginFrame();
            lifecycle.BeginFrame();
            Mark();
            world.Time.Advance(dt);
            world.Input.Step();
            world.Interface.DispatchPointer();
            Mark();
            // PhysicsWorld.Step, part by part.
            world.Physics.SyncTransforms(); Mark();
            findPairs(); Mark();
            compare(); Mark();
            deliver(); Mark();
            lifecycle.RunStarts(); Mark();
            // Without an observer the hooks go unmeasured one by one, and their cost shows only in
            // the phase.
            updaters.Run(world.Log, TimesHooks ? updateTally : null); Mark();
            world.Routines.Step(); Mark();
            world.Tasks.Step(); Mark();
            world.Tweens.Step(); Mark();
            world.Navigation.Step(); Mark();
            world.Animation.Step(); Mark();
            lateUpdaters.Run(world.Log, TimesHooks ? lateTally : null); Mark();
            lifecycle.RunDestroys(); Mark();
            world.Tasks.EndFrame();
            world.Interface.EndFrame();
            Mark();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
        // An unchanged total means no component was initialized; otherwise the frame's entries are
        // left out. This runs after the last Mark, so growth of the dictionary is charged to no
        // phase.
        if (counter.Created == created)
            for (int i = 0; i < frameEvents.Count; i++)
            {
                var e = frameEvents[i];
                // The listing stops at 40 entries, but the sums below still take in later ones:
                // (2, 128) and a further 64 bytes become (3, 192).
                if (events.Count < events.Capacity) events.Add(e);
                quietByWhere.TryGetValue(e.where, out var sum);
                quietByWhere[e.where] = (sum.count + 1, sum.bytes + e.bytes);
            }
        frames++;
    }

    /// <summary>Forgets what was counted so far (after a first frame in which the profiler made its own entries).</summary>
    public void Reset()
    {
        Array.Clear(phaseBytes);
        Array.Clear(phaseTicks);
        // Tallies are zeroed in place, not removed, so the measured frames find them ready and
        // need not allocate new ones.
        foreach (var t in updateByType.Values) { t.Bytes = 0; t.Ticks = 0; t.Calls = 0; }
        foreach (var t in lateByType.Values) { t.Bytes = 0; t.Ticks = 0; t.Calls = 0; }
        counter.ByType!.Clear();
        events.Clear();
        quietByWhere.Clear();
        frames = 0;
    }

    public void Print()
    {
        // At 10,000,000 ticks a second, 60,000,000 ticks over 6000 frames come to 1 ms a frame.
        // With no frame stepped since Reset the result is NaN, not an exception.
        double msPer(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  by phase over {frames} frames (ms/frame, B/frame):");
        for (int i = 0; i < PhaseNames.Length; i++)
            Console.WriteLine($"    {PhaseNames[i],-16} {msPer(phaseTicks[i]),8:0.0000} ms {phaseBytes[i] / (double)frames,10:0.0} B");
        PrintTypes("update hooks", updateByType, msPer);
        PrintTypes("late-update hooks", lateByType, msPer);
        Console.WriteLine($"  made during these frames (components of the kinds the loop creates):");
        // Counts are kept by exact runtime type, so an instance of a derived class is not included
        // under its base.
        foreach (var kind in new[] { typeof(Client), typeof(CharacterView), typeof(Item), typeof(Liftwell.Game.Level.Sparkle), typeof(Liftwell.Engine.Physics.SphereCollider) })
            Console.WriteLine($"    {kind.Name,-24} {counter.ByType!.GetValueOrDefault(kind),6}");
        Console.WriteLine($"  first allocations in frames that created nothing (frame: where bytes; hooks are listed before their phase):");
        foreach (var (frame, where, bytes) in events) Console.WriteLine($"    {frame,6}: {where} {bytes}");
        Console.WriteLine($"  allocations in frames that created nothing, by where (times, bytes in all; a phase's bytes include its hooks'):");
        foreach (var (where, (count, bytes)) in quietByWhere.OrderByDescending(kv => kv.Value.bytes))
            Console.WriteLine($"    {where,-24} {count,6} {bytes,10} B");
    }

    private void PrintTypes(string title, Dictionary<Type, Tally> byType, Func<long, double> msPer)
    {
        Console.WriteLine($"  {title} by type (ms/frame, bytes in all, calls/frame):");
        foreach (var (type, t) in byType.OrderByDescending(kv => kv.Value.Ticks))
            Console.WriteLine($"    {type.Name,-24} {msPer(t.Ticks),8:0.0000} ms {t.Bytes,10} B {t.Calls / (double)frames,8:0.0}");
    }
}
