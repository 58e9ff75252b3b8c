using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Events;

/// <summary>
/// An ordered list of callbacks held as a public field of a component, to which code adds and removes
/// callbacks and the level binds others. Two firing forms:
/// <see cref="EventListBase{TDelegate}.InvokeSafe"/>-style safe firing runs every callback even when an
/// earlier one fails and reports each failure to the log; plain firing (<c>Invoke</c>) stops at the first
/// failing callback and lets the failure reach the caller.
/// <para>Adding or removing during a firing takes effect at the next firing. Firing never allocates, and
/// neither do adding and removing once the list has grown to its working size (a callback that removes
/// itself while the list fires, say): a change made during a firing goes to a second buffer, kept for reuse.</para>
/// </summary>
public abstract class EventListBase<TDelegate> : ISceneCloneable where TDelegate : Delegate
{
    /// <summary>The callbacks in order; a firing walks the buffer that was current when it began.</summary>
    protected sealed class Buffer
    {
        public TDelegate[] Items = Array.Empty<TDelegate>();
        public int Count;
        /// <summary>Firings walking this buffer now; a buffer in use is never changed.</summary>
        public int Firing;

        public void CopyFrom(TDelegate[] source, int count)
        {
            if (Items.Length < count) Items = new TDelegate[Math.Max(count, Math.Max(4, Items.Length * 2))];
            Array.Copy(source, Items, count);
            if (count < Count) Array.Clear(Items, count, Count - count);
            Count = count;
        }
    }

    private Buffer current = new();
    // A buffer left by a change during a firing, for the next such change.
    private Buffer? spare;

    public int Count => current.Count;

    public void Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var b = Writable();
        if (b.Count == b.Items.Length)
        {
            Array.Resize(ref b.Items, Math.Max(4, b.Items.Length * 2));
            // The second buffer is made as the list grows, so that a callback leaving during a firing (the
            // common case) finds it ready: changes during firings then allocate nothing, even the first.
            if (spare is null) spare = new Buffer { Items = new TDelegate[b.Items.Length] };
            else if (spare.Firing == 0 && spare.Items.Length < b.Items.Length) spare.Items = new TDelegate[b.Items.Length];
        }
        b.Items[b.Count++] = callback;
    }

    /// <summary>Removes the last added occurrence of <paramref name="callback"/>; false when it was not there.</summary>
    public bool Remove(TDelegate callback)
    {
        var items = current.Items;
        for (int i = current.Count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(callback)) continue;
            var b = Writable();
            Array.Copy(b.Items, i + 1, b.Items, i, b.Count - i - 1);
            b.Items[--b.Count] = null!;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        var b = Writable();
        Array.Clear(b.Items, 0, b.Count);
        b.Count = 0;
    }

    public bool Contains(TDelegate callback) => Array.IndexOf(current.Items, callback, 0, current.Count) >= 0;

    /// <summary>The callbacks bound now, to be put back later by <see cref="Restore"/> (a reused object drops what its last use added).</summary>
    public EventListState<TDelegate> Save() => new(current.Items.AsSpan(0, current.Count).ToArray());

    /// <summary>Binds exactly the callbacks of <paramref name="state"/> again; a default state binds none. Allocates nothing once grown.</summary>
    public void Restore(EventListState<TDelegate> state)
    {
        var saved = state.Callbacks ?? Array.Empty<TDelegate>();
        Writable().CopyFrom(saved, saved.Length);
    }

    /// <summary>Starts a firing: the buffer to walk, marked in use until <see cref="EndFiring"/>.</summary>
    protected Buffer BeginFiring()
    {
        var b = current;
        b.Firing++;
        return b;
    }

    protected void EndFiring(Buffer b)
    {
        b.Firing--;
        // A buffer replaced during its firing is free again once no firing walks it.
        if (b.Firing == 0 && !ReferenceEquals(b, current)) spare = b;
    }

    protected static void Report(Log? log, Exception e, TDelegate callback)
    {
        if (log is not null) log.Exception(e, $"Event callback {CallbackNames.Of(callback)}");
    }

    // The buffer to change: the current one, or a copy of it when a firing walks the current one.
    private Buffer Writable()
    {
        var b = current;
        if (b.Firing == 0) return b;
        var next = spare is { Firing: 0 } free && !ReferenceEquals(free, b) ? free : new Buffer();
        spare = null;
        next.CopyFrom(b.Items, b.Count);
        current = next;
        return next;
    }

    object ISceneCloneable.CloneFor(CloneContext context)
    {
        var copy = (EventListBase<TDelegate>)MemberwiseClone();
        var list = new TDelegate[current.Count];
        for (int i = 0; i < list.Length; i++) list[i] = (TDelegate)context.CopyValue(current.Items[i])!;
        copy.current = new Buffer { Items = list, Count = list.Length };
        copy.spare = null;
        return copy;
    }
}

/// <summary>The callbacks an event list held at one moment (see <see cref="EventListBase{TDelegate}.Save"/>).</summary>
public readonly struct EventListState<TDelegate> where TDelegate : Delegate
{
    internal readonly TDelegate[]? Callbacks;

    internal EventListState(TDelegate[] callbacks) => Callbacks = callbacks;

    public int Count => Callbacks?.Length ?? 0;
}

/// <summary>Event list without arguments.</summary>
public sealed class EventList : EventListBase<Action>
{
    /// <summary>Plain firing: stops at the first failure, which reaches the caller.</summary>
    public void Invoke()
    {
        var b = BeginFiring();
        try
        {
            for (int i = 0; i < b.Count; i++) b.Items[i]();
        }
        finally { EndFiring(b); }
    }

    /// <summary>Safe firing: every callback runs; failures are reported to <paramref name="log"/>.</summary>
    public void InvokeSafe(Log? log)
    {
        var b = BeginFiring();
        try
        {
            for (int i = 0; i < b.Count; i++)
            {
                try { b.Items[i](); }
                catch (Exception e) { Report(log, e, b.Items[i]); }
            }
        }
        finally { EndFiring(b); }
    }
}

/// <summary>Event list with one argument (usually the sender).</summary>
public sealed class EventList<T> : EventListBase<Action<T>>
{
    /// <summary>Plain firing: stops at the first failure, which reaches the caller.</summary>
    public void Invoke(T arg)
    {
        var b = BeginFiring();
        try
        {
            for (int i = 0; i < b.Count; i++) b.Items[i](arg);
        }
        finally { EndFiring(b); }
    }

    /// <summary>Safe firing: every callback runs; failures are reported to <paramref name="log"/>.</summary>
    public void InvokeSafe(T arg, Log? log)
    {
        var b = BeginFiring();
        try
        {
            for (int i = 0; i < b.Count; i++)
            {
                try { b.Items[i](arg); }
                catch (Exception e) { Report(log, e, b.Items[i]); }
            }
        }
        finally { EndFiring(b); }
    }
}

/// <summary>Event list with two arguments.</summary>
public sealed class EventList<T1, T2> : EventListBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        var buffer = BeginFiring();
        try
        {
            for (int i = 0; i < buffer.Count; i++) buffer.Items[i](a, b);
        }
        finally { EndFiring(buffer); }
    }

    public void InvokeSafe(T1 a, T2 b, Log? log)
    {
        var buffer = BeginFiring();
        try
        {
            for (int i = 0; i < buffer.Count; i++)
            {
                try { buffer.Items[i](a, b); }
                catch (Exception e) { Report(log, e, buffer.Items[i]); }
            }
        }
        finally { EndFiring(buffer); }
    }
}
