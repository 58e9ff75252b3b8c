/*
 * Tests CharacterController.Move: where a capsule ends up among boxes, poles, balls and other
 * characters, and which CollisionFlags it reports. Each test builds a World with the
 * PhysicsFixture helpers, moves the character and reads its position back, often expecting surface
 * minus radius minus skin. Many call world.Step first, which brings the colliders up to date and
 * sets the frame time that Velocity is worked out with. The random and many-frame tests measure
 * the gap to an obstacle with CapsuleSweep.SurfaceDistance instead of expecting one position.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Physics.PhysicsFixture;

namespace Liftwell.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Skin is the gap the controller keeps to a surface, and Radius matches the fixture's default;
    /// both have to follow if either value changes there. Tests that pass a radius of 0.35 do their
    /// own sums.
    /// </summary>
    private const float Skin = 0.02f, Radius = 0.4f;

    /// <summary>A wall 3 m high and 20 m long across x = 2, 0.2 m thick (faces at 1.9 and 2.1).</summary>
    private static BoxCollider Wall(World world, float x = 2f, float thickness = 0.2f) =>
        Box(world, "wall", new Vector3(x, 1.5f, 0f), new Vector3(thickness, 3f, 20f), isStatic: true);

    /// <summary>
    /// The wall's face is at 1.9, so the axis stops at 1.9 - 0.4 - 0.02 = 1.48. The second move
    /// starts in contact and must not creep closer.
    /// </summary>
    [Fact]
    public void WalkingIntoAWallStopsASkinAwayFromIt()
    {
        var world = new World();
        Wall(world);
        var player = Character(world, "player", Vector3.Zero);

        var flags = player.Move(new Vector3(5f, 0f, 0f));
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.9f - Radius - Skin, player.Transform.Position.X, 3);

        flags = player.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.9f - Radius - Skin, player.Transform.Position.X, 3);
        Assert.Equal(0f, player.Transform.Position.Z, 4);
    }

    /// <summary>
    /// The part of the move into the wall is lost at x = 1.48, while the 3 m along z are kept in
    /// full.
    /// </summary>
    [Fact]
    public void ADiagonalMoveIntoAWallSlidesAlongIt()
    {
        var world = new World();
        Wall(world);
        var player = Character(world, "player", Vector3.Zero);

        var flags = player.Move(new Vector3(3f, 0f, 3f));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.48f, player.Transform.Position.X, 3);
        Assert.Equal(3f, player.Transform.Position.Z, 3);  // all of the move along the wall is kept
        Assert.Equal(0f, player.Transform.Position.Y, 4);
    }

    [Fact]
    public void WalkingAlongAWallFrameByFrameNeitherSticksNorDrifts()
    {
        var world = new World();
        Wall(world);
        var player = Character(world, "player", new Vector3(1.48f, 0f, -5f));
        // 120 frames of 0.08 m lead from z = -5 to 4.6, well before the wall's end at z = 10. The
        // 0.02 m pressed into the wall each frame must neither add up nor brake the slide.
        for (int frame = 0; frame < 120; frame++)
        {
            player.Move(new Vector3(0.02f, 0f, 0.08f)); // pressing slightly into the wall
            world.Step(Frame);
        }
        Assert.Equal(1.48f, player.Transform.Position.X, 2);
        Assert.Equal(-5f + 120 * 0.08f, player.Transform.Position.Z, 2);
    }

    public static TheoryData<string, float, float, float> ThinWalls => new()
    {
        // wall yaw (degrees), approach angle from the wall's normal (degrees), length of the one move (m)
        { "head on, 3 m", 0f, 0f, 3f },
        { "head on, 50 m", 0f, 0f, 50f },
        { "glancing, 8 m", 0f, 60f, 8f },
        { "steep, 400 m", 0f, 20f, 400f },
        { "turned wall, 12 m", 35f, 10f, 12f },
        { "turned wall glancing, 6 m", -50f, 75f, 6f },
    };

    [Theory]
    [MemberData(nameof(ThinWalls))]
    public void OneLongMoveNeverTunnelsThroughAThinWall(string setup, float wallYaw, float approach, float length)
    {
        var world = new World();
        // The start lies 1.5 m out from the wall's middle along its normal, with the feet at y =
        // 0; without a turn that is (-0.5, 0, 0). The double minus in the line for the start adds
        // the normal.
        var turn = Rotations.FromEulerDegrees(0f, wallYaw, 0f);
        var normal = Vector3.Transform(-Vector3.UnitX, turn); // the wall's face towards the character
        var wallCenter = new Vector3(1f, 1.5f, 0f);
        Box(world, "wall", wallCenter, new Vector3(0.1f, 3f, 1000f), rotation: turn, isStatic: true);
        var start = wallCenter - normal * -1.5f - new Vector3(0f, 1.5f, 0f);
        var player = Character(world, "player", start);

        // The approach angle turns the move away from straight in. Even the flattest case reaches
        // the wall: 6 m at 75° goes 6 * cos 75° = 1.55 m inwards, and contact comes after 1.45 -
        // 0.42 = 1.03 m.
        var into = Vector3.Transform(-normal, Rotations.FromEulerDegrees(0f, approach, 0f));
        player.Move(into * length);

        // Signed distance of the capsule's axis from the wall's front face: still on the near side.
        float side = Vector3.Dot(player.Transform.Position - (wallCenter - new Vector3(0f, 1.5f, 0f)), normal) - 0.05f;
        // The two bounds belong together: the first catches a character that went through or sank
        // in, the second one that stopped before it reached the wall. The expected distance is
        // 0.42 m.
        Assert.True(side > Radius, $"{setup}: the character ended {side} m in front of the wall");
        Assert.True(side < Radius + Skin + 0.01f, $"{setup}: the character stopped short at {side} m");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMovesAmongClutterNeverPenetrateOrLeaveAWalledRoom(int seed)
    {
        var world = new World();
        var rng = new Random(seed);
        // A 12 x 12 m room of 0.1 m walls, cluttered with turned crates, poles, balls and other people.
        var obstacles = new List<Collider>
        {
            Box(world, "west", new Vector3(-6f, 1.5f, 0f), new Vector3(0.1f, 3f, 12f)),
            Box(world, "east", new Vector3(6f, 1.5f, 0f), new Vector3(0.1f, 3f, 12f)),
            Box(world, "south", new Vector3(0f, 1.5f, -6f), new Vector3(12f, 3f, 0.1f)),
            Box(world, "north", new Vector3(0f, 1.5f, 6f), new Vector3(12f, 3f, 0.1f)),
        };
        // The kinds take turns by i % 4, and a place too near the start is skipped together with
        // its turn. The widest crate reaches 0.81 m from its middle, so with the player's 0.4 m
        // the 1.5 m limit leaves the start free.
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rng.NextSingle() * 10f - 5f, 0f, rng.NextSingle() * 10f - 5f);
            if (new Vector3(p.X, 0f, p.Z).Length() < 1.5f) continue; // keep the start free
            obstacles.Add((i % 4) switch
            {
                0 => Box(world, $"crate {i}", p + new Vector3(0f, 0.5f, 0f), new Vector3(0.2f + rng.NextSingle(), 1f, 0.1f + rng.NextSingle()), rotation: Rotations.FromEulerDegrees(0f, rng.NextSingle() * 360f, 0f)),
                1 => Capsule(world, $"pole {i}", p + new Vector3(0f, 1.5f, 0f), 0.05f + rng.NextSingle() * 0.2f, 3f),
                2 => Sphere(world, $"ball {i}", p + new Vector3(0f, 0.3f, 0f), 0.1f + rng.NextSingle() * 0.4f),
                _ => Character(world, $"client {i}", p),
            });
        }
        var player = Character(world, "player", Vector3.Zero);
        // One pass over the finished room, before the first move, takes in the turned and placed
        // colliders.
        world.Step(Frame);

        for (int move = 0; move < 400; move++)
        {
            // Any direction and up to 4 m at once, far more than the obstacles are thick, so a
            // move that checked its end point alone would jump over them. The room has no floor,
            // hence the downward part that undoes any climb.
            float angle = rng.NextSingle() * MathF.Tau;
            // Flat moves, also pulling the player back to the floor after sliding up over a ball.
            var d = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (rng.NextSingle() * 4f) - new Vector3(0f, player.Transform.Position.Y, 0f);
            player.Move(d);
            var at = player.Transform.Position;
            // The faces of the outer walls lie at 5.95, so the axis must stay within 5.55 of the
            // middle in x and z. This also catches a player beyond a wall, where the gap to it
            // would be positive again.
            Assert.True(MathF.Abs(at.X) < 6f - 0.05f - Radius && MathF.Abs(at.Z) < 6f - 0.05f - Radius, $"move {move}: the player left the room at {at}");
            player.ComputeWorldShape(out var capsule);
            foreach (var o in obstacles)
            {
                o.ComputeWorldShape(out var shape);
                float gap = CapsuleSweep.SurfaceDistance(shape, capsule.P0, capsule.P1, capsule.Radius, out _);
                // A negative gap is a depth of penetration. Half a skin is demanded instead of a
                // whole one, so being squeezed between obstacles may use up some of it, but
                // contact fails.
                Assert.True(gap > Skin * 0.5f, $"move {move}: the player sinks {-gap} m into {o.Name}");
            }
        }
    }

    /// <summary>
    /// The fall of 60 m in one move meets a floor 0.1 m thick after about 30 m. The sideways part
    /// is used up half on the way down and half sliding on the floor, which makes 0.5 m in all.
    /// </summary>
    [Fact]
    public void FallingOntoAThinFloorLandsOnIt()
    {
        var world = new World();
        Box(world, "floor", new Vector3(0f, -0.05f, 0f), new Vector3(10f, 0.1f, 10f), isStatic: true);
        var player = Character(world, "player", new Vector3(0f, 30f, 0f));
        world.Step(Frame);

        var flags = player.Move(new Vector3(0.5f, -60f, 0f));

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(player.IsGrounded);
        Assert.Equal(Skin, player.Transform.Position.Y, 3);
        Assert.Equal(0.5f, player.Transform.Position.X, 3);

        player.Move(new Vector3(0.1f, 0f, 0f)); // walking on: still standing on it
        Assert.True(player.IsGrounded);
        // Velocity is the last move over the frame time given to Step: 0.1 m in 1/60 s is 6 m/s.
        // The fall made earlier in the same frame must not show in it.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), player.Velocity) < 1e-3f, $"velocity {player.Velocity}");
    }

    // A surface tilted 30° (its normal leans 0.87 up) is ground to stand on; one tilted 60° (0.5 up) is a wall to slide down.
    [Theory]
    [InlineData(30f, CollisionFlags.Below, true)]
    [InlineData(60f, CollisionFlags.Sides, false)]
    public void LandingOnASlopeIsGroundOnlyWhileTheSlopeIsGentle(float tilt, CollisionFlags expected, bool grounded)
    {
        var world = new World();
        // The slab turns about z, so its upper face leans sideways and the character comes down on
        // it from 5 m above its middle.
        Box(world, "slope", Vector3.Zero, new Vector3(10f, 0.2f, 10f), rotation: Rotations.FromEulerDegrees(0f, 0f, tilt), isStatic: true);
        var player = Character(world, "player", new Vector3(0f, 5f, 0f));
        world.Step(Frame);

        var flags = player.Move(new Vector3(0f, -5f, 0f));

        // Above is masked out, which leaves the choice between ground and wall to decide the case.
        Assert.Equal(expected, flags & (CollisionFlags.Below | CollisionFlags.Sides));
        Assert.Equal(grounded, player.IsGrounded);
    }

    [Fact]
    public void JumpingIntoACeilingTouchesAbove()
    {
        var world = new World();
        Box(world, "ceiling", new Vector3(0f, 3f, 0f), new Vector3(10f, 0.2f, 10f));
        var player = Character(world, "player", Vector3.Zero);
        Assert.Equal(CollisionFlags.Above, player.Move(new Vector3(0f, 5f, 0f)));
        // The ceiling's underside is at 2.9; taking off the height of 1.8 and the skin leaves the
        // feet at 1.08.
        Assert.Equal(2.9f - 1.8f - Skin, player.Transform.Position.Y, 3);
        Assert.False(player.IsGrounded);
    }

    [Fact]
    public void ACornerStopsTheCharacterInIt()
    {
        var world = new World();
        Box(world, "east wall", new Vector3(2f, 1.5f, 0f), new Vector3(0.2f, 3f, 10f));
        Box(world, "north wall", new Vector3(0f, 1.5f, 2f), new Vector3(10f, 3f, 0.2f));
        var player = Character(world, "player", Vector3.Zero);

        // Each wall takes one part of the move. After sliding along the first wall the character
        // has to stop at the second as well, without being pushed back through the first.
        var flags = player.Move(new Vector3(6f, 0f, 4f));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.48f, player.Transform.Position.X, 3);
        Assert.Equal(1.48f, player.Transform.Position.Z, 3);
    }

    public static TheoryData<float, float, float> Corners => new()
    {
        // angle inside the corner (degrees), stick angle off the corner's middle (degrees), frame length (s):
        // every stick direction here points into both walls, so the character should come to rest
        { 120f, 0f, 1f / 60 }, { 120f, 20f, 1f / 60 }, { 120f, -25f, 0.25f },
        { 150f, 5f, 1f / 60 }, { 150f, 10f, 0.25f },
        { 90f, 0f, 0.1f }, { 90f, 30f, 1f / 60 }, { 90f, 40f, 0.25f },
        { 60f, 45f, 1f / 60 }, { 60f, 55f, 0.1f }, { 30f, 10f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void HoldingTheStickIntoACornerComesToRestThere(float cornerAngle, float stickAngle, float dt)
    {
        var world = new World();
        // Two long walls whose faces meet at (0, 0, 3); the corner opens towards the character at the origin.
        float half = cornerAngle * MathF.PI / 360f, thickness = 0.2f, length = 8f;
        var apex = new Vector3(0f, 0f, 3f);
        foreach (float side in new[] { 1f, -1f })
        {
            // For each side, along runs from the apex down the wall and face is the wall's normal
            // towards the open corner. With 90° between the walls the right one has along = (0.71,
            // 0, -0.71) and face = (-0.71, 0, -0.71).
            var along = new Vector3(side * MathF.Sin(half), 0f, -MathF.Cos(half));
            var face = new Vector3(-side * MathF.Cos(half), 0f, -MathF.Sin(half));
            // Moving the middle back by half the thickness puts the wall's face, not its core, on
            // the line through the apex. The wall also starts 0.2 m beyond the apex, so the two
            // overlap there and leave no slit.
            var center = apex + along * (length / 2f - thickness) - face * (thickness / 2f) + new Vector3(0f, 1.5f, 0f);
            // The yaw turns the box's long side, its local z, onto along.
            float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            Box(world, side > 0 ? "right wall" : "left wall", center, new Vector3(thickness, 3f, length), rotation: Rotations.FromEulerDegrees(0f, yaw, 0f), isStatic: true);
        }
        var player = Character(world, "player", Vector3.Zero, 0.35f);
        world.Step(dt);
        float angle = stickAngle * MathF.PI / 180f;
        var stick = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));

        const int frames = 600; // long enough to slide into the corner from any side; the last ten frames should be still
        for (int frame = 0; frame < frames; frame++)
        {
            var before = player.Transform.Position;
            // The push grows with the frame length, from 0.08 m at 1/60 s to 1.25 m at 0.25 s, so
            // long frames drive the character much deeper into the corner at once.
            player.Move(stick * 5f * dt);
            world.Step(dt);
            var step = player.Transform.Position - before;
            // Corrections at two walls can throw a character back and forth. A millimetre against
            // the stick is allowed for rounding, anything more counts as a step back.
            Assert.True(Vector3.Dot(step, stick) > -1e-3f, $"frame {frame}: the character stepped back {step} against the stick");
            if (frame >= frames - 10) Assert.True(step.Length() < 1e-3f, $"frame {frame}: the character still moves {step} in the corner");
        }
    }

    [Fact]
    public void AnotherCharacterBlocksTheWay()
    {
        var world = new World();
        Character(world, "trainer", new Vector3(3f, 0f, 0f));
        var player = Character(world, "player", Vector3.Zero);
        player.Move(new Vector3(5f, 0f, 0f));
        // Both capsules count: 3 - 0.4 - 0.4 - 0.02 = 2.18.
        Assert.Equal(3f - 2f * Radius - Skin, player.Transform.Position.X, 3);
    }

    /// <summary>
    /// Each entry puts an obstacle ahead that would stop the player if its exception failed. The
    /// ghost layer is set apart from layer 0, where the player is, and the carried crate starts
    /// 0.08 m before the capsule's side, so a 5 m move would run into it.
    /// </summary>
    public static TheoryData<string, Action<World, CharacterController>> PassThrough => new()
    {
        { "a trigger volume", (w, p) => Box(w, "zone", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: true) },
        { "a disabled wall", (w, p) => Wall(w).Enabled = false },
        { "a wall on a layer kept apart", (w, p) => { int ghost = w.Physics.Layers.Define("Ghost"); w.Physics.Layers.SetCollision(ghost, 0, false); Wall(w).GameObject.Layer = ghost; } },
        { "what the character carries", (w, p) => { var crate = Box(w, "crate", new Vector3(0.8f, 1f, 0f), new Vector3(0.6f, 0.6f, 0.6f)); crate.Transform.SetParent(p.Transform); } },
    };

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void SomeCollidersDoNotBlock(string what, Action<World, CharacterController> build)
    {
        var world = new World();
        // The player comes first because the last setup hangs its crate on the player's transform.
        var player = Character(world, "player", Vector3.Zero);
        build(world, player);
        world.Step(Frame);

        var flags = player.Move(new Vector3(5f, 0f, 0f));

        Assert.True(flags == CollisionFlags.None, $"{what} blocked the character: {flags}");
        Assert.Equal(5f, player.Transform.Position.X, 4);
    }

    [Fact]
    public void AFreeMoveIsAppliedExactly()
    {
        var world = new World();
        var player = Character(world, "player", new Vector3(1f, 0.5f, 2f));
        player.Move(new Vector3(0.25f, -0.5f, -0.75f));
        // Compared without a tolerance: the numbers are exact in binary, so a free move must be
        // added as given, with no skin or rounding left in it.
        Assert.Equal(new Vector3(1.25f, 0f, 1.25f), player.Transform.Position);
    }

    /// <summary>
    /// The leaf's near face is at 0.4, exactly at the capsule's side, so the skin is missing. A
    /// move of zero length must still restore it, which puts the axis at -0.02.
    /// </summary>
    [Fact]
    public void ACharacterOverlappedByANewWallIsPushedOutOfIt()
    {
        var world = new World();
        var player = Character(world, "player", Vector3.Zero);
        Box(world, "door leaf", new Vector3(0.5f, 1f, 0f), new Vector3(0.2f, 2f, 2f));

        player.Move(Vector3.Zero);

        Assert.Equal(0.4f - Radius - Skin, player.Transform.Position.X, 3);
    }

    /// <summary>
    /// The way forward out of the machine is closed in each case. From a front at 0.2 to the wall
    /// at 0.9 there are 0.7 m, just the character's width without any skin, and the later fronts
    /// leave less.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.9f)]
    [InlineData(0.4f, 0.9f)]
    [InlineData(0.6f, 0.9f)]
    [InlineData(0.8f, 0.9f)]
    [InlineData(0.8f, 1.0f)] // beyond what a small step looks at, but not beyond where the push leads
    public void ASolidAppearingOnACharacterNeverPushesItIntoOrThroughAWallBehind(float machineFront, float wallFace)
    {
        var world = new World();
        var wall = Wall(world, x: wallFace + 0.1f);
        var player = Character(world, "player", new Vector3(0.5f, 0f, 0f), 0.35f);
        world.Step(Frame);
        // A machine bought where the player stands: its front face at machineFront, between the player's axis and the wall.
        var machine = Box(world, "machine", new Vector3(machineFront - 0.6f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), isStatic: true);
        world.Step(Frame);

        // Thirty moves of 0.05 m make 1.5 m, past the machine's end at z = 0.6 plus the radius of
        // 0.35.
        for (int frame = 0; frame < 30; frame++)
        {
            player.Move(new Vector3(0f, 0f, 0.05f)); // walking along the wall, out of the machine
            player.ComputeWorldShape(out var capsule);
            wall.ComputeWorldShape(out var shape);
            float gap = CapsuleSweep.SurfaceDistance(shape, capsule.P0, capsule.P1, capsule.Radius, out _);
            // The axis is checked besides the gap, because behind the wall the gap would be
            // positive again.
            Assert.True(player.Transform.Position.X < wallFace, $"frame {frame}: pushed through the wall to {player.Transform.Position}");
            Assert.True(gap > Skin * 0.5f, $"frame {frame}: the player at {player.Transform.Position} sinks {-gap} m into the wall");
            world.Step(Frame);
        }
        // It got out of the machine along the wall (pushed out of its end once there, so maybe farther on).
        Assert.True(player.Transform.Position.Z > 1.5f - 1e-3f, $"stuck at {player.Transform.Position}");
        machine.ComputeWorldShape(out var box);
        player.ComputeWorldShape(out var after);
        Assert.True(CapsuleSweep.SurfaceDistance(box, after.P0, after.P1, after.Radius, out _) > 0f);
    }

    public static TheoryData<string, float, Vector3> MachinesAppearingAroundACharacter => new()
    {
        // what appears, how far its middle is from the character's axis, its size; the character (radius 0.35)
        // stands inside its footprint, so the axis runs through the machine
        { "a treadmill right on the character", 0f, new Vector3(1.2f, 1.2f, 1.2f) },
        { "a treadmill a little aside", 0.3f, new Vector3(1.2f, 1.2f, 1.2f) },
        { "a tall punching bag", 0f, new Vector3(0.9f, 2.4f, 0.9f) },
        { "a low wide bench", 0f, new Vector3(1.4f, 0.8f, 1.4f) },
        { "a narrow bike", 0.1f, new Vector3(0.5f, 1.2f, 0.5f) },
    };

    /// <summary>
    /// Nothing but the machine is in this world, so no floor collider holds the character up; the
    /// controller itself must not choose the way down, even when the machine rests on y = 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(MachinesAppearingAroundACharacter))]
    public void ACharacterInsideASolidThatAppearsLeavesItTheShortestWayNeverUnderTheFloor(string what, float offset, Vector3 size)
    {
        var world = new World();
        var player = Character(world, "player", Vector3.Zero, 0.35f);
        world.Step(Frame);
        var machine = Box(world, "machine", new Vector3(offset, size.Y / 2f, 0f), size, isStatic: true);
        world.Step(Frame);

        player.Move(Vector3.Zero);

        var at = player.Transform.Position;
        Assert.True(at.Y > -1e-3f, $"{what}: pushed under the floor to {at}");
        machine.ComputeWorldShape(out var box);
        player.ComputeWorldShape(out var capsule);
        Assert.True(CapsuleSweep.SurfaceDistance(box, capsule.P0, capsule.P1, capsule.Radius, out _) > Skin * 0.5f, $"{what}: still inside at {at}");
        // Out over the nearest side or, when shorter, up onto the top; no farther.
        float sideways = size.X / 2f - offset + 0.35f, onTop = size.Y;
        // The character started at the origin, so its distance from there is the length of the
        // push. The centred treadmill allows 0.6 + 0.35 = 0.95 m sideways against 1.2 m up; the
        // low bench allows 1.05 m sideways against 0.8 m up, so there the top is nearer.
        Assert.True(at.Length() <= MathF.Min(sideways, onTop) + Skin + 1e-3f, $"{what}: pushed {at.Length()} m to {at}, the way out is {MathF.Min(sideways, onTop)} m");
    }

    public static TheoryData<string, bool, Action<BoxCollider>> WallsSwitchedOnSinceTheLastPass => new()
    {
        // The wall stands 20 m along the corridor, 1 m long; each change puts it across the character's way.
        { "made, then moved into place", false, w => w.Transform.Position = new Vector3(2f, 1.5f, 0f) },
        { "an old wall switched off and on, then moved into place", true, w => { w.Enabled = false; w.Enabled = true; w.Transform.Position = new Vector3(2f, 1.5f, 0f); } },
        { "made, then lengthened to 41 m", false, w => w.Size = new Vector3(0.2f, 3f, 41f) },
    };

    [Theory]
    [MemberData(nameof(WallsSwitchedOnSinceTheLastPass))]
    public void AWallSwitchedOnSinceTheLastPassBlocksWhereItStandsNow(string change, bool madeBeforeThePass, Action<BoxCollider> setUp)
    {
        var world = new World();
        var player = Character(world, "player", Vector3.Zero);
        // This local Wall hides the class's helper and stands at z = 20, out of the way until
        // setUp changes it.
        BoxCollider Wall() => Box(world, "door leaf", new Vector3(2f, 1.5f, 20f), new Vector3(0.2f, 3f, 1f), isStatic: true);
        var wall = madeBeforeThePass ? Wall() : null;
        // The pass lies between making an old wall and changing it, or before a new one is made.
        // No step follows setUp, so Move has to find the wall's present place by itself.
        // Lengthened to 41 m about z = 20, it reaches from -0.5 to 40.5 and so crosses z = 0.
        world.Step(Frame);
        wall ??= Wall();
        setUp(wall);

        player.Move(new Vector3(5f, 0f, 0f));

        Assert.True(player.Transform.Position.X < 1.9f - Radius, $"{change}: walked through to x = {player.Transform.Position.X}");
        Assert.Equal(1.9f - Radius - Skin, player.Transform.Position.X, 3);
    }

    /// <summary>
    /// A disabled controller returns None and stays where it is. The second call must not log
    /// again, or a caller moving it each frame would fill the log.
    /// </summary>
    [Fact]
    public void MovingAnInactiveControllerIsReportedOnceAndDoesNothing()
    {
        var world = new World();
        var player = Character(world, "player", Vector3.Zero);
        player.Enabled = false;
        Assert.Equal(CollisionFlags.None, player.Move(Vector3.UnitX));
        player.Move(Vector3.UnitX);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Contains("'player'", world.Log.Entries[0].Message);
        // Enabled again first, since a disabled controller reports the call instead of moving; a
        // NaN in the move must then throw.
        Assert.Throws<ArgumentException>(() => { player.Enabled = true; player.Move(new Vector3(float.NaN, 0f, 0f)); });
    }

    [Fact]
    public void AfterAMoveQueriesAndTriggersSeeTheNewPosition()
    {
        var world = new World();
        var player = Character(world, "player", Vector3.Zero);
        world.Step(Frame);
        // No step and no SyncTransforms follows: Move itself must bring the character's collider
        // up to date. The old place has to be empty as well, and a second slot in the array would
        // show a duplicate.
        player.Move(new Vector3(10f, 0f, 0f));
        var results = new Collider[2];
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10f, 1f, 0f), 0.1f, results));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f, results));
    }
}
