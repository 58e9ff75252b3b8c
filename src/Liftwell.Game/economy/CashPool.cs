using Pooling;

/// <summary>
/// The scene's stock of cash notes. Notes are popped active for a drop and pushed back when a collector
/// has pulled them in; the pool starts with 64 and grows one note per pop that finds none stored.
/// </summary>
public class CashPool : Behaviour
{
    /// <summary>Template of one note; it carries a collider so that the collector's query finds it.</summary>
    [SceneField] internal GameObject? itemTemplate;

    /// <summary>Parent of the stored notes.</summary>
    [SceneField] internal Transform? container;

    private ObjectPool<Transform>? pool;
    private int itemLayer;

    /// <summary>Notes stored and in use.</summary>
    public int Capacity => pool?.Capacity ?? 0;

    /// <summary>Notes stored, waiting to be thrown.</summary>
    public int InactiveCount => pool?.InactiveCount ?? 0;

    protected override void Awake()
    {
        var template = itemTemplate ?? throw new InvalidOperationException($"Cash pool '{Name}' has no note template (itemTemplate).");
        itemLayer = World.Physics.Layers.LayerOf("Item");
        pool = new ObjectPool<Transform>(template.Transform, 64, container);
    }

    /// <summary>A note taken from the stock, switched on and on the "Item" layer (not yet collectable).</summary>
    public Transform Pop()
    {
        var note = Pool.Pop(true);
        note.GameObject.Layer = itemLayer;
        return note;
    }

    /// <summary>Puts a note back on the "Item" layer and into the stock, switched off under the container.</summary>
    public void Push(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GameObject.IsAlive()) item.GameObject.Layer = itemLayer;
        Pool.Push(item, false);
    }

    private ObjectPool<Transform> Pool => pool ?? throw new InvalidOperationException($"Cash pool '{Name}' is used before it was created.");
}
