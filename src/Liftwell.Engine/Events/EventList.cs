using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Events;

/// <summary>
/// An ordered list of callbacks held as a public field of a component, to which code adds and removes
/// callbacks and the level binds others. Two firing forms:
/// <see cref="EventListBase{TDelegate}.InvokeSafe"/>-style safe firing runs every callback even when an
/// earlier one fails and reports each failure to the log; plain firing (<c>Invoke</c>) stops at the first
/// failing callback and lets the failure reach the caller.
/// <para>Adding or removing during a firing takes effect at the next firing. Firing never allocates.</para>
/// </summary>
public abstract class EventListBase<TDelegate> : ISceneCloneable where TDelegate : Delegate
{
    private TDelegate[] callbacks = Array.Empty<TDelegate>();

    public int Count => callbacks.Length;

    protected TDelegate[] Snapshot => callbacks;

    public void Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new TDelegate[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    /// <summary>Removes the last added occurrence of <paramref name="callback"/>; false when it was not there.</summary>
    public bool Remove(TDelegate callback)
    {
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            if (!callbacks[i].Equals(callback)) continue;
            var next = new TDelegate[callbacks.Length - 1];
            Array.Copy(callbacks, 0, next, 0, i);
            Array.Copy(callbacks, i + 1, next, i, callbacks.Length - i - 1);
            callbacks = next;
            return true;
        }
        return false;
    }

    public void Clear() => callbacks = Array.Empty<TDelegate>();

    public bool Contains(TDelegate callback) => Array.IndexOf(callbacks, callback) >= 0;

    protected static void Report(Log? log, Exception e, TDelegate callback)
    {
        if (log is not null) log.Exception(e, $"Event callback {callback.Method.DeclaringType?.Name}.{callback.Method.Name}");
    }

    object ISceneCloneable.CloneFor(CloneContext context)
    {
        var copy = (EventListBase<TDelegate>)MemberwiseClone();
        var list = new TDelegate[callbacks.Length];
        for (int i = 0; i < list.Length; i++) list[i] = (TDelegate)context.CopyValue(callbacks[i])!;
        copy.callbacks = list;
        return copy;
    }
}

/// <summary>Event list without arguments.</summary>
public sealed class EventList : EventListBase<Action>
{
    /// <summary>Plain firing: stops at the first failure, which reaches the caller.</summary>
    public void Invoke()
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>Safe firing: every callback runs; failures are reported to <paramref name="log"/>.</summary>
    public void InvokeSafe(Log? log)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Report(log, e, list[i]); }
        }
    }
}

/// <summary>Event list with one argument (usually the sender).</summary>
public sealed class EventList<T> : EventListBase<Action<T>>
{
    /// <summary>Plain firing: stops at the first failure, which reaches the caller.</summary>
    public void Invoke(T arg)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++) list[i](arg);
    }

    /// <summary>Safe firing: every callback runs; failures are reported to <paramref name="log"/>.</summary>
    public void InvokeSafe(T arg, Log? log)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](arg); }
            catch (Exception e) { Report(log, e, list[i]); }
        }
    }
}

/// <summary>Event list with two arguments.</summary>
public sealed class EventList<T1, T2> : EventListBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++) list[i](a, b);
    }

    public void InvokeSafe(T1 a, T2 b, Log? log)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](a, b); }
            catch (Exception e) { Report(log, e, list[i]); }
        }
    }
}
