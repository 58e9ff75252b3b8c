using Liftwell.Engine.Logging;

namespace Liftwell.Engine.Scene;

/// <summary>
/// The behaviours whose update (or late update) hook a frame runs, in creation order. A behaviour joins when
/// it is enabled on an active object and leaves at the first pass that finds it switched off or destroyed,
/// so the stock of a pool (switched off, waiting) costs a pass nothing. Joining during a pass takes effect
/// at once: one placed after the hook now running is run in this pass, as it would have been had it never
/// left; one placed before it waits for the next frame.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] members = new Behaviour?[16];
    // Creation index of every slot, holes included, so that the place of a newcomer is found without
    // touching the behaviours themselves.
    private long[] order = new long[16];
    private int count;
    private int cursor = -1;
    private bool holes;

    public HookList(bool late) => Late = late;

    /// <summary>Whether this is the list of late-update hooks.</summary>
    public bool Late { get; }

    public void Add(Behaviour b)
    {
        if (Late ? b.InLateHookList : b.InHookList) return;
        if (Late) b.InLateHookList = true; else b.InHookList = true;
        if (count == members.Length)
        {
            Array.Resize(ref members, count * 2);
            Array.Resize(ref order, count * 2);
        }
        long index = b.CreationIndex;
        int at = PlaceOf(index);
        Array.Copy(members, at, members, at + 1, count - at);
        Array.Copy(order, at, order, at + 1, count - at);
        members[at] = b;
        order[at] = index;
        count++;
        if (cursor >= 0 && at <= cursor) cursor++;
    }

    /// <summary>Runs the hook of every member that has started, logging what a hook throws; <paramref name="observer"/> is told around each.</summary>
    public void Run(Log log, IHookObserver? observer = null)
    {
        for (cursor = 0; cursor < count; cursor++)
        {
            var b = members[cursor];
            if (b is null) continue;
            if (!b.EnabledCalled || b.IsDestroyed)
            {
                Leave(cursor);
                continue;
            }
            if (!b.Started) continue;
            observer?.Before(b);
            try
            {
                if (Late) b.LateUpdate(); else b.Update();
            }
            catch (Exception e) { log.Exception(e, $"{b.GetType().Name}.{(Late ? "LateUpdate" : "Update")} on '{b.Name}'"); }
            observer?.After(b);
        }
        cursor = -1;
        if (holes) Compact();
    }

    private void Leave(int slot)
    {
        var b = members[slot]!;
        if (Late) b.InLateHookList = false; else b.InHookList = false;
        members[slot] = null;
        holes = true;
    }

    // First slot whose creation index is greater than index (creation indices are unique and only grow).
    private int PlaceOf(long index)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (order[mid] <= index) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (members[i] is null) continue;
            members[kept] = members[i];
            order[kept] = order[i];
            kept++;
        }
        Array.Clear(members, kept, count - kept);
        count = kept;
        holes = false;
    }
}

/// <summary>Told before and after every hook a pass runs (a profiler's tally).</summary>
internal interface IHookObserver
{
    void Before(Behaviour b);
    void After(Behaviour b);
}
