/*
 * Checks the camera's mapping between world and screen, its matrices and lens limits, and how the
 * interface picks a main camera and places world text through it. Most tests start from Setup,
 * which gives an 800 by 600 screen, so a point on the camera's axis lands at (400, 300). Screen
 * points carry pixels in X and Y, with Y growing downwards, and signed depth along the camera's
 * forward axis in Z. Expected values come from geometry, from a second camera, or from comparing
 * two routes to the same result.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt because the direction to the target depends on where the
    /// camera stands. The object's name, 'Camera', is also what the lens error test looks for.
    /// </summary>
    private static (World world, Camera camera) Setup(Vector3 position, Vector3 lookAt, float fov = 50f)
    {
        var world = new World();
        world.Interface.ScreenSize = new(800, 600);
        var camera = world.CreateObject("Camera").AddComponent<Camera>(c => c.FieldOfView = fov);
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        return (world, camera);
    }

    [Fact]
    public void Camera_looking_north_sees_right_as_larger_x_up_as_smaller_y_and_behind_as_negative_depth()
    {
        // With a 50 degree vertical field of view, one unit at depth 10 covers about 300 /
        // tan(25°) / 10 = 64 pixels. The point to the right therefore lands near X 464 and the
        // raised one near Y 236.
        var (_, camera) = Setup(Vector3.Zero, new Vector3(0, 0, 10));

        var ahead = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        // A point behind the camera still gets a result; the negative depth is how callers
        // recognise it.
        var behind = camera.WorldToScreenPoint(new Vector3(0, 0, -5));

        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(right.X > 400f, $"a point to the east shows right of centre, got {right}");
        Assert.True(above.Y < 300f, $"a higher point shows nearer the top, got {above}");
        Assert.Equal(-5f, behind.Z, 4);
    }

    /// <summary>
    /// Each change touches a different input of the mapping. In the parent case the rig moves after
    /// the camera is attached, so only an ancestor's transform changes, which a check of the
    /// camera's own values alone would miss.
    /// </summary>
    public static TheoryData<string, Action<Camera>> LensAndPoseChanges() => new()
    {
        { "moved", c => c.Transform.Position += new Vector3(1, 0, 0) },
        { "turned", c => c.Transform.Rotation = Rotations.Yaw(10) },
        { "moved with its parent", c => { var rig = c.World.CreateObject("Rig"); c.Transform.SetParent(rig.Transform); rig.Transform.Position = new Vector3(0, 2, 0); } },
        { "zoomed", c => c.FieldOfView = 30f },
    };

    [Theory]
    [MemberData(nameof(LensAndPoseChanges))]
    public void A_camera_changed_between_two_calls_shows_the_point_where_a_new_camera_would(string what, Action<Camera> change)
    {
        var (_, camera) = Setup(Vector3.Zero, new Vector3(0, 0, 10));
        var point = new Vector3(0.5f, 0.5f, 10);
        // This first call lets the camera store anything it keeps between calls, so a stale value
        // would show up in the second.
        var before = camera.WorldToScreenPoint(point);

        change(camera);
        // The comparison camera lives in a new world and has mapped nothing yet. Its rotation is
        // then copied exactly, because looking along the same forward direction need not give the
        // same roll.
        var (_, fresh) = Setup(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.FieldOfView);
        fresh.Transform.Rotation = camera.Transform.Rotation;

        var after = camera.WorldToScreenPoint(point);
        // Guards against a change that has no visible effect. For "moved", the point goes from
        // half a unit right of the axis to half a unit left, from about X 432 to 368.
        Assert.True(before != after, $"{what}: the point stays where it was on screen");
        var expected = fresh.WorldToScreenPoint(point);
        Assert.Equal(expected.X, after.X, 2);
        Assert.Equal(expected.Y, after.Y, 2);
        Assert.Equal(expected.Z, after.Z, 4);
    }

    [Fact]
    public void Game_camera_above_and_behind_shows_a_point_above_its_target_higher_on_screen()
    {
        // The distance to the target is sqrt(12² + 9²) = 15, which is the depth expected below.
        var (_, camera) = Setup(new Vector3(0, 12, -9), Vector3.Zero);

        var target = camera.WorldToScreenPoint(Vector3.Zero);
        var overTarget = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        var farther = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        Assert.Equal(300f, target.Y, 2);
        Assert.Equal(15f, target.Z, 3);
        Assert.True(overTarget.Y < target.Y);
        Assert.True(farther.Y < target.Y, "the far side of the floor shows nearer the top");
    }

    [Fact]
    public void Turned_camera_keeps_its_right_axis_on_the_right_of_the_screen()
    {
        var (_, camera) = Setup(new Vector3(3, 1, 2), new Vector3(10, 1, 2)); // looking east
        var t = camera.Transform;

        // The point is 8 ahead and 2 to the right, so it lands about 161 pixels right of centre,
        // near X 561, and stays at mid height.
        var p = camera.WorldToScreenPoint(t.Position + t.Forward * 8 + t.Right * 2);

        Assert.True(p.X > 400f);
        Assert.Equal(300f, p.Y, 3);
        Assert.True(t.Right.Z < -0.99f, "looking east, right points south in a left-handed frame");
    }

    /// <summary>
    /// The last pose is tilted by 0.1 in X because a camera looking exactly along the vertical has
    /// no unique up direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses() => new()
    {
        { Vector3.Zero, new Vector3(0, 0, 1), 50f },
        { new Vector3(0, 12, -9), Vector3.Zero, 50f },
        { new Vector3(-4, 3, 7), new Vector3(2, 0, -1), 70f },
        { new Vector3(5, 20, 5), new Vector3(5.1f, 0, 5), 30f }, // nearly straight down
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_round_trips(Vector3 position, Vector3 lookAt, float fov)
    {
        var (world, camera) = Setup(position, lookAt, fov);
        for (int i = 0; i < 50; i++)
        {
            var p = lookAt + new Vector3(world.Random.Range(-5f, 5f), world.Random.Range(-5f, 5f), world.Random.Range(-5f, 5f));
            var screen = camera.WorldToScreenPoint(p);
            // Points at or before the near plane are skipped: the ray starts on that plane and
            // runs forward, so it cannot reach them.
            if (screen.Z <= camera.NearClip) continue;

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            Assert.Equal(1f, ray.Direction.Length(), 4);
            // With a unit direction, this dot product is the distance along the ray to the spot
            // closest to the point.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            // The tolerance grows with distance because a small pixel error spreads with depth:
            // 0.002 at 1 unit, 0.02 at 19.
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f * (1 + along), $"ray misses {p} by {Vector3.Distance(ray.GetPoint(along), p)}");
            // The ray's origin must lie on the near plane, measured along forward, and not at the
            // camera's position.
            Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 4);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Matrices_agree_with_world_to_screen(Vector3 position, Vector3 lookAt, float fov)
    {
        var (_, camera) = Setup(position, lookAt, fov);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        // The reverse order would give a different transform.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var p = lookAt + new Vector3(0.7f, -0.4f, 1.1f);

        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = camera.WorldToScreenPoint(p);

        // Maps -1..1 to pixels: 0 becomes 400 across. The next line flips Y, so the top edge, 1,
        // becomes pixel 0.
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * 800f, 2);
        Assert.Equal(screen.Y, (1f - ndc.Y) * 0.5f * 600f, 2);
        Assert.Equal(screen.Z, clip.W, 3);
        // Depth after the divide runs from 0 to 1, not from -1 to 1 as in some graphics
        // conventions.
        Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void Pixels_per_unit_matches_the_projected_size_of_a_unit()
    {
        var (_, camera) = Setup(Vector3.Zero, new Vector3(0, 0, 1));
        var top = camera.WorldToScreenPoint(new Vector3(0, 0.5f, 8));
        var bottom = camera.WorldToScreenPoint(new Vector3(0, -0.5f, 8));
        // Bottom minus top is positive because Y grows downwards. At depth 8 the unit spans about
        // 600 / (2 · 8 · tan 25°) = 80.4 pixels.
        Assert.Equal(bottom.Y - top.Y, camera.PixelsPerUnitAt(8), 2);
    }

    [Theory]
    [InlineData(0f, 0.1f, 100f)]
    [InlineData(180f, 0.1f, 100f)]
    [InlineData(60f, 0f, 100f)]
    [InlineData(60f, 5f, 5f)]
    [InlineData(float.Epsilon, 0.1f, 100f)] // above zero, yet too narrow for any lens
    [InlineData(float.NaN, 0.1f, 100f)]
    public void Bad_lens_settings_are_named_in_the_error(float fov, float near, float far)
    {
        var (_, camera) = Setup(Vector3.Zero, Vector3.UnitZ);
        // Setting bad values does not throw; the check comes when the matrix is read. This lets
        // near and far be assigned one after the other without a passing conflict.
        camera.FieldOfView = fov; camera.NearClip = near; camera.FarClip = far;
        var e = Assert.Throws<InvalidOperationException>(() => camera.ProjectionMatrix);
        Assert.Contains("'Camera'", e.Message);
    }

    /// <summary>
    /// A tiny positive angle can still be unusable: half of 1e-44 degrees in radians is about
    /// 8.7e-47, which a float rounds to zero. A plain test for above zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-44f)]
    [InlineData(180f)]
    public void Points_are_not_mapped_through_a_field_of_view_no_lens_has(float fov)
    {
        var (_, camera) = Setup(Vector3.Zero, Vector3.UnitZ, fov);
        Assert.Contains("field of view", Assert.Throws<InvalidOperationException>(() => camera.WorldToScreenPoint(new Vector3(1, 1, 5))).Message);
        Assert.Throws<InvalidOperationException>(() => camera.PixelsPerUnitAt(5));
    }

    [Theory]
    [InlineData(1e-6f)]
    [InlineData(179.9999f)]
    public void A_field_of_view_close_to_its_limits_still_maps_points(float fov)
    {
        // At 1e-6 degrees the scale at depth 5 is about 7e9 pixels per unit, and at 179.9999 about
        // 5e-5. Both are extreme but still finite and positive, so they must be accepted.
        var (_, camera) = Setup(Vector3.Zero, Vector3.UnitZ, fov);
        var p = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(new Vector3(400, 300, 5), p);
        Assert.True(float.IsFinite(camera.PixelsPerUnitAt(5)) && camera.PixelsPerUnitAt(5) > 0f);
        Assert.True(float.IsFinite(camera.ProjectionMatrix.M11));
        var ray = camera.ScreenPointToRay(new Vector2(400, 300));
        Assert.Equal(1f, ray.Direction.Z, 4);
    }

    [Fact]
    public void Main_camera_is_the_explicit_one_or_else_the_first_enabled_one()
    {
        var world = new World();
        Assert.Null(world.Interface.MainCamera);
        var first = world.CreateObject("First").AddComponent<Camera>();
        var second = world.CreateObject("Second").AddComponent<Camera>();
        Assert.Same(first, world.Interface.MainCamera);

        first.Enabled = false;
        Assert.Same(second, world.Interface.MainCamera);
        // Switching the first camera back on restores its place ahead of the second, so the order
        // does not depend on when a camera was last enabled.
        first.Enabled = true;
        Assert.Same(first, world.Interface.MainCamera);

        world.Interface.MainCamera = second;
        Assert.Same(second, world.Interface.MainCamera);
        // Destroying the explicit choice must drop it, so that selection falls back to the first
        // enabled camera.
        second.Destroy();
        world.Step(1f / 60);
        Assert.Same(first, world.Interface.MainCamera);

        // A camera on an inactive object does not count, even though its own Enabled is still
        // true. The second is gone by now, so none is left.
        first.GameObject.SetActive(false);
        Assert.Null(world.Interface.MainCamera);
        Assert.Throws<ArgumentException>(() => world.Interface.MainCamera = new World().CreateObject("Other").AddComponent<Camera>());
    }

    [Fact]
    public void World_text_is_placed_through_the_main_camera()
    {
        var (world, camera) = Setup(Vector3.Zero, new Vector3(0, 0, 1));
        // The label's object and the camera share the origin, so the offset alone puts the text at
        // depth 10.
        var label = world.CreateObject("Price").AddComponent<WorldText>(t => t.Offset = new Vector3(0, 0, 10));

        Assert.True(world.Interface.TryPlaceWorldText(label, out var screen, out var linePixels));
        Assert.Equal(new Vector2(400, 300), screen);
        Assert.Equal(label.LineHeight * camera.PixelsPerUnitAt(10), linePixels, 3);
        Assert.Contains(label, world.Interface.WorldTexts);

        // Behind the camera the placement reports false, and callers should not draw with the out
        // values.
        label.Offset = new Vector3(0, 0, -10);
        Assert.False(world.Interface.TryPlaceWorldText(label, out _, out _));
    }

    [Fact]
    public void Aspect_follows_the_screen_and_a_collapsed_screen_counts_as_one_pixel()
    {
        var (world, camera) = Setup(Vector3.Zero, Vector3.UnitZ);
        world.Interface.ScreenSize = new(1920, 1080);
        Assert.Equal(16f / 9f, camera.Aspect, 4);
        // A zero size is raised to one pixel each way, which keeps the aspect ratio's division
        // defined. NaN is rejected instead, since it has no nearest valid size.
        world.Interface.ScreenSize = Vector2.Zero;
        Assert.Equal(Vector2.One, world.Interface.ScreenSize);
        Assert.Throws<ArgumentException>(() => world.Interface.ScreenSize = new(float.NaN, 3));
    }
}
