using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Rendering;

public class ViewProjectionTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>A camera 10 m south of the origin, 5 m up, looking at the origin (north and down).</summary>
    private static ViewProjection SouthCamera()
    {
        var position = new Vector3(0, 5, -10);
        var rotation = Rotations.LookRotation(-position);
        return new ViewProjection(position, rotation, 50f, 0.3f, 100f, Screen);
    }

    [Fact]
    public void Looking_north_east_is_on_the_right_and_up_is_up()
    {
        var view = SouthCamera();
        var centre = view.WorldToScreen(Vector3.Zero);
        var east = view.WorldToScreen(new Vector3(2, 0, 0));
        var above = view.WorldToScreen(new Vector3(0, 2, 0));

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(east.X > centre.X + 10, "east should be to the right");
        Assert.True(above.Y < centre.Y - 10, "up should be higher on the screen (smaller y)");
        Assert.Equal(new Vector3(0, 5, -10).Length(), centre.Z, 3);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        var view = SouthCamera();
        Assert.True(view.WorldToScreen(new Vector3(0, 5, -20)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]       // in the middle of the view
    [InlineData(0f, 5f, -15f, 0.5f, false)]    // behind the camera
    [InlineData(60f, 0f, 0f, 0.5f, false)]     // far off to the east
    [InlineData(0f, 0f, 200f, 0.5f, false)]    // beyond the far plane
    [InlineData(0f, 5f, -10.5f, 1f, true)]     // behind, but big enough to reach in front
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        var view = SouthCamera();
        var frustum = Frustum.FromViewProjection(view.ViewProjectionMatrix);
        Assert.Equal(visible, frustum.IntersectsSphere(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// A small ball just inside each edge and corner of the screen is kept and one just outside is culled, for
    /// wide, square and tall windows: the side planes must follow the window's shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    [InlineData(720, 1280)]
    [InlineData(3840, 1000)]
    public void The_frustum_ends_at_the_edges_of_the_screen(int width, int height)
    {
        var screen = new Vector2(width, height);
        var position = new Vector3(0, 5, -10);
        var view = new ViewProjection(position, Rotations.LookRotation(-position), 50f, 0.3f, 100f, screen);
        var frustum = Frustum.FromViewProjection(view.ViewProjectionMatrix);
        const float depth = 12f, radius = 0.01f;
        float pixel = radius * view.PixelsPerMetre(depth);
        foreach (var (fx, fy) in new[] { (0f, 0.5f), (1f, 0.5f), (0.5f, 0f), (0.5f, 1f), (0f, 0f), (1f, 1f), (1f, 0f), (0f, 1f) })
        {
            // Push the ball three of its radii across the edge, in or out.
            var outward = new Vector2(fx - 0.5f, fy - 0.5f) * 2f;
            outward = new Vector2(MathF.Round(outward.X), MathF.Round(outward.Y));
            var edge = new Vector2(fx * width, fy * height);
            var inside = PointAt(view, edge - outward * pixel * 3f, depth);
            var outside = PointAt(view, edge + outward * pixel * 3f, depth);
            Assert.True(frustum.IntersectsSphere(inside, radius), $"culled just inside the edge at ({fx}, {fy})");
            Assert.False(frustum.IntersectsSphere(outside, radius), $"kept just outside the edge at ({fx}, {fy})");
        }
    }

    /// <summary>The world point seen at a screen pixel, at a view depth.</summary>
    private static Vector3 PointAt(ViewProjection view, Vector2 pixel, float depth)
    {
        float halfHeight = depth / view.FocalScale;
        float halfWidth = halfHeight * view.ScreenSize.X / view.ScreenSize.Y;
        float x = (pixel.X / view.ScreenSize.X * 2f - 1f) * halfWidth;
        float y = (1f - pixel.Y / view.ScreenSize.Y * 2f) * halfHeight;
        return view.Position + Vector3.Transform(new Vector3(x, y, depth), view.Rotation);
    }

    [Fact]
    public void A_metre_covers_fewer_pixels_further_away()
    {
        var view = SouthCamera();
        float near = view.PixelsPerMetre(5f), far = view.PixelsPerMetre(20f);
        Assert.Equal(4f, near / far, 3);
        // 50° vertical field of view: at 10 m the screen height spans 2·10·tan 25° ≈ 9.33 m.
        Assert.Equal(720f / 9.326f, view.PixelsPerMetre(10f), 1);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(1f, 0.5f)]
    public void Bad_clip_planes_are_refused(float near, float far) =>
        Assert.Throws<ArgumentException>(() => new ViewProjection(Vector3.Zero, Quaternion.Identity, 50f, near, far, Screen));
}

public class ViewProjectionAgreesWithTheEngineCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1.5f, 2f)]
    [InlineData(-6f, 0f, 8f)]
    [InlineData(2f, 4f, -3f)]
    public void Drawn_pixels_line_up_with_the_cameras_world_to_screen_mapping(float x, float y, float z)
    {
        // The HUD places bars and price labels with the engine camera's mapping; the 3D picture must agree.
        var world = new World();
        world.Interface.ScreenSize = new Vector2(1280, 720);
        var go = world.CreateObject("Main Camera");
        var camera = go.AddComponent<Liftwell.Engine.Interface.Camera>(c => { c.FieldOfView = 45f; c.NearClip = 0.3f; c.FarClip = 120f; });
        go.Transform.Position = new Vector3(1, 11, -12);
        go.Transform.LookAt(new Vector3(0, 0, 1));

        var view = SceneRenderer.ViewOf(camera, world.Interface.ScreenSize);
        var point = new Vector3(x, y, z);
        var ours = view.WorldToScreen(point);
        var engine = camera.WorldToScreenPoint(point);

        Assert.True(Vector3.Distance(ours, engine) < 0.05f, $"renderer {ours}, camera {engine}");
    }
}
