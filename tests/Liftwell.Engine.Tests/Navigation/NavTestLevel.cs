using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

/// <summary>Small navigation levels: a floor area, walls and furniture as static boxes, agents.</summary>
public sealed class NavTestLevel
{
    public const float Frame = 1f / 60f;
    public const float AgentRadius = 0.35f;

    private readonly List<(Vector2 min, Vector2 max)> boxes = new();

    public NavTestLevel(float halfSize = 10f, int seed = 1)
    {
        World = new World(seed);
        Settings = new NavBakeSettings
        {
            Min = new Vector2(-halfSize, -halfSize),
            Max = new Vector2(halfSize, halfSize),
            CellSize = 0.25f,
            AgentRadius = AgentRadius,
        };
    }

    public World World { get; }
    public NavBakeSettings Settings { get; }
    public NavigationWorld Navigation => World.Navigation;

    /// <summary>An axis-aligned static box standing on the floor, 2 m high, remembered for clearance checks.</summary>
    public BoxCollider Box(string name, float centerX, float centerZ, float sizeX, float sizeZ)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = new Vector3(centerX, 1f, centerZ);
        boxes.Add((new Vector2(centerX - sizeX / 2, centerZ - sizeZ / 2), new Vector2(centerX + sizeX / 2, centerZ + sizeZ / 2)));
        return go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(sizeX, 2f, sizeZ); c.IsStatic = true; });
    }

    /// <summary>A closed square room of 0.2 m walls around (x, z) with inner size <paramref name="inner"/>.</summary>
    public void ClosedRoom(float x, float z, float inner)
    {
        float h = inner / 2 + 0.1f, len = inner + 0.4f;
        Box("room north", x, z + h, len, 0.2f);
        Box("room south", x, z - h, len, 0.2f);
        Box("room east", x + h, z, 0.2f, len);
        Box("room west", x - h, z, 0.2f, len);
    }

    public NavigationWorld Bake()
    {
        Navigation.Bake(Settings);
        return Navigation;
    }

    public NavAgent Agent(Vector3 position, Action<NavAgent>? configure = null, string name = "agent")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent<NavAgent>(a =>
        {
            a.Radius = AgentRadius;
            configure?.Invoke(a);
        });
    }

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            World.Step(Frame);
        }
        Assert.True(done(), $"{what} did not happen within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>Distance on the floor from <paramref name="p"/> to the nearest box of this level (computed from the boxes' outlines).</summary>
    public float ClearanceFromBoxes(Vector3 p)
    {
        float best = float.PositiveInfinity;
        foreach (var (min, max) in boxes)
        {
            float dx = MathF.Max(MathF.Max(min.X - p.X, 0f), p.X - max.X);
            float dz = MathF.Max(MathF.Max(min.Y - p.Z, 0f), p.Z - max.Y);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    /// <summary>The smallest clearance from the boxes along the polyline from <paramref name="start"/> through <paramref name="corners"/>, sampled every centimetre.</summary>
    public float PathClearance(Vector3 start, IReadOnlyList<Vector3> corners)
    {
        float best = float.PositiveInfinity;
        var a = start;
        foreach (var b in corners)
        {
            int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.01f));
            for (int i = 0; i <= samples; i++) best = MathF.Min(best, ClearanceFromBoxes(Vector3.Lerp(a, b, i / (float)samples)));
            a = b;
        }
        return best;
    }

    public static float PathLength(Vector3 start, IReadOnlyList<Vector3> corners)
    {
        float total = 0f;
        var a = start;
        foreach (var b in corners) { total += Vector3.Distance(a, b); a = b; }
        return total;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
