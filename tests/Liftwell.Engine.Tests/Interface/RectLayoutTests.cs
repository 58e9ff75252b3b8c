/*
 * Pins down how anchors, pivot, offset, size and scale turn into screen rectangles. Most tests
 * build a small tree through InterfaceScene, set layout values on a RectElement, and compare
 * ScreenRect and ScreenPosition with pixel results worked out by hand. Anchored offsets count
 * upwards while screen values count downwards, so signs flip between inputs and expectations.
 * Other tests go the opposite way and assign ScreenPosition, which must solve for the anchored
 * offset. Canvas scaling, resizing and elements without a canvas are covered as well.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class RectLayoutTests
{
    /// <summary>
    /// Size is added to the span between the anchors rather than being the final size. With
    /// full-stretch anchors on 800×600, a Size of (-20, -40) gives 780×560; where both anchors
    /// coincide the span is zero and Size is the size itself. The expected values are screen
    /// pixels, y down, after scaling.
    /// </summary>
    public sealed record LayoutCase(
        Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 Scale,
        Vector2 ExpectedTopLeft, Vector2 ExpectedSize, Vector2 ExpectedPivot);

    private static readonly Vector2 C = new(0.5f, 0.5f);
    private static readonly Vector2 One = Vector2.One;

    // Elements directly on an 800×600 canvas. Anchored positions are y up; screen values y down.
    private static readonly Dictionary<string, LayoutCase> Cases = new()
    {
        ["centred"] = new(C, C, C, Vector2.Zero, new(100, 50), One, new(350, 275), new(100, 50), new(400, 300)),
        ["anchored y goes up the screen"] = new(C, C, C, new(0, 100), new(100, 50), One, new(350, 175), new(100, 50), new(400, 200)),
        ["top-left corner"] = new(new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), One, new(10, 20), new(100, 50), new(10, 20)),
        ["bottom-right corner"] = new(new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), One, new(690, 540), new(100, 50), new(790, 590)),
        ["stretched fills parent"] = new(Vector2.Zero, One, C, Vector2.Zero, Vector2.Zero, One, Vector2.Zero, new(800, 600), new(400, 300)),
        ["stretched with inset"] = new(Vector2.Zero, One, C, Vector2.Zero, new(-20, -40), One, new(10, 20), new(780, 560), new(400, 300)),
        ["top bar stretched across"] = new(new(0, 1), One, new(0.5f, 1), Vector2.Zero, new(0, 40), One, Vector2.Zero, new(800, 40), new(400, 0)),
        ["stretched, pivot shifts reference"] = new(new(0, 0), new(0.5f, 1), new(0, 0), new(5, 5), Vector2.Zero, One, new(5, -5), new(400, 600), new(5, 595)),
        ["scaled about centre pivot"] = new(C, C, C, Vector2.Zero, new(100, 50), new(2, 2), new(300, 250), new(200, 100), new(400, 300)),
        ["scaled about bottom-left pivot"] = new(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(2, 2), new(0, 500), new(200, 100), new(0, 600)),
        ["mirrored scale keeps size positive"] = new(C, C, C, Vector2.Zero, new(100, 50), new(-1, 1), new(350, 275), new(100, 50), new(400, 300)),
        ["zero scale collapses to pivot"] = new(C, C, new(0, 1), Vector2.Zero, new(100, 50), Vector2.Zero, new(400, 300), Vector2.Zero, new(400, 300)),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Element_on_canvas_lands_where_anchors_pivot_and_scale_put_it(string name)
    {
        // Worked case "stretched, pivot shifts reference": anchors (0, 0) to (0.5, 1) span
        // 400×600. The bottom-left pivot moves 5 right and 5 up to screen (5, 595), and the top
        // edge lies 600 above it, at -5.
        var c = Cases[name];
        var scene = new InterfaceScene();
        var e = scene.World.CreateObject("E", scene.Canvas.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = c.AnchorMin; r.AnchorMax = c.AnchorMax; r.Pivot = c.Pivot;
            r.AnchoredPosition = c.Position; r.Size = c.Size;
        });
        // Scale works about the pivot, so it changes the rectangle but not ScreenPosition. A
        // 100×50 element doubled about its bottom-left corner at (0, 600) reaches up to y 500. A
        // negative scale must still give a positive size.
        e.Transform.LocalScale = new Vector3(c.Scale, 1);

        var (topLeft, size) = e.ScreenRect;
        AssertNear(c.ExpectedTopLeft, topLeft, name);
        AssertNear(c.ExpectedSize, size, name);
        AssertNear(c.ExpectedPivot, e.ScreenPosition, name);
    }

    [Fact]
    public void Child_is_laid_out_in_its_scaled_parent()
    {
        var scene = new InterfaceScene();
        var parent = scene.World.CreateObject("Parent", scene.Canvas.Transform).AddComponent<RectElement>(r => r.Size = new(200, 100));
        parent.Transform.LocalScale = new Vector3(2, 2, 1); // screen rect (200, 200) – (600, 400)
        var child = scene.World.CreateObject("Child", parent.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One; // top-right corner
            // The anchor is the parent's top-right corner, (600, 200). The offset doubles to 10
            // left and 10 down, giving (590, 210), and the 40×20 rectangle extends left and down
            // from there.
            r.AnchoredPosition = new(-5, -5);
            r.Size = new(20, 10);
        });

        AssertNear(new(200, 200), parent.ScreenRect.TopLeft, "parent");
        AssertNear(new(590, 210), child.ScreenPosition, "child pivot: offsets scale with the parent");
        AssertNear(new(550, 210), child.ScreenRect.TopLeft, "child rect");
        AssertNear(new(40, 20), child.ScreenRect.Size, "child size");
    }

    [Fact]
    public void Object_without_element_fills_its_parent_and_passes_its_scale_on()
    {
        var scene = new InterfaceScene();
        var parent = scene.World.CreateObject("Parent", scene.Canvas.Transform).AddComponent<RectElement>(r => r.Size = new(200, 100));
        // Has no RectElement, so it takes its parent's rectangle as its own and adds only its
        // scale.
        var group = scene.World.CreateObject("Group", parent.Transform);
        group.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = scene.World.CreateObject("Child", group.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.Size = new(40, 40);
        });

        // Parent spans (300, 250) – (500, 350); the group halves everything about the parent's centre.
        AssertNear(new(350, 325), child.ScreenPosition, "pivot at the half-size parent's bottom-left");
        AssertNear(new(20, 20), child.ScreenRect.Size, "size halved");
    }

    [Fact]
    public void Canvas_rect_is_the_whole_screen_and_follows_a_resize()
    {
        var scene = new InterfaceScene();
        var canvasRect = scene.Canvas.GetComponent<RectElement>()!;
        canvasRect.Size = new(10, 10); // ignored: a canvas covers the screen
        var corner = scene.World.CreateObject("Corner", scene.Canvas.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
            r.Size = new(10, 10);
        });

        Assert.Equal((Vector2.Zero, new Vector2(800, 600)), canvasRect.ScreenRect);
        // No layout call follows; the reads below must pick up the new size by themselves.
        scene.Layer.ScreenSize = new(1024, 768);
        Assert.Equal((Vector2.Zero, new Vector2(1024, 768)), canvasRect.ScreenRect);
        AssertNear(new(1024, 0), corner.ScreenPosition, "top-right anchor follows the new width");
        // A canvas takes its place from the screen, so trying to move it is refused with an
        // exception instead of being dropped silently.
        Assert.Throws<InvalidOperationException>(() => canvasRect.ScreenPosition = new(5, 5));
    }

    /// <summary>
    /// The factor is screen size over reference size, taken from the width at match 0 and from the
    /// height at match 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]   // matched to width: 800 / 1600
    [InlineData(1f, 1.2f)]   // matched to height: 600 / 500
    public void Reference_resolution_scales_the_canvas(float match, float expectedFactor)
    {
        var scene = new InterfaceScene();
        scene.Canvas.ReferenceResolution = new(1600, 500);
        scene.Canvas.MatchWidthOrHeight = match;
        var e = scene.World.CreateObject("E", scene.Canvas.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new(0, 1);
            // 100 right and 100 down from the top-left corner. At factor 0.5 that is screen (50,
            // 50), at 1.2 it is (120, 120); the size uses the same numbers, so one expected vector
            // serves both checks.
            r.AnchoredPosition = new(100, -100);
            r.Size = new(100, 100);
        });

        Assert.Equal(expectedFactor, scene.Canvas.ScaleFactor, 4);
        AssertNear(new(100 * expectedFactor, 100 * expectedFactor), e.ScreenPosition, "offsets in canvas units");
        AssertNear(new(100 * expectedFactor, 100 * expectedFactor), e.ScreenRect.Size, "sizes in canvas units");
    }

    /// <summary>
    /// NaN, infinity and a reference so small that 800 / 1e-44 overflows a float have no usable
    /// ratio, nor does a NaN match. Each must fall back to a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 500f, 0.5f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, 0.5f)]
    [InlineData(1e-44f, 1e-44f, 0.5f)]
    [InlineData(1600f, 500f, float.NaN)]
    public void Scale_factor_of_an_unusable_reference_is_the_one_the_layout_uses(float width, float height, float match)
    {
        var scene = new InterfaceScene();
        scene.Canvas.ReferenceResolution = new(width, height);
        scene.Canvas.MatchWidthOrHeight = match;
        var e = scene.Element("E", scene.Canvas, new(400, 300), new(100, 100));

        // The element has no scale of its own, so its screen scale is just what the layout applied
        // for the canvas; both paths must reach the same fallback.
        Assert.Equal(new Vector2(scene.Canvas.ScaleFactor), scene.Layer.ScreenScaleOf(e));
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
    }

    [Fact]
    public void Setting_screen_position_puts_the_pivot_there_y_down()
    {
        var scene = new InterfaceScene();
        var e = scene.World.CreateObject("E", scene.Canvas.Transform).AddComponent<RectElement>();

        e.ScreenPosition = new(500, 200);

        Assert.Equal(new Vector2(100, 100), e.AnchoredPosition); // 100 right and 100 up from the centre
        AssertNear(new(500, 200), e.ScreenPosition, "pivot");
    }

    /// <summary>
    /// Covers point and stretched anchors under uneven and mirrored parent scales. Zero scale is
    /// absent because it would put all offsets on one point, leaving nothing to solve for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 2f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, -1f, 3f)]
    public void Screen_position_round_trips_through_scaled_and_stretched_parents(float aMinX, float aMinY, float aMaxX, float aMaxY, float scaleX, float scaleY)
    {
        var scene = new InterfaceScene();
        var parent = scene.World.CreateObject("Parent", scene.Canvas.Transform).AddComponent<RectElement>(r =>
        {
            // The anchors span 400×480 of the screen and Size adds (-10, 20), so the unscaled
            // parent is 390×500. Its off-centre pivot keeps errors from cancelling out through
            // symmetry.
            r.AnchorMin = new(0.2f, 0.1f); r.AnchorMax = new(0.7f, 0.9f); r.Size = new(-10, 20); r.Pivot = new(0.3f, 0.6f);
        });
        parent.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        var child = scene.World.CreateObject("Child", parent.Transform).AddComponent<RectElement>(r =>
        {
            r.AnchorMin = new(aMinX, aMinY); r.AnchorMax = new(aMaxX, aMaxY); r.Pivot = new(0.25f, 0.75f);
        });

        // Two targets are screen corners and one lies outside the screen, so the setter must not
        // clamp.
        foreach (var target in new Vector2[] { new(0, 0), new(123.5f, 456.25f), new(800, 600), new(-50, 700) })
        {
            child.ScreenPosition = target;
            AssertNear(target, child.ScreenPosition, $"target {target}");
        }
    }

    [Fact]
    public void Element_at_the_scene_root_lays_out_against_the_screen()
    {
        var world = new World();
        world.Interface.ScreenSize = new(800, 600);
        // There is neither a parent nor a canvas here, so the default centre anchors are measured
        // against ScreenSize.
        var e = world.CreateObject("Loose").AddComponent<RectElement>(r => r.Size = new(100, 100));

        AssertNear(new(400, 300), e.ScreenPosition, "centre of the screen");
    }

    /// <summary>
    /// Allows for float rounding of under a thousandth of a pixel. A NaN result fails too, since
    /// comparing NaN with the limit is false.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }
}
