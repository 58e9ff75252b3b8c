using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tweens;

/// <summary>
/// Tweens of one world, advanced at step 8 by scaled game time.
/// <para>Timing: a tween's clock starts at the world time when it is made, so one made before step 8 is
/// first applied at that frame's step 8 (at its start value, or at its end when its duration is 0) and
/// one made during step 8 (in a completion callback) from the next frame on. It waits out its delay, then
/// takes its start value from the target and runs for its duration; at the end it sets the end value
/// exactly, runs its completion callback, then ends its awaitable. Tweens are stepped in the order they
/// were made.</para>
/// <para>A tween whose target's object (or component) was destroyed is dropped silently: no end value, no
/// callback; its awaitable ends. An exception thrown by a callback or a float setter is written to the
/// world's log; a failing setter also ends its tween.</para>
/// <para>Slots are pooled and handles generation-checked; running tweens allocate nothing per frame.</para>
/// </summary>
public sealed class TweenRunner
{
    private const double TimeEpsilon = 1e-6;

    private readonly List<TweenState> slots = new();
    private readonly Stack<int> freeSlots = new();
    private readonly List<TweenRef> order = new();
    private readonly List<List<TweenRef>> killScratch = new();
    // Per target, the slot of its newest tween; the tweens of one target are chained from there (see
    // TweenState.OlderOfTarget), so killing a target's tweens costs what it has, not what all targets have.
    private readonly Dictionary<object, int> newestOfTarget = new(ReferenceEqualityComparer.Instance);
    private int killDepth;
    private int activeCount;

    internal TweenRunner(World world) => World = world;

    public World World { get; }

