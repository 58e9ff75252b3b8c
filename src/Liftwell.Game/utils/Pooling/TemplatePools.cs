using Liftwell.Engine.Scene;

namespace Pooling;

/// <summary>
/// One pool per template and world, for things made from a template now and then and reused afterwards
/// (a client's new body, the burst over a paid workout, a carried item). Stored objects are switched off
/// at the scene root; the pool grows one object per pop that finds none stored.
/// </summary>
public static class TemplatePools<T> where T : class
{
    private static readonly PerWorld<Dictionary<T, ObjectPool<T>>> pools = new();

    /// <summary>The pool of copies of <paramref name="template"/> in <paramref name="world"/>, made at the first call.</summary>
    public static ObjectPool<T> For(World world, T template)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        var byTemplate = pools.Get(world);
        if (byTemplate is null)
        {
            byTemplate = new Dictionary<T, ObjectPool<T>>(ReferenceEqualityComparer.Instance);
            pools.Set(world, byTemplate);
        }
        if (!byTemplate.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool<T>(template);
            byTemplate.Add(template, pool);
        }
        return pool;
    }

    /// <summary>Copies the pools of <paramref name="world"/> into <paramref name="into"/> (for checks).</summary>
    public static void All(World world, List<ObjectPool<T>> into)
    {
        var byTemplate = pools.Get(world);
        if (byTemplate is null) return;
        foreach (var pool in byTemplate.Values) into.Add(pool);
    }
}
