/*
 * Checks the walkable floor that a bake makes from static colliders, and the queries that read it.
 * The shape tests sample the floor around an obstacle and compare the answers with distances
 * worked out by separate plane geometry; others cover colliders to leave out, refused settings,
 * broken poses and floors far from the origin. Each test prepares a NavTestLevel, changes its
 * colliders or settings, and only then bakes, because the bake reads them as they stand at that
 * moment. SegmentClearTests compares the grid's quick line test with a walk over the cells, on
 * random layouts.
 */
using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

public class FloorBakeTests
{
    private const float Radius = NavTestLevel.AgentRadius;

    /// <summary>An obstacle and, computed independently, the floor distance from a point to its outline.</summary>
    public sealed record ShapeCase(string Name, Action<World> Build, Func<Vector2, float> Distance)
    {
        /// <summary>
        /// Names the test case and keeps the record's generated text, which would list the
        /// delegates too, out of test output.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Here p.Y holds world z. Each axis counts only what lies beyond the half extent, so a point
    /// inside gives 0. With half extents 1 and 0.5, the point (4, 4.5) gives excesses 3 and 4,
    /// hence a distance of 5.
    /// </summary>
    private static float RectDistance(Vector2 p, float halfX, float halfZ)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - halfX, 0f), dz = MathF.Max(MathF.Abs(p.Y) - halfZ, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Projects p onto the line and clamps t so that the nearest point stays between the ends. From
    /// (-1.2, 0) to (1.2, 0), the point (2, 0) gives t = 1.33, clamped to 1, and a distance of 0.8.
    /// The ends must differ, since their squared distance is the divisor.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Creates the object and poses it before the collider is added; configure then runs on the
    /// collider and can override IsStatic, which is set first.
    /// </summary>
    private static T Static<T>(World w, string name, Vector3 pos, Quaternion rot, Action<T> configure, Transform? parent = null) where T : Collider, new()
    {
        var go = w.CreateObject(name, parent);
        go.Transform.SetPositionAndRotation(pos, rot);
        return go.AddComponent<T>(c => { c.IsStatic = true; configure(c); });
    }

    /// <summary>
    /// The expected outlines are worked out by hand in the floor plane. The locker tipped about x
    /// lays its height of 2 along z, giving halves 0.5 and 1. The ball takes its largest scale, 3,
    /// so 0.5 becomes 1.5. The log's height of 3 includes its round ends, so its inner segment
    /// reaches 1.5 - 0.3 = 1.2 each way.
    /// </summary>
    public static TheoryData<ShapeCase> Shapes() => new()
    {
        new ShapeCase("axis-aligned box",
            w => Static<BoxCollider>(w, "crate", new Vector3(0, 1, 0), Quaternion.Identity, c => c.Size = new Vector3(2, 2, 1)),
            p => RectDistance(p, 1f, 0.5f)),
        new ShapeCase("box turned 30 degrees",
            w => Static<BoxCollider>(w, "desk", new Vector3(0, 1, 0), Rotations.Yaw(30), c => c.Size = new Vector3(3, 2, 0.5f)),
            p =>
            {
                // Into the desk's frame: undo the yaw (forward +z turned toward +x by 30 degrees).
                float a = 30f * MathF.PI / 180f;
                // For example, the world point (0.5, 0.866) lies one metre along the turned desk's
                // forward axis and comes out as (0, 1).
                var local = new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
                return RectDistance(local, 1.5f, 0.25f);
            }),
        new ShapeCase("box with offset centre under a turned, scaled parent",
            w =>
            {
                var parent = w.CreateObject("shelf unit");
                parent.Transform.SetPositionAndRotation(new Vector3(0, 0, 0), Rotations.Yaw(90));
                // The stretch is along the parent's own x, which its yaw of 90 degrees lays along
                // world z. The shelf's 1 by 1 footprint therefore becomes 1 wide in x and 2 long
                // in z, the halves 0.5 and 1 expected below.
                parent.Transform.LocalScale = new Vector3(2, 1, 1);
                Static<BoxCollider>(w, "shelf", Vector3.Zero, Rotations.Yaw(90), c => { c.Size = new Vector3(1, 2, 1); c.Center = new Vector3(0, 1, 0); }, parent.Transform);
            },
            p => RectDistance(p, 0.5f, 1f)),
        new ShapeCase("box tipped on its side",
            w => Static<BoxCollider>(w, "fallen locker", new Vector3(0, 1, 0), Rotations.FromEulerDegrees(90, 0, 0), c => c.Size = new Vector3(1, 2, 0.4f)),
            p => RectDistance(p, 0.5f, 1f)),
        new ShapeCase("sphere scaled by its largest axis",
            w => Static<SphereCollider>(w, "ball", new Vector3(0, 0.5f, 0), Quaternion.Identity, c => { c.Radius = 0.5f; c.Transform.LocalScale = new Vector3(1, 3, 1); }),
            p => MathF.Max(p.Length() - 1.5f, 0f)),
        new ShapeCase("upright capsule",
            w => Static<CapsuleCollider>(w, "pillar", new Vector3(0, 1, 0), Quaternion.Identity, c => { c.Radius = 0.4f; c.Height = 2f; }),
            p => MathF.Max(p.Length() - 0.4f, 0f)),
        new ShapeCase("capsule lying along x",
            w => Static<CapsuleCollider>(w, "log", new Vector3(0, 0.3f, 0), Rotations.FromEulerDegrees(0, 0, 90), c => { c.Radius = 0.3f; c.Height = 3f; }),
            p => MathF.Max(SegmentDistance(p, new Vector2(-1.2f, 0), new Vector2(1.2f, 0)) - 0.3f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Floor_keeps_agents_an_agent_radius_from_each_shape_and_blocks_little_more(ShapeCase shape)
    {
        var level = new NavTestLevel(halfSize: 6f);
        shape.Build(level.World);
        var nav = level.Bake();
        Assert.Equal(1, nav.ObstacleCount);

        // Any walkable point is clear of the shape; any point more than a cell diagonal beyond the margin is walkable.
        float slack = level.Settings.CellSize * MathF.Sqrt(2f) + 1e-3f;
        // Samples stay within 4 m of the middle while the area reaches 6 m, so the area's own edge
        // does not enter into the result.
        for (float x = -4f; x <= 4f; x += 0.05f)
        for (float z = -4f; z <= 4f; z += 0.05f)
        {
            float d = shape.Distance(new Vector2(x, z));
            bool walkable = nav.IsWalkable(new Vector3(x, 0, z));
            // The two checks leave a band between them: from the agent radius up to the radius
            // plus slack either answer passes, as a cell partly inside the margin may be blocked
            // whole.
            if (walkable) Assert.True(d >= Radius - 1e-3f, $"({x:0.00}, {z:0.00}) is walkable but only {d:0.000} m from the {shape.Name}.");
            if (d > Radius + slack) Assert.True(walkable, $"({x:0.00}, {z:0.00}) is {d:0.000} m from the {shape.Name} but blocked.");
        }
    }

    /// <summary>
    /// Each row spoils one property of an ordinary box and gives the layer mask to bake with; ~0
    /// admits all 32 bits and ~(1 &lt;&lt; 5) leaves out layer 5. Layer 40 needs its own row
    /// because C# shifts an int by the count modulo 32, so 1 &lt;&lt; 40 equals 1 &lt;&lt; 8 and a
    /// plain mask test would let it in.
    /// </summary>
    public static TheoryData<string, Action<World, Collider>, int> NotObstacles() => new()
    {
        { "trigger volume", (_, c) => c.IsTrigger = true, ~0 },
        { "moving (not static) collider", (_, c) => c.IsStatic = false, ~0 },
        { "switched-off collider", (_, c) => c.Enabled = false, ~0 },
        { "collider on an inactive object", (_, c) => c.GameObject.SetActive(false), ~0 },
        { "layer outside the obstacle mask", (_, c) => c.GameObject.Layer = 5, ~(1 << 5) },
        { "collider on no layer the physics has (40, which the physics leaves out and says so)", (_, c) => c.GameObject.Layer = 40, ~0 },
        { "floor slab below the step height", (_, c) => c.Transform.Position = new Vector3(0, -0.9f, 0), ~0 },
        { "shelf above the agents' heads", (_, c) => c.Transform.Position = new Vector3(0, 2.9f, 0), ~0 },
    };

    [Theory]
    [MemberData(nameof(NotObstacles))]
    public void Colliders_that_are_not_solid_static_floor_obstacles_leave_the_floor_walkable(string what, Action<World, Collider> make, int mask)
    {
        var level = new NavTestLevel(halfSize: 5f);
        var box = level.Box("thing", 0, 0, 2, 2);
        make(level.World, box);
        level.Settings.ObstacleLayerMask = mask;
        var nav = level.Bake();
        Assert.True(nav.IsWalkable(Vector3.Zero), $"A {what} blocked the floor.");
        // The count shows that the collider was left out altogether, not merely that the middle of
        // the floor stayed open.
        Assert.Equal(0, nav.ObstacleCount);
    }

    /// <summary>
    /// The last row asks for 10,000 m / 0.1 m = 100,000 cells a side, or 10 billion in all, more
    /// than an int can count.
    /// </summary>
    public static TheoryData<string, Action<NavBakeSettings>> BadSettings() => new()
    {
        { "zero cell size", s => s.CellSize = 0 },
        { "empty area", s => s.Max = s.Min },
        { "area that is not finite", s => s.Max = new Vector2(float.PositiveInfinity, 1) },
        { "negative agent radius", s => s.AgentRadius = -0.1f },
        { "agent height below the step height", s => s.AgentHeight = 0.1f },
        { "too many cells", s => { s.Min = new Vector2(-5000, -5000); s.Max = new Vector2(5000, 5000); s.CellSize = 0.1f; } },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_with_a_message_naming_them(string what, Action<NavBakeSettings> spoil)
    {
        var level = new NavTestLevel();
        spoil(level.Settings);
        var e = Assert.Throws<ArgumentException>(() => level.Navigation.Bake(level.Settings));
        Assert.Contains("NavBakeSettings", e.Message);
        // A refused bake must not leave the navigation marked as baked.
        Assert.False(level.Navigation.IsBaked, what);
    }

    [Fact]
    public void A_collider_with_a_broken_pose_is_reported_by_name_and_the_rest_still_bakes()
    {
        var level = new NavTestLevel(halfSize: 5f);
        level.Box("good wall", 2, 0, 0.5f, 4);
        var broken = level.Box("broken crate", -2, 0, 1, 1);
        // The pose is spoilt after the box is made, so it is the bake that meets the NaN; it must
        // skip this one collider, log one error and still count the wall.
        broken.Transform.Position = new Vector3(float.NaN, 0, 0);
        var nav = level.Bake();
        Assert.False(nav.IsWalkable(new Vector3(2, 0, 0)));
        Assert.Equal(1, nav.ObstacleCount);
        Assert.Equal(1, level.World.Log.ErrorCount);
        Assert.Contains("broken crate", level.World.Log.Entries[^1].Message);
    }

    [Fact]
    public void Queries_before_the_first_bake_answer_plainly()
    {
        var level = new NavTestLevel();
        var nav = level.Navigation;
        Assert.False(nav.IsBaked);
        Assert.False(nav.IsWalkable(Vector3.Zero));
        // FindPath can answer "no path" with false, but NearestWalkable has to return a point and
        // has none to give, so it throws.
        Assert.False(nav.FindPath(Vector3.Zero, Vector3.One, new List<Vector3>()));
        var e = Assert.Throws<InvalidOperationException>(() => nav.NearestWalkable(Vector3.Zero));
        Assert.Contains("not been baked", e.Message);
        Assert.Throws<InvalidOperationException>(() => nav.Rebake());
    }

    [Fact]
    public void Nearest_walkable_point_lies_on_the_floor_just_outside_an_obstacle_margin()
    {
        var level = new NavTestLevel(halfSize: 5f);
        level.Box("machine", 0, 0, 2, 2);
        var nav = level.Bake();
        // The query is inside the machine, 0.1 m from its north face at z = 1 and 0.8 m from its
        // east face, so the way out must be north. Its height of 1.3 must come back as 0.
        var p = nav.NearestWalkable(new Vector3(0.2f, 1.3f, 0.9f));
        Assert.Equal(0f, p.Y);
        Assert.True(nav.IsWalkable(p));
        float clearance = level.ClearanceFromBoxes(p);
        Assert.InRange(clearance, Radius, Radius + level.Settings.CellSize * 1.5f);
        Assert.True(p.Z > 1f, $"Expected the point north of the machine, nearest to the query, got {p}.");

        // A query 35 m beyond the east edge is brought back to just inside that edge at x = 5,
        // with its z nearly unchanged.
        var outside = nav.NearestWalkable(new Vector3(40, 0, 1));
        Assert.InRange(outside.X, 4.7f, 5f);
        Assert.InRange(outside.Z, 0.9f, 1.1f);
    }

    // Far out, a float's step is coarser than a small fraction of a cell.
    [Theory]
    [InlineData(0f)]
    [InlineData(12_000f)]
    [InlineData(40_000f)]
    public void Points_led_out_of_a_machine_are_walkable_wherever_the_floor_lies(float offset)
    {
        var level = new NavTestLevel(halfSize: 5f);
        // Area and machine move together, so only the size of the coordinates changes. Near 12,000
        // neighbouring floats are about 0.001 apart, near 40,000 about 0.004, enough for a point
        // placed barely past a cell border to round back over it.
        level.Settings.Min += new Vector2(offset);
        level.Settings.Max += new Vector2(offset);
        level.Box("machine", offset, offset, 2, 2);
        var nav = level.Bake();
        var path = new List<Vector3>();
        var from = new Vector3(offset - 4, 0, offset - 4);
        for (int i = 0; i <= 20; i++)
        for (int j = 0; j <= 20; j++)
        {
            // The 21 by 21 points span 3 m, covering the 2 by 2 machine and half a metre around
            // it.
            var inside = new Vector3(offset - 1.5f + i * 0.15f, 0, offset - 1.5f + j * 0.15f);
            var led = nav.NearestWalkable(inside);
            Assert.True(nav.IsWalkable(led), $"{led}, led out from {inside}, is not walkable.");
            Assert.True(nav.FindPath(from, inside, path));
            // A goal inside the machine still gives a path, but one that ends at a walkable point
            // instead of at the goal.
            Assert.True(nav.IsWalkable(path[^1]), $"The path to {inside} ends at {path[^1]}, which is not walkable.");
        }
    }
}

public class SegmentClearTests
{
    [Theory]
    [InlineData(7f, 1)]
    [InlineData(4.3f, 2)] // an area that is not square, so rows and columns differ in number
    public void A_straight_line_is_clear_exactly_when_every_cell_it_crosses_is_walkable(float halfSize, int seed)
    {
        var level = new NavTestLevel(halfSize: halfSize);
        level.Settings.Max = new Vector2(halfSize * 1.7f, halfSize);
        // The fixed seed makes layout and segments repeat, so a failing segment can be reproduced.
        var random = new Random(seed);
        for (int i = 0; i < 12; i++)
            level.Box($"crate {i}", (float)(random.NextDouble() * 2 - 1) * halfSize, (float)(random.NextDouble() * 2 - 1) * halfSize, 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
        level.Bake();
        var grid = level.Navigation.Grid;

        // Agreement alone would prove little if nearly all segments had the same answer, so the
        // clear ones are counted; the bounds at the end require at least 400 of the 4000 for
        // either answer.
        int clear = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Short and long segments, some ending just outside the area.
            float reach = i % 3 == 0 ? 1.5f : halfSize * 2.2f;
            var a = new Vector2((float)(random.NextDouble() * 2 - 1) * halfSize, (float)(random.NextDouble() * 2 - 1) * halfSize);
            var b = a + new Vector2((float)(random.NextDouble() * 2 - 1) * reach, (float)(random.NextDouble() * 2 - 1) * reach);
            // The cell-by-cell walk serves as the reference that SegmentClear must match on the
            // same two points.
            bool walked = grid.SegmentClearByWalk(a, b);
            Assert.True(walked == grid.SegmentClear(a, b), $"segment {a} to {b}: walking the cells says {walked}");
            if (walked) clear++;
        }
        Assert.InRange(clear, 400, 3600); // both answers came up often
    }
}
