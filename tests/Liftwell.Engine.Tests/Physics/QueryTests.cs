/*
 * Tests the queries of world.Physics: OverlapSphere, Raycast and the change counter ChangesOn.
 * Scenes come from the PhysicsFixture helpers, and most are stepped once before they are queried.
 * Three rules run through the tests: queries see poses as of the last step or SyncTransforms,
 * except for colliders switched on or made since; layer and enabled changes count at once; and
 * hits must be right at the limits of reach, cell and float precision.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Physics.PhysicsFixture;

namespace Liftwell.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query needs 1 &lt;&lt; ItemCollectable. The first test fetches
    /// the same mask by name, so these numbers must agree with the layers a new World defines.
    /// </summary>
    private const int Item = 2, ItemCollectable = 3;

    [Fact]
    public void OverlapSphereReportsWhatTouchesTheSphereOnTheMaskInCreationOrder()
    {
        // The query has a radius of 2. The far ball begins at 2.4 - 0.5 = 1.9 and the box's face
        // is at -1.9, so both touch it, while the ball out of reach begins at 2.6 - 0.5 = 2.1.
        var world = new World();
        // Created far to near so that creation order differs from distance and from grid order.
        var far = Sphere(world, "far", new Vector3(2.4f, 0f, 0f), 0.5f, layer: ItemCollectable);
        var box = Box(world, "box", new Vector3(-2.4f, 0f, 0f), Vector3.One, layer: ItemCollectable);
        var near = Sphere(world, "near", new Vector3(0.5f, 0f, 0f), 0.1f, layer: ItemCollectable);
        Sphere(world, "other layer", Vector3.Zero, 0.5f, layer: Item);
        Sphere(world, "out of reach", new Vector3(0f, 0f, 2.6f), 0.5f, layer: ItemCollectable);
        var volume = Box(world, "volume", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: true, layer: ItemCollectable);
        var results = new Collider[8];
        int mask = world.Physics.Layers.GetMask("ItemCollectable");

        int n = world.Physics.OverlapSphere(Vector3.Zero, 2f, results, mask);
        Assert.Equal(new Collider[] { far, box, near, volume }, results.Take(n));

        // The same query without triggers loses the volume and keeps the order of the rest.
        n = world.Physics.OverlapSphere(Vector3.Zero, 2f, results, mask, QueryTriggers.Ignore);
        Assert.Equal(new Collider[] { far, box, near }, results.Take(n));

        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0f, 10f, 0f), 2f, results));
    }

    [Fact]
    public void ACollectorTakesAtMostItsArrayPerQueryAndHidesWhatItTookByLayer()
    {
        var world = new World();
        var notes = new List<SphereCollider>();
        // Seventeen notes to a row, 0.2 m apart, make a patch of about 3.2 by 3.4 m, which a
        // sphere of 5 m around (1.6, 0, 1.6) covers whole.
        for (int i = 0; i < 300; i++)
            notes.Add(Sphere(world, $"note {i}", new Vector3(i % 17 * 0.2f, 0f, i / 17 * 0.2f), 0.05f, layer: ItemCollectable));
        world.Step(Frame);
        var hits = new Collider[128];
        int mask = 1 << ItemCollectable;

        var taken = new List<Collider>();
        // Four queries return 128, 128, 44 and 0 notes. A full array is no error: the rest waits
        // for the next query.
        for (int query = 0; query < 4; query++)
        {
            int n = world.Physics.OverlapSphere(new Vector3(1.6f, 0f, 1.6f), 5f, hits, mask);
            Assert.Equal(Math.Min(128, 300 - taken.Count), n);
            for (int i = 0; i < n; i++)
            {
                hits[i].GameObject.Layer = Item; // within the same frame the next query no longer sees it
                taken.Add(hits[i]);
            }
        }
        // Equal order means that a query short of room keeps the earliest created colliders, not
        // whichever it meets first.
        Assert.Equal(notes, taken); // oldest first, each once
    }

    public static TheoryData<string> ChangesBeforeAQuery => new()
    {
        "moved onto the layer", "created on the layer", "moved and synced", "switched on again",
    };

    // Queries skip layers whose colliders are all elsewhere; a collider that came onto the queried layer, or
    // to the queried place, after the last pass must still be found (and a layer with nothing left on it not).
    [Theory]
    [MemberData(nameof(ChangesBeforeAQuery))]
    public void QueriesFindWhatArrivedOnTheirLayerSinceTheLastPass(string change)
    {
        var world = new World();
        var doorway = Box(world, "doorway", new Vector3(-30f, 0f, 0f), Vector3.One, layer: Item);
        // When a collider is to be created on the layer, the target starts on layer 0, so that the
        // queried layer is empty at the pass below.
        var target = Box(world, "target", new Vector3(5f, 0f, 0f), Vector3.One, layer: change == "created on the layer" ? 0 : ItemCollectable);
        world.Step(Frame);
        int mask = 1 << ItemCollectable;
        var results = new Collider[4];
        // Each case ends with doorway naming the collider that should be found at x = -30.
        switch (change)
        {
            case "moved onto the layer":
                doorway.GameObject.Layer = ItemCollectable;
                break;
            case "created on the layer":
                doorway = Box(world, "new doorway", new Vector3(-30f, 0f, 0f), Vector3.One, layer: ItemCollectable);
                break;
            case "moved and synced":
                target.Transform.Position = new Vector3(-30f, 0f, 0f);
                // A changed position counts from the next step or sync, so this case needs the
                // call; the changes of layer do not.
                world.Physics.SyncTransforms();
                doorway = target;
                break;
            case "switched on again":
                doorway.GameObject.SetActive(false);
                // Changed while the object is off, so the new layer has to be picked up on
                // switching on.
                doorway.GameObject.Layer = ItemCollectable;
                doorway.GameObject.SetActive(true);
                break;
        }

        // The box's face is at -30.5, 2.5 m from the start and within the reach of 5 m.
        Assert.True(world.Physics.Raycast(new Vector3(-33f, 0f, 0f), Vector3.UnitX, out var hit, 5f, mask), change);
        Assert.Same(doorway, hit.Collider);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(-30f, 0f, 0f), 0.2f, results, mask));
        Assert.Same(doorway, results[0]);
        Assert.False(world.Physics.Raycast(new Vector3(-33f, 0f, 0f), Vector3.UnitX, out _, 5f, 1 << 7), "an empty layer has nothing to hit");
    }

    /// <summary>
    /// The flag tells whether ChangesOn for the layer must differ after the event. The first two
    /// entries guard against a counter that rises with each step or with changes elsewhere.
    /// </summary>
    public static TheoryData<string, bool> EventsOnALayer => new()
    {
        { "nothing happened", false },
        { "a collider on another layer moved", false },
        { "a collider on the layer moved", true },
        { "a collider joined the layer", true },
        { "a collider left the layer", true },
        { "a collider on the layer was switched off", true },
        { "a collider on the layer was made", true },
        { "a collider on the layer grew", true },
    };

    // Callers keep a query's answer while nothing its layers hold has changed; every such change must show.
    [Theory]
    [MemberData(nameof(EventsOnALayer))]
    public void ChangesOnALayerShowWhateverAQueryOnItCouldSee(string happening, bool changes)
    {
        var world = new World();
        var door = Box(world, "door", Vector3.Zero, Vector3.One, layer: ItemCollectable);
        var other = Sphere(world, "other", new Vector3(5f, 0f, 0f), 0.5f, layer: Item);
        world.Step(Frame);
        int mask = 1 << ItemCollectable;
        // Read after a step, so that making the two colliders is already counted.
        long before = world.Physics.ChangesOn(mask);
        switch (happening)
        {
            case "a collider on another layer moved": other.Transform.Position += Vector3.UnitX; break;
            case "a collider on the layer moved": door.Transform.Position += Vector3.UnitX; break;
            case "a collider joined the layer": other.GameObject.Layer = ItemCollectable; break;
            case "a collider left the layer": door.GameObject.Layer = Item; break;
            case "a collider on the layer was switched off": door.Enabled = false; break;
            case "a collider on the layer was made": Sphere(world, "new", Vector3.One, 0.5f, layer: ItemCollectable); break;
            case "a collider on the layer grew": door.Size = new Vector3(2f, 2f, 2f); break;
        }
        // Moves and new sizes are written to the components; the step gives the physics a chance
        // to notice them.
        world.Step(Frame);
        // The counter is compared for being different, so a single event may raise it by more than
        // one.
        Assert.Equal(changes, world.Physics.ChangesOn(mask) != before);
    }

    // Queries read the trigger flag as it is now, so a cache keyed on the changes must hear of it at once, not at the next step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangesOnALayerShowATriggerFlagSwitchedBetweenSteps(bool makeTrigger)
    {
        var world = new World();
        // The door starts with the opposite flag. With makeTrigger set, the count without triggers
        // goes from 1 to 0, otherwise from 0 to 1.
        var door = Box(world, "door", Vector3.Zero, Vector3.One, trigger: !makeTrigger, layer: ItemCollectable);
        world.Step(Frame);
        int mask = 1 << ItemCollectable;
        var results = new Collider[1];
        int solidBefore = world.Physics.OverlapSphere(Vector3.Zero, 0.1f, results, mask, QueryTriggers.Ignore);
        long before = world.Physics.ChangesOn(mask);

        door.IsTrigger = makeTrigger;

        // The query's answer and the counter have to change together, with no step in between. If
        // the counter lagged behind, a caller would go on using its stored answer.
        Assert.NotEqual(solidBefore, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, results, mask, QueryTriggers.Ignore));
        Assert.NotEqual(before, world.Physics.ChangesOn(mask));
    }

    /// <summary>
    /// The wall is made at the origin and moved before the first step, and it must be found at its
    /// new place. The ray starts at the origin and meets the face at 20 - 0.5 = 19.5.
    /// </summary>
    [Fact]
    public void QueriesSeeCollidersPlacedAfterTheyWereEnabledBeforeAnyStep()
    {
        var world = new World();
        var wall = Box(world, "wall", Vector3.Zero, Vector3.One);
        wall.Transform.Position = new Vector3(20f, 0f, 0f);
        var results = new Collider[4];

        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(20f, 0f, 0f), 0.1f, results));
        Assert.True(world.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(19.5f, hit.Distance, 4);
    }

    /// <summary>
    /// The counterpart for a collider that has been through a step: it stays at the step's pose for
    /// queries until SyncTransforms takes over the new one.
    /// </summary>
    [Fact]
    public void QueriesBetweenStepsSeeTheStepsPosesUntilSynced()
    {
        var world = new World();
        var crate = Box(world, "crate", Vector3.Zero, Vector3.One);
        world.Step(Frame);
        crate.Transform.Position = new Vector3(10f, 0f, 0f);
        var results = new Collider[4];

        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        world.Physics.SyncTransforms();
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, results));
    }

    [Fact]
    public void SwitchedOffCollidersAreNotFound()
    {
        var world = new World();
        var a = Sphere(world, "a", Vector3.Zero, 0.5f);
        var b = Sphere(world, "b", Vector3.Zero, 0.5f);
        var c = Sphere(world, "c", Vector3.Zero, 0.5f);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        var results = new Collider[4];
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Same(c, results[0]);
        // An empty mask finds nothing, though the third sphere lies on the ray; the next line
        // finds it with the default mask.
        Assert.False(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, layerMask: 0));
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(c, hit.Collider);
    }

    /// <summary>
    /// Each entry holds the shape, the ray's start and direction, and the expected distance and
    /// normal; a distance of -1 leaves those two unchecked. For the turned box the front edge is at
    /// 5 - √2, and at z = 0.3 the face lies 0.3 farther back, which gives 5.3 - √2 = 3.89.
    /// </summary>
    public static TheoryData<string, Func<World, Collider>, Vector3, Vector3, float, Vector3> RayHits => new()
    {
        { "box face", w => Box(w, "t", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f)), Vector3.Zero, Vector3.UnitX, 4f, -Vector3.UnitX },
        { "turned box face", w => Box(w, "t", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f), rotation: Rotations.FromEulerDegrees(0f, 45f, 0f)), new Vector3(0f, 0f, 0.3f), Vector3.UnitX, 5.3f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1f, 0f, 1f)) },
        { "scaled box top", w => { var b = Box(w, "t", new Vector3(0f, -1f, 0f), Vector3.One); b.Transform.LocalScale = new Vector3(1f, 4f, 1f); return b; }, new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "sphere", w => Sphere(w, "t", new Vector3(0f, 0f, 10f), 1f), Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { "capsule side", w => Capsule(w, "t", new Vector3(3f, 0f, 0f), 0.5f, 4f), Vector3.Zero, Vector3.UnitX, 2.5f, -Vector3.UnitX },
        { "capsule cap", w => Capsule(w, "t", Vector3.Zero, 0.5f, 4f), new Vector3(0f, 10f, 0f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "character from the side", w => Character(w, "t", new Vector3(0f, 0f, 4f)), new Vector3(0f, 1f, 0f), Vector3.UnitZ, 3.6f, -Vector3.UnitZ },
        { "long ray across many cubes", w => { Sphere(w, "by the start", new Vector3(2f, 0f, -2f), 0.5f); return Box(w, "t", new Vector3(-300f, 0f, 200f), Vector3.One); }, new Vector3(0.5f, 0.2f, 0.5f), new Vector3(-300.5f, -0.2f, 199.5f), -1f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(RayHits))]
    public void RaycastReportsTheHitPointNormalAndDistance(string target, Func<World, Collider> build, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var world = new World();
        var collider = build(world);
        world.Step(Frame);

        // The direction is made three times longer on purpose: distances must come back in metres,
        // not in lengths of the direction.
        Assert.True(world.Physics.Raycast(origin, direction * 3f, out var hit), target);
        Assert.Same(collider, hit.Collider);
        if (distance >= 0f)
        {
            Assert.Equal(distance, hit.Distance, 3);
            AssertNear(normal, hit.Normal);
        }
        AssertNear(origin + Vector3.Normalize(direction) * hit.Distance, hit.Point);
        Assert.True(Vector3.Distance(collider.ClosestPoint(hit.Point), hit.Point) < 1e-3f, $"{target}: the hit point is not on the surface");
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e20 squared overflows to infinity, and the square of the
    /// smallest float is zero. Dividing by a length worked out that way would lose the direction.
    /// </summary>
    public static TheoryData<string, Vector3> DirectionsOfAnyFiniteLength => new()
    {
        { "too long to square", new Vector3(0f, 0f, 1e20f) },
        { "near the largest float", new Vector3(0f, float.MaxValue, float.MaxValue) },
        { "too short to square", new Vector3(0f, 0f, 1e-20f) },
        { "the smallest float", new Vector3(0f, float.Epsilon, float.Epsilon) },
    };

    [Theory]
    [MemberData(nameof(DirectionsOfAnyFiniteLength))]
    public void ARayGoesWhereverItsDirectionPointsWhateverTheDirectionsLength(string length, Vector3 direction)
    {
        // Only the way a direction points matters; one whose length overflows or underflows when squared still points.
        var world = new World();
        // Built from plain ones in place of the tested direction, whose own normalizing could
        // overflow. The result is (0, 0, 5) or (0, 3.54, 3.54).
        var target = Box(world, "target", Vector3.Normalize(new Vector3(0f, direction.Y == 0f ? 0f : 1f, 1f)) * 5f, Vector3.One);
        world.Step(Frame);

        Assert.True(world.Physics.Raycast(Vector3.Zero, direction, out var hit), length);
        Assert.Same(target, hit.Collider);
        // Straight ahead the face is 4.5 m away; on the diagonal the ray enters at 5 - 0.5 * √2 =
        // 4.29 m. Both lie between the limits.
        Assert.True(hit.Distance is > 4f and < 5f, $"{length}: hit at {hit.Distance}");
    }

    [Fact]
    public void RaycastReportsTheNearestHitOnTheMaskWithinReach()
    {
        var world = new World();
        int doors = world.Physics.Layers.NameToLayer("Doors");
        Box(world, "wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.2f));
        var door = Box(world, "door", new Vector3(0f, 1f, 5f), new Vector3(1f, 2f, 0.1f), layer: doors);
        var near = Box(world, "near crate", new Vector3(0f, 1f, 1f), new Vector3(0.5f, 0.5f, 0.5f));
        Box(world, "sensor", new Vector3(0f, 1f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        world.Step(Frame);
        var origin = new Vector3(0f, 1f, 0f);

        // Without triggers the crate's face at 0.75 m is nearest; with them the sensor at 0.4 m
        // comes before it.
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out var hit, triggers: QueryTriggers.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out hit));
        Assert.Equal("sensor", hit.Collider.Name);
        // The mask leaves out the crate and the wall that stand before the door. Its face is at 5
        // - 0.05 = 4.95 m, so a reach of 4.9 m falls short.
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, 1 << doors));
        Assert.Same(door, hit.Collider);
        Assert.Equal(4.95f, hit.Distance, 4);
        Assert.False(world.Physics.Raycast(origin, Vector3.UnitZ, out _, 4.9f, 1 << doors));
        Assert.False(world.Physics.Raycast(origin, -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The ball's axis passes 0.9 * √2 = 1.27 m from the ray against a radius of 1. For the
    /// character the middle of its lower cap is 0.35 m aside and 0.3 m up, 0.46 m away against a
    /// radius of 0.4.
    /// </summary>
    public static TheoryData<string, Func<World, Collider>> RoundShapesBesideTheRay => new()
    {
        // Each stands ahead of a ray along z from the origin, close enough that the ray crosses its bounding
        // box, far enough that it misses the shape itself.
        { "sphere", w => Sphere(w, "ball", new Vector3(0.9f, 0.9f, 5f), 1f) },
        { "capsule lying along the ray", w => Capsule(w, "bar", new Vector3(0.9f, 0.9f, 5f), 1f, 4f, rotation: Rotations.FromEulerDegrees(90f, 0f, 0f)) },
        { "character, passed under its hip", w => Character(w, "client", new Vector3(0.35f, -0.1f, 5f)) },
    };

    [Theory]
    [MemberData(nameof(RoundShapesBesideTheRay))]
    public void ARayPassingBesideARoundShapeFindsNothingWhateverItsReach(string shape, Func<World, Collider> build)
    {
        var world = new World();
        var beside = build(world);
        world.Step(Frame);
        var b = beside.WorldBounds;
        // Guards the setup: if the ray missed the bounds too, the test would pass without reaching
        // the shape's own check.
        Assert.True(b.Min.X < 0f && b.Max.X > 0f && b.Min.Y < 0f && b.Max.Y > 0f, $"{shape}: the ray must cross its bounds");

        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit), $"{shape}: endless reach found {hit.Collider?.Name} at {hit.Distance}");
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f), $"{shape}: found {hit.Collider?.Name} at {hit.Distance}");
    }

    public static TheoryData<string, Func<World, Collider>, Vector3, Vector3, float> SurfacesAtFullReach => new()
    {
        // Cells are 2 m wide: x = 4 and z = 6 are cell borders, x = 3 is not.
        { "face on a cell border, ahead along x", w => Box(w, "crate", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f)), Vector3.Zero, Vector3.UnitX, 4f },
        { "face inside a cell, ahead along x", w => Box(w, "crate", new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 2f)), Vector3.Zero, Vector3.UnitX, 3f },
        { "face on a cell border, behind along x", w => Box(w, "crate", new Vector3(-5f, 0f, 0f), new Vector3(2f, 2f, 2f)), Vector3.Zero, -Vector3.UnitX, 4f },
        { "face on a cell border, along z", w => Box(w, "crate", new Vector3(0.5f, 0f, 7f), new Vector3(2f, 2f, 2f)), new Vector3(0.5f, 0f, -1f), Vector3.UnitZ, 7f },
        { "sphere touching a cell border", w => Sphere(w, "ball", new Vector3(5f, 0f, 0f), 1f), new Vector3(1f, 0f, 0f), Vector3.UnitX, 3f },
    };

    /// <summary>
    /// Reach is inclusive: a surface at that very distance counts. On a cell border the target may
    /// be listed in the cell that begins there, so a walk that ended one cell early would miss it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SurfacesAtFullReach))]
    public void ASurfaceAtExactlyTheRaysReachIsHitOnACellBorderAsAnywhereElse(string layout, Func<World, Collider> build, Vector3 origin, Vector3 direction, float reach)
    {
        var world = new World();
        var target = build(world);
        // Something overhead, out of the ray's way, so that the ray walks the grid cell by cell from its start.
        Sphere(world, "lamp", origin + new Vector3(0f, 3f, 0f), 0.2f);
        world.Step(Frame);

        Assert.True(world.Physics.Raycast(origin, direction, out var hit, reach), $"{layout}: missed");
        Assert.Same(target, hit.Collider);
        Assert.Equal(reach, hit.Distance, 4);
        // A centimetre less must find nothing, which keeps the inclusive end from turning into
        // slack.
        Assert.False(world.Physics.Raycast(origin, direction, out _, reach - 0.01f), $"{layout}: hit short of the surface");
    }

    /// <summary>
    /// Near 1e6 neighbouring floats are 0.0625 apart, so adding 0.03 to such a position changes
    /// nothing; near 4e6 they are 0.25 apart. The board at the origin is the same test without the
    /// rounding.
    /// </summary>
    public static TheoryData<string, float, float, Func<World, Vector3, Collider>> ThinShapesNearAndFar => new()
    {
        { "a 6 cm board at the origin", 0f, 0.03f, (w, at) => Box(w, "board", at, new Vector3(0.06f, 1f, 1f)) },
        { "a 6 cm board a thousand kilometres out", 1e6f, 0.03f, (w, at) => Box(w, "board", at, new Vector3(0.06f, 1f, 1f)) },
        { "a 6 cm ball a thousand kilometres out", 1e6f, 0.03f, (w, at) => Sphere(w, "ball", at, 0.03f) },
        { "a 50 cm board four thousand kilometres out", 4e6f, 0.25f, (w, at) => Box(w, "board", at, new Vector3(0.5f, 1f, 1f)) },
    };

    // Far out, a float's step is centimetres: a box around a shape rounded to the nearest float can fall
    // inside the shape, and a ray that ends between the two must still find its surface.
    [Theory]
    [MemberData(nameof(ThinShapesNearAndFar))]
    public void AThinShapeIsHitWhereItsSurfaceIsHoweverFarOut(string what, float far, float halfWidth, Func<World, Vector3, Collider> build)
    {
        var world = new World();
        var at = new Vector3(far, 0f, far);
        var target = build(world, at);
        world.Step(Frame);
        var origin = at - new Vector3(1f, 0f, 0f);
        // The surface is 0.97 m ahead for the 6 cm shapes, and the ray ends 1 cm behind it, so
        // bounds that rounding pulled inwards would lose the hit.
        float distance = 1f - halfWidth;
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitX, out var hit, distance + 0.01f), $"{what}: missed its face {distance} m ahead");
        Assert.Same(target, hit.Collider);
        // Exact to about a millimetre although positions out there step by centimetres, so a
        // distance taken from rounded world positions would not do.
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// The ray also leaves the room through its far face at z = 1, and that must not count either.
    /// The first hit is the ball, at 6 - 1 = 5 m.
    /// </summary>
    [Fact]
    public void ARayStartingInsideAColliderDoesNotReportIt()
    {
        var world = new World();
        Box(world, "room", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var ball = Sphere(world, "ball", new Vector3(0f, 0f, 6f), 1f);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Equal(5f, hit.Distance, 4);
    }

    /// <summary>
    /// The floor's top is at y = 0, and it reaches 200 m from the middle. The queries are set far
    /// from its centre and from each other, so it has to be found along its whole extent.
    /// </summary>
    [Fact]
    public void AFloorTooBigForTheGridIsStillFound()
    {
        var world = new World();
        var floor = Box(world, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        Sphere(world, "ball", new Vector3(150f, 3f, -150f), 0.5f);
        world.Step(Frame);
        var results = new Collider[4];

        Assert.True(world.Physics.Raycast(new Vector3(120f, 10f, 80f), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(-190f, 0.2f, 190f), 0.5f, results));
        // From y = 2 a radius of 2.1 reaches down to -0.1 and so touches the floor; the ball
        // around y = 3 lies inside.
        Assert.Equal(2, world.Physics.OverlapSphere(new Vector3(150f, 2f, -150f), 2.1f, results));
        // A sphere wider than the world finds everything in it at once.
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 1e9f, results));
    }

    /// <summary>
    /// A bad argument must throw, and not quietly find nothing. The messages for radius and
    /// direction are checked to name the argument at fault.
    /// </summary>
    [Fact]
    public void BadQueriesAreRefusedWithAReason()
    {
        var world = new World();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.OverlapSphere(Vector3.Zero, -1f, new Collider[1]));
        Assert.Contains("radius", ex.Message);
        Assert.Throws<ArgumentNullException>(() => world.Physics.OverlapSphere(Vector3.Zero, 1f, null!));
        Assert.Contains("direction", Assert.Throws<ArgumentException>(() => world.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _)).Message);
        Assert.Throws<ArgumentException>(() => world.Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.CellSize = 0f);
    }

    [Fact]
    public void ColliderShapesFollowScaleAndRotation()
    {
        var world = new World();
        // Turned by 90° about z, the pole's local y lies along the world's x.
        var pole = Capsule(world, "pole", new Vector3(0f, 1f, 0f), 0.5f, 2f, rotation: Rotations.FromEulerDegrees(0f, 0f, 90f));
        pole.Transform.LocalScale = new Vector3(2f, 3f, 1f); // height along local y grows 3x, radius with the wider of x, z

        // Height 2 * 3 = 6 gives 3 m to each side of the middle, and the radius is 0.5 * 2 = 1.
        // Around (0, 1, 0) that makes x from -3 to 3, y from 0 to 2 and z from -1 to 1.
        var b = pole.WorldBounds;
        AssertNear(new Vector3(-3f, 0f, -1f), b.Min);
        AssertNear(new Vector3(3f, 2f, 1f), b.Max);
        AssertNear(new Vector3(3f, 1f, 0f), pole.ClosestPoint(new Vector3(10f, 1f, 0f)));
        AssertNear(new Vector3(1f, 1.2f, 0f), pole.ClosestPoint(new Vector3(1f, 1.2f, 0f))); // inside: the point itself
    }

    /// <summary>
    /// Compares by distance, so the tolerance holds for the whole vector and not for each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
