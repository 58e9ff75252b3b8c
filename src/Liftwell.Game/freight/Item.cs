using Pooling;

/// <summary>
/// A carried item (water, protein, a belt, a mat), made by an item provider and consumed by a machine. Items
/// from a provider are reused: once dropped or consumed they go back to their template's pool.
/// </summary>
public class Item : Behaviour, IFreightable
{
    [SceneField] internal FreightType type;
    [SceneField] internal FreightDestination[] destinations = Array.Empty<FreightDestination>();
    [SceneField] internal float size;

    private ObjectPool<GameObject>? home;

    public void Take() { }

    /// <summary>A dropped item is gone.</summary>
    public void Drop() => Consume();

    /// <summary>The item is used up (by a machine) or dropped: back to its pool (switched off), or destroyed when it has none.</summary>
    public void Consume()
    {
        if (home is not null) home.Push(GameObject);
        else World.Destroy(GameObject);
    }

    /// <summary>A new item from the pool of <paramref name="template"/>: at the template's own pose on the scene root, switched on.</summary>
    internal static IFreightable? Make(GameObject template)
    {
        var pool = TemplatePools<GameObject>.For(template.World, template);
        var copy = pool.Pop(autoEnable: false);
        var t = copy.Transform;
        var pose = template.Transform;
        t.SetParent(null, worldPositionStays: false);
        t.SetPositionAndRotation(pose.Position, pose.Rotation);
        t.LocalScale = pose.LocalScale;
        var freight = copy.GetComponent<IFreightable>();
        if (freight is Item item) item.home = pool;
        copy.SetActive(true);
        return freight;
    }

    Transform IFreightable.transform => Transform;
    public FreightType Type => type;
    public FreightDestination[] Destination => destinations;
    public float Size => size;
}
