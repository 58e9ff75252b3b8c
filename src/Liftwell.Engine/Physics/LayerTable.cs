namespace Liftwell.Engine.Physics;

/// <summary>
/// The 32 named physics layers of a world and the collision matrix between them. Every pair of layers
/// collides unless switched off. Layers 0..3 are "Default", "Doors", "Item", "ItemCollectable".
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0;
    private readonly string?[] names = new string?[32];
    private readonly uint[] matrix = new uint[32];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "Doors";
        names[2] = "Item";
        names[3] = "ItemCollectable";
        for (int i = 0; i < 32; i++) matrix[i] = uint.MaxValue;
    }

    /// <summary>Index of the named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    /// <summary>Names a free layer (or returns the one already so named).</summary>
    public int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < 32; i++)
            if (names[i] is null) { names[i] = name; return i; }
        throw new InvalidOperationException($"No free physics layer for '{name}'.");
    }

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown physics layer '{n}'.");
            mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
    }

    public bool Collides(int a, int b) => (matrix[a] & (1u << b)) != 0;
}
