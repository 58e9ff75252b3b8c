using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Sends a client from one random point of its area to the next through its own mover, as a client walks
/// in the game; a new point is drawn when it has arrived or has walked for too long.
/// </summary>
public sealed class Wanderer : Behaviour
{
    private const float ArrivedDistance = 0.4f;
    private const float GiveUpSeconds = 20f;

    internal WalkArea area = null!;
    internal Mover mover = null!;
    internal NavAgent agent = null!;
    private double walkingSince;

    protected internal override void Start() => Next();

    protected internal override void Update()
    {
        var p = Transform.Position;
        var d = agent.Destination;
        float dx = d.X - p.X, dz = d.Z - p.Z;
        if (dx * dx + dz * dz < ArrivedDistance * ArrivedDistance || World.Time.Time - walkingSince > GiveUpSeconds) Next();
    }

    private void Next()
    {
        walkingSince = World.Time.Time;
        mover.Move(area.RandomPoint(World));
    }
}

/// <summary>Walkable points of one gym copy a wanderer may walk to, drawn once inside boxes of floor.</summary>
public sealed class WalkArea
{
    private readonly Vector3[] points;

    /// <summary>Draws <paramref name="count"/> walkable points inside <paramref name="boxes"/> (min x, min z, max x, max z, in the copy's frame).</summary>
    public WalkArea(World world, Vector3 origin, (float x0, float z0, float x1, float z1)[] boxes, int count = 256)
    {
        points = new Vector3[count];
        int made = 0, tries = 0;
        while (made < count)
        {
            if (++tries > count * 200) throw new InvalidOperationException("No walkable points found in the wander area.");
            var (x0, z0, x1, z1) = boxes[world.Random.Range(0, boxes.Length)];
            var p = origin + new Vector3(world.Random.Range(x0, x1), 0, world.Random.Range(z0, z1));
            if (!world.Navigation.IsWalkable(p)) continue;
            points[made++] = p;
        }
    }

    public Vector3 RandomPoint(World world) => points[world.Random.Range(0, points.Length)];
}
