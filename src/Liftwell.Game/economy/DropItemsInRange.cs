using Liftwell.Engine.Injection;
using Liftwell.Engine.Randomness;
using Settings;

/// <summary>
/// Throws cash notes onto the floor: each hops from the drop centre to a random spot on a ring around it
/// and becomes collectable when it lands. One per scene, made by the scene scope.
/// </summary>
public class DropItemsInRange
{
    [Inject] internal CashSettings? settings;
    [Inject] internal CashPool? pool;

    // One landing callback per note, made the first time the note is thrown and reused ever after.
    private readonly Dictionary<Transform, Action> landings = new(64, ReferenceEqualityComparer.Instance);
    private int collectableLayer = -1;

    /// <summary>Notes thrown so far, for the headless run's cash bookkeeping.</summary>
    internal long NotesThrown { get; private set; }

    /// <summary>Smallest distance of a landing spot from the drop centre.</summary>
    public float minDistance => Tuning.DropMinDistance;

    /// <summary>Largest distance of a landing spot from the drop centre.</summary>
    public float maxDistance => Tuning.DropMaxDistance;

    /// <summary>
    /// Throws <paramref name="count"/> notes around <paramref name="position"/> flattened onto the floor;
    /// zero or less throws nothing.
    /// </summary>
    public void Drop(Vector3 position, int count)
    {
        if (count <= 0) return;
        var notes = Pool;
        var world = notes.World;
        if (collectableLayer < 0) collectableLayer = world.Physics.Layers.LayerOf("ItemCollectable");
        var centre = position.Vector3XZ();
        float min = minDistance, max = maxDistance;
        for (int i = 0; i < count; i++)
        {
            var direction = RandomDirection(world.Random);
            float distance = world.Random.Range(min, max);
            var offset = new Vector3(direction.X * distance, 0f, direction.Y * distance);
            var note = notes.Pop();
            NotesThrown++;
            note.Position = centre;
            note.TweenJump(centre + offset, 1f, 1, 0.3f).OnComplete(LandingOf(note));
        }
    }

    // A uniform direction on the floor: a point in the unit disc, normalised (the disc's centre is drawn again).
    private static Vector2 RandomDirection(WorldRandom random)
    {
        while (true)
        {
            var p = random.InsideUnitCircle();
            float length = p.Length();
            if (length > 1e-6f) return p / length;
        }
    }

    private Action LandingOf(Transform note)
    {
        if (landings.TryGetValue(note, out var landing)) return landing;
        landing = MakeLanding(note);
        landings.Add(note, landing);
        return landing;
    }

    // Apart from LandingOf: a captured parameter makes its closure on every call of the method holding the lambda.
    private Action MakeLanding(Transform note) => () =>
    {
        if (note.GameObject.IsAlive()) note.GameObject.Layer = collectableLayer;
    };

    private CashSettings Tuning => settings ?? throw new InvalidOperationException("The cash drop service has no CashSettings: the root scope registers none.");

    private CashPool Pool => pool.IsAlive() ? pool : throw new InvalidOperationException("The cash drop service has no live CashPool: the scene scope registers none.");
}
