using Modules.Bars;
using Pooling;

/// <summary>
/// Hands out progress bars by anchor and takes them back. At most one bar per anchor: everyone asking
/// for a bar over the same anchor gets the same bar.
/// </summary>
public class TimeActionBarPool : Behaviour
{
    [SceneField] internal RectElement? container;
    [SceneField] internal TimeActionBar? barTemplate;
    private ObjectPool<TimeActionBar>? pool;
    private readonly Dictionary<Transform, TimeActionBar> active = new(16);

    /// <summary>Bars in use now.</summary>
    public int ActiveCount => active.Count;

    protected override void Awake()
    {
        var template = barTemplate ?? throw new InvalidOperationException($"Bar pool '{Name}' has no bar template.");
        pool = new ObjectPool<TimeActionBar>(template, 2, container?.Transform);
    }

    /// <summary>The bar for <paramref name="key"/>: the one in use there already, unchanged, or a stored one.</summary>
    public TimeActionBar Pop(Transform key)
    {
        if (active.TryGetValue(key, out var bar)) return bar;
        bar = pool!.Pop(true);
        active[key] = bar;
        return bar;
    }

    /// <summary>Gives a bar back; a bar not in use (given back already) is ignored.</summary>
    public void Push(TimeActionBar bar)
    {
        Transform? key = null;
        foreach (var entry in active)
        {
            if (ReferenceEquals(entry.Value, bar)) { key = entry.Key; break; }
        }
        if (key is null) return;
        active.Remove(key);
        pool!.Push(bar, false);
    }

    /// <summary>
    /// Whether <paramref name="bar"/> is the bar in use over <paramref name="key"/> now. A bar shared over one
    /// anchor is given back by the first of its users to finish; the others ask this before using it again,
    /// since the pool may have lent it over another anchor meanwhile.
    /// </summary>
    public bool Lends(TimeActionBar bar, Transform key) => active.TryGetValue(key, out var lent) && ReferenceEquals(lent, bar);

    internal ObjectPool<TimeActionBar>? Pool => pool;
}