    /// <summary>Tweens and sequences waiting for their delay or running (tweens inside sequences included).</summary>
    public int ActiveCount => activeCount;

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>; <paramref name="target"/> is what Kill finds it by.</summary>
    public Tween Float(object target, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(from) || !float.IsFinite(to))
            throw new ArgumentOutOfRangeException(float.IsFinite(from) ? nameof(to) : nameof(from), $"{Describe(TweenKind.Float, target)} needs finite start and end values, not {from} and {to}.");
        var presence = target as SceneObject ?? (target as Transform)?.GameObject;
        var tween = Create(TweenKind.Float, target, presence, duration);
        var s = slots[tween.slot];
        s.Setter = setter;
        s.From = new(from, 0, 0, 0);
        s.To = new(to, 0, 0, 0);
        return tween;
    }

    /// <summary>A new empty sequence; insert tweens at times, then it runs as one tween.</summary>
    public Sequence Sequence() => new(Create(TweenKind.Sequence, null, null, 0f));

    /// <summary>Kills every tween of <paramref name="target"/> (inside sequences too); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Collect first, in the order the tweens were made, so callbacks run by completing ones (which may
        // start new tweens on the same target) do not disturb the walk.
        if (killScratch.Count == killDepth) killScratch.Add(new List<TweenRef>());
        var found = killScratch[killDepth++];
        try
        {
            if (newestOfTarget.TryGetValue(target, out int slot))
                for (; slot >= 0; slot = slots[slot].OlderOfTarget) found.Add(new TweenRef(slot, slots[slot].Generation));
            found.Reverse(); // the chain runs newest first
            int killed = 0;
            for (int i = 0; i < found.Count; i++)
            {
                var s = slots[found[i].Slot];
                // Skip tweens that an earlier completion ended, whose slot may hold a tween it made since.
                if (!Matches(s, found[i])) continue;
                killed++;
                End(s, complete);
            }
            return killed;
        }
        finally
        {
            found.Clear();
            killDepth--;
        }
    }

    /// <summary>Step 8: advances every top-level tween and sequence.</summary>
    internal void Step()
    {
        if (order.Count == 0) return;
        double now = World.Time.Time;
        int count = order.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var entry = order[i];
            var s = slots[entry.Slot];
            if (!Matches(s, entry) || s.Parent >= 0) continue;
            Advance(s, now - s.CreatedAt);
            if (Matches(s, entry)) order[kept++] = entry;
        }
        // Tweens made during this step are first advanced at the next one.
        for (int i = count; i < order.Count; i++) order[kept++] = order[i];
        order.RemoveRange(kept, order.Count - kept);
    }

    internal Tween Create(TweenKind kind, object? target, SceneObject? presence, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Tween duration for {Describe(kind, target)} must be a finite number of seconds, zero or more.");
        TweenState s;
        if (freeSlots.Count > 0) s = slots[freeSlots.Pop()];
        else { s = new TweenState(slots.Count); slots.Add(s); }
        s.InUse = true;
        s.Kind = kind;
        s.Target = target;
        if (target is not null) ChainToTarget(s, target);
        s.Presence = presence;
        s.Duration = duration;
        s.Delay = 0f;
        s.CreatedAt = World.Time.Time;
        s.Ease = Ease.Default;
        s.Started = false;
        activeCount++;
        order.Add(new TweenRef(s.Index, s.Generation));
        return new Tween(this, s.Index, s.Generation);
    }

    internal TweenState? Resolve(Tween tween)
    {
        if (tween.runner != this || (uint)tween.slot >= (uint)slots.Count) return null;
        var s = slots[tween.slot];
        return IsStill(s, tween.generation) ? s : null;
    }

    internal void SetEase(Tween tween, Ease ease)
    {
        if (Resolve(tween) is not { } s) return;
        // Refused here rather than at the tween step, where it would fail every frame from then on.
        if (!Easings.IsNamed(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"{Describe(s)}: {(int)ease} is not one of the named easings.");
        s.Ease = ease;
        s.Curve = null;
    }

    internal void SetEase(Tween tween, EasingCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Resolve(tween) is not { } s) return;
        try { curve.Validate(); }
        catch (ArgumentException e) { throw new ArgumentException($"{Describe(s)}: {e.Message}", nameof(curve), e); }
        s.Curve = curve;
    }

    internal void SetDelay(Tween tween, float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be a finite number of seconds, zero or more.");
        if (Resolve(tween) is not { } s || s.Started) return;
        bool earlier = seconds < s.Delay;
        s.Delay = seconds;
        if (earlier) FitParents(s);
        else GrowParents(s);
    }

    internal void SetOnComplete(Tween tween, Action callback)
    {
        if (Resolve(tween) is { } s) s.OnComplete = callback;
    }

    internal void Kill(Tween tween, bool complete)
    {
        if (Resolve(tween) is { } s) End(s, complete);
    }

    internal Task AsTask(Tween tween)
    {
        if (Resolve(tween) is not { } s) return Task.CompletedTask;
        // Continuations run inline when the tween ends on the frame loop.
        return (s.Completion ??= new TaskCompletionSource()).Task;
    }

    internal void Insert(Tween sequence, float atTime, Tween tween)
    {
        var seq = Resolve(sequence) ?? throw new InvalidOperationException("Cannot insert into a sequence that has ended or been killed.");
        if (!(atTime >= 0f) || float.IsInfinity(atTime))
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A sequence insert time must be a finite number of seconds, zero or more.");
        if (tween.runner is not null && tween.runner != this) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        var child = Resolve(tween) ?? throw new InvalidOperationException("Cannot insert a tween that has ended or been killed into a sequence.");
        if (child.Parent >= 0) throw new InvalidOperationException($"{Describe(child)} is already in a sequence.");
        if (child.Started) throw new InvalidOperationException($"{Describe(child)} is already running; insert tweens into a sequence right after making them.");
        for (var s = seq; s is not null; s = s.Parent >= 0 ? slots[s.Parent] : null)
            if (s == child) throw new InvalidOperationException("A sequence cannot be inserted into itself.");
        child.Parent = seq.Index;
        child.InsertTime = atTime;
        seq.Children.Add(new TweenRef(child.Index, child.Generation));
        GrowParents(child);
    }

    /// <summary>Length of a sequence's timeline so far (its own delay not included).</summary>
    internal float LengthOf(Tween sequence) => Resolve(sequence)?.Duration ?? 0f;

    private static bool Matches(TweenState s, TweenRef r) => IsStill(s, r.Generation);

    /// <summary>Lengthens the sequences above <paramref name="s"/> so they last until it ends.</summary>
    private void GrowParents(TweenState s)
    {
        while (s.Parent >= 0)
        {
            var parent = slots[s.Parent];
            float end = EndInParent(s);
            if (end <= parent.Duration) return;
            parent.Duration = end;
            s = parent;
        }
    }

    /// <summary>
    /// Fits the sequences above <paramref name="s"/> to where their tweens now end, after its end was
    /// brought forward: a sequence no longer waits for a delay that was taken back.
    /// </summary>
    private void FitParents(TweenState s)
    {
        while (s.Parent >= 0)
        {
            var parent = slots[s.Parent];
            float end = 0f;
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = slots[children[i].Slot];
                if (Matches(child, children[i])) end = MathF.Max(end, EndInParent(child));
            }
            if (end == parent.Duration) return;
            parent.Duration = end;
            s = parent;
        }
    }

    /// <summary>Brings <paramref name="s"/> to <paramref name="elapsed"/> seconds of its own clock (delay included).</summary>
    private void Advance(TweenState s, double elapsed)
    {
        if (s.Presence is { IsDestroyed: true }) { Finish(s, completed: false); return; }
        if (elapsed + TimeEpsilon < s.Delay) return;
        double run = elapsed - s.Delay;
        bool done = run >= s.Duration - TimeEpsilon;
        if (s.Kind == TweenKind.Sequence)
        {
            s.Started = true;
            int generation = s.Generation;
            if (done) OrderByEnd(s);
            AdvanceChildren(s, done ? double.MaxValue : run);
            // A callback may have killed the sequence, and its slot may hold a tween made since.
            if (done && IsStill(s, generation)) Finish(s, completed: true);
            return;
        }
        if (!s.Started)
        {
            s.CaptureStart();
            s.Started = true;
        }
        float progress = done ? 1f : (float)(run / s.Duration);
        int current = s.Generation;
        s.Ending = done;
        // A float setter may have ended the tween itself (and its slot may hold a tween made since).
        if (TryApply(s, s.EaseAt(progress)) && done && IsStill(s, current)) Finish(s, completed: true);
    }

    private void AdvanceChildren(TweenState seq, double time)
    {
        int generation = seq.Generation;
        var children = seq.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = slots[children[i].Slot];
            if (!Matches(child, children[i])) continue;
            Advance(child, time == double.MaxValue ? double.MaxValue : time - child.InsertTime);
            if (!seq.InUse || seq.Generation != generation) return; // a callback killed the sequence
        }
    }

    /// <summary>
    /// Puts a sequence's tweens in the order they end on its timeline (insertion order among equals), just
    /// before they are all taken to their ends at once: the tween that ends last sets a shared value last,
    /// as when the sequence plays through. Already in order, as usual, it is one pass.
    /// </summary>
    private void OrderByEnd(TweenState seq)
    {
        var children = seq.Children;
        for (int i = 1; i < children.Count; i++)
        {
            var item = children[i];
            float end = EndOnTimeline(item);
            int j = i - 1;
            for (; j >= 0 && EndOnTimeline(children[j]) > end; j--) children[j + 1] = children[j];
            children[j + 1] = item;
        }
    }

    private float EndOnTimeline(TweenRef r)
    {
        var child = slots[r.Slot];
        return Matches(child, r) ? EndInParent(child) : float.NegativeInfinity;
    }

    /// <summary>Where a tween in a sequence ends on the sequence's timeline.</summary>
    private static float EndInParent(TweenState s) => s.InsertTime + s.Delay + s.Duration;

    /// <summary>Kills <paramref name="s"/>; with <paramref name="complete"/> it first jumps to its end.</summary>
    private void End(TweenState s, bool complete)
    {
        if (!complete || s.Presence is { IsDestroyed: true })
        {
            Drop(s);
            return;
        }
        if (s.Kind == TweenKind.Sequence)
        {
            s.Started = true;
            int generation = s.Generation;
            OrderByEnd(s);
            var children = s.Children;
            for (int i = 0; i < children.Count && IsStill(s, generation); i++)
            {
                var child = slots[children[i].Slot];
                if (Matches(child, children[i])) End(child, complete: true);
            }
            if (IsStill(s, generation)) Finish(s, completed: true);
            return;
        }
        if (s.Ending) return; // its end value is being applied right now, and it finishes after that
        if (!s.Started)
        {
            s.CaptureStart();
            s.Started = true;
        }
        int current = s.Generation;
        s.Ending = true;
        if (TryApply(s, s.EaseAt(1f)) && IsStill(s, current)) Finish(s, completed: true);
    }

    /// <summary>Ends <paramref name="s"/> without its end value or completion callback; a sequence's tweens first.</summary>
    private void Drop(TweenState s)
    {
        if (s.Kind == TweenKind.Sequence)
        {
            int generation = s.Generation;
            KillChildren(s);
            // Whatever awaited one of its tweens may have killed the sequence already (and reused its slot).
            if (!s.InUse || s.Generation != generation) return;
        }
        Finish(s, completed: false);
    }

    private void KillChildren(TweenState seq)
    {
        int generation = seq.Generation;
        var children = seq.Children;
        for (int i = 0; i < children.Count && IsStill(seq, generation); i++)
        {
            var child = slots[children[i].Slot];
            if (Matches(child, children[i])) Drop(child);
        }
    }

    private bool TryApply(TweenState s, float eased)
    {
        int current = s.Generation;
        var kind = s.Kind;
        var target = s.Target;
        try
        {
            s.Apply(eased);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, Describe(kind, target));
            if (IsStill(s, current)) Finish(s, completed: false);
            return false;
        }
    }

    private static bool IsStill(TweenState s, int generation) => s.InUse && s.Generation == generation;

    /// <summary>Frees the slot, then runs the completion callback (when completed) and ends the awaitable.</summary>
    private void Finish(TweenState s, bool completed)
    {
        var callback = completed ? s.OnComplete : null;
        var completion = s.Completion;
        var kind = s.Kind;
        var target = s.Target;
        if (target is not null) UnchainFromTarget(s, target);
        s.Clear();
        freeSlots.Push(s.Index);
        activeCount--;
        if (callback is not null)
        {
            try { callback(); }
            catch (Exception e) { World.Log.Exception(e, $"Completion of {Describe(kind, target)}"); }
        }
        if (completion is not null) World.Tasks.CompleteInline(completion);
    }

    private void ChainToTarget(TweenState s, object target)
    {
        if (newestOfTarget.TryGetValue(target, out int newest))
        {
            s.OlderOfTarget = newest;
            slots[newest].NewerOfTarget = s.Index;
        }
        newestOfTarget[target] = s.Index;
    }

    private void UnchainFromTarget(TweenState s, object target)
    {
        int older = s.OlderOfTarget, newer = s.NewerOfTarget;
        if (older >= 0) slots[older].NewerOfTarget = newer;
        if (newer >= 0) slots[newer].OlderOfTarget = older;
        else if (older >= 0) newestOfTarget[target] = older;
        else newestOfTarget.Remove(target);
    }

    private static string Describe(TweenState s) => Describe(s.Kind, s.Target);

    internal static string Describe(TweenKind kind, object? target) => target switch
    {
        null => $"{kind} tween",
        Transform t => $"{kind} tween of '{t.Name}'",
        SceneObject o => $"{kind} tween of {o.GetType().Name} on '{o.Name}'",
        _ => $"{kind} tween of {target}",
    };
}
