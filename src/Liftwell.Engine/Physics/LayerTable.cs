namespace Liftwell.Engine.Physics;

/// <summary>
/// The 32 named physics layers of a world and the collision matrix between them. Every pair of layers
/// collides unless switched off. Layers 0..3 are "Default", "Doors", "Item", "ItemCollectable".
/// <para>The matrix decides two things: whether colliders on two layers raise trigger events with each
/// other, and whether a solid collider on one layer blocks a character controller on the other.
/// Queries are filtered by their own layer mask instead.</para>
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0;
    public const int Count = 32;
    private readonly string?[] names = new string?[Count];
    private readonly uint[] matrix = new uint[Count];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "Doors";
        names[2] = "Item";
        names[3] = "ItemCollectable";
        for (int i = 0; i < Count; i++) matrix[i] = uint.MaxValue;
    }

    /// <summary>Index of the named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : null;

    /// <summary>Names a free layer (or returns the one already so named).</summary>
    public int Define(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A physics layer needs a name.", nameof(name));
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < Count; i++)
            if (names[i] is null) { names[i] = name; return i; }
        throw new InvalidOperationException($"No free physics layer for '{name}': all {Count} layers are named.");
    }

    /// <summary>The index of a named layer; unknown names are an error.</summary>
    public int LayerOf(string name)
    {
        int layer = NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"Unknown physics layer '{name}'.", nameof(name));
        return layer;
    }

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << LayerOf(n);
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>Changes whenever which layers meet changes.</summary>
    internal int Version { get; private set; }

    public void SetCollision(string a, string b, bool collide) => SetCollision(LayerOf(a), LayerOf(b), collide);

    public bool Collides(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return CollidesUnchecked(a, b);
    }

    /// <summary>A mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return (int)matrix[layer];
    }

    internal bool CollidesUnchecked(int a, int b) => (matrix[a] & (1u << b)) != 0;

    /// <summary>True when the layer meets no layer at all (its colliders can take part in no pair).</summary>
    internal bool MeetsNothingUnchecked(int layer) => matrix[layer] == 0;

    private static void Check(int layer, string parameter)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(parameter, layer, $"Physics layers are 0 to {Count - 1}.");
    }
}
