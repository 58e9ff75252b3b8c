/// <summary>A carried item (water, protein, a belt, a mat), made by an item provider and consumed by a machine.</summary>
public class Item : Behaviour, IFreightable
{
    [SceneField] internal FreightType type;
    [SceneField] internal FreightDestination[] destinations = Array.Empty<FreightDestination>();
    [SceneField] internal float size;

    public void Take() { }

    /// <summary>A dropped item is gone.</summary>
    public void Drop() => World.Destroy(GameObject);

    Transform IFreightable.transform => Transform;
    public FreightType Type => type;
    public FreightDestination[] Destination => destinations;
    public float Size => size;
}
