/*
 * Paints each icon as a stack of flat shapes, where a later call covers an earlier one, so the
 * order of calls is the depth order. An outline comes from a dark shape with a smaller, lighter
 * one laid over it. HeartShape, StarShape and ArrowShape build one silhouette at a given size, so
 * callers run them again with other sizes and colours to get outline and fill. Angles start at the
 * right and turn clockwise on screen, because y points down.
 */
using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Rendering.Icons;

// The pictures, each in the unit square -0.5..0.5 (y down).
public sealed partial class IconPainter
{
    private void DrawCash()
    {
        // A second note peeking out behind, turned a little.
        Rlgl.PushMatrix();
        // With y down a negative angle lifts the right-hand end. The turn is about the icon's
        // centre.
        Rlgl.Rotatef(-14f, 0, 0, 1);
        RoundRect(-0.47f, -0.27f, 0.45f, 0.25f, 0.22f, C(30, 110, 50));
        // Must come before the front note, which would otherwise be tilted as well.
        Rlgl.PopMatrix();

        RoundRect(-0.48f, -0.22f, 0.48f, 0.32f, 0.22f, C(34, 120, 52));
        RoundRect(-0.45f, -0.19f, 0.45f, 0.29f, 0.2f, C(92, 190, 96));
        // The pale shape is covered again by the base green 0.03 further in, which leaves just a
        // thin pale frame.
        RoundRect(-0.38f, -0.13f, 0.38f, 0.23f, 0.3f, C(168, 226, 160));
        RoundRect(-0.35f, -0.1f, 0.35f, 0.2f, 0.3f, C(92, 190, 96));
        Circle(0f, 0.05f, 0.13f, C(40, 132, 60));
        Circle(0f, 0.05f, 0.085f, C(120, 206, 118));
        Rect(-0.014f, -0.07f, 0.014f, 0.17f, C(40, 132, 60));
        Circle(-0.3f, 0.05f, 0.035f, C(40, 132, 60));
        Circle(0.3f, 0.05f, 0.035f, C(40, 132, 60));
    }

    private void DrawCoin()
    {
        Circle(0f, 0f, 0.48f, C(190, 120, 20));
        // The face sits 0.02 higher than the rim, so the rim shows 0.02 at the top and 0.06 at the
        // bottom, like a thick edge.
        Circle(0f, -0.02f, 0.44f, C(255, 196, 46));
        Ring(0f, -0.02f, 0.29f, 0.335f, 0f, 360f, C(222, 150, 26));
        Circle(0f, -0.02f, 0.29f, C(255, 212, 80));
        // A glint at the upper left, between the groove (out to 0.335) and the edge of the face
        // (0.44).
        Ring(0f, -0.02f, 0.36f, 0.405f, 200f, 265f, C(255, 246, 200, 210));
        // An embossed star in the middle.
        StarShape(new Vector2(0f, -0.015f), 0.19f, 0.085f, C(230, 160, 30));
    }

    private void DrawHeart()
    {
        HeartShape(1.1f, C(170, 30, 60));
        HeartShape(1f, C(242, 78, 108));
        Circle(-0.23f, -0.16f, 0.07f, C(255, 220, 228, 200));
    }

    private void HeartShape(float scale, RayColor color)
    {
        // The 0.02 shift down is left unscaled, so both sizes grow from the same point and the
        // outline stays even.
        float r = 0.25f * scale;
        Circle(-0.21f * scale, -0.1f * scale + 0.02f, r, color);
        Circle(0.21f * scale, -0.1f * scale + 0.02f, r, color);
        // The top corners lie close to the lobes' edges: at scale 1 a lobe reaches x = 0.439 at
        // this height, the corner 0.445.
        Triangle(new Vector2(-0.445f * scale, 0.0f * scale + 0.02f), new Vector2(0.445f * scale, 0.0f * scale + 0.02f), new Vector2(0, 0.44f * scale + 0.02f), color);
    }

    private void DrawStar(RayColor fill, RayColor edge)
    {
        // Centred 0.03 low because a star reaches further up than down: the tip is at -0.5, the
        // lower points near 0.46. The alpha of both given colours is ignored.
        StarShape(new Vector2(0, 0.03f), 0.53f, 0.25f, C(edge.R, edge.G, edge.B));
        StarShape(new Vector2(0, 0.03f), 0.45f, 0.205f, C(fill.R, fill.G, fill.B));
        StarShape(new Vector2(-0.04f, -0.01f), 0.2f, 0.09f, C(255, 255, 255, 90));
    }

    /// <summary>A five-pointed star, one point up, as ten triangles from its centre.</summary>
    private static void StarShape(Vector2 centre, float outer, float inner, RayColor color)
    {
        for (int i = 0; i < 10; i++)
        {
            // Even corners are points, odd ones notches. The last triangle ends at corner 10, a
            // full turn from corner 0, which closes the star.
            var a = StarPoint(centre, i, i % 2 == 0 ? outer : inner);
            var b = StarPoint(centre, i + 1, (i + 1) % 2 == 0 ? outer : inner);
            Triangle(centre, a, b, color);
        }
    }

    private static Vector2 StarPoint(Vector2 centre, int i, float radius)
    {
        // Corner 0 points straight up and each step adds 36 degrees, so corner 5 is the notch
        // straight below the centre.
        float angle = -MathF.PI / 2 + i * MathF.PI / 5;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private void DrawLock()
    {
        // Shackle: the upper half of a ring with two legs going into the body.
        Ring(0f, -0.1f, 0.15f, 0.28f, 180f, 360f, C(70, 76, 88));
        Ring(0f, -0.1f, 0.175f, 0.255f, 180f, 360f, C(178, 186, 198));
        // The legs are as wide as the ring's band (0.15 to 0.28) and run down to 0.05, past the
        // body's top edge, so the body drawn later hides their ends.
        Rect(-0.28f, -0.1f, -0.15f, 0.05f, C(70, 76, 88));
        Rect(0.15f, -0.1f, 0.28f, 0.05f, C(70, 76, 88));
        Rect(-0.255f, -0.1f, -0.175f, 0.05f, C(178, 186, 198));
        Rect(0.175f, -0.1f, 0.255f, 0.05f, C(178, 186, 198));
        // Body with a keyhole.
        RoundRect(-0.4f, -0.04f, 0.4f, 0.48f, 0.25f, C(176, 110, 20));
        RoundRect(-0.36f, 0f, 0.36f, 0.44f, 0.25f, C(250, 186, 52));
        Rect(-0.3f, 0.05f, 0.3f, 0.08f, C(255, 222, 120));
        Circle(0f, 0.19f, 0.065f, C(92, 56, 12));
        // The tip starts inside the round hole, so the two merge into one keyhole.
        Triangle(new Vector2(0f, 0.2f), new Vector2(-0.05f, 0.35f), new Vector2(0.05f, 0.35f), C(92, 56, 12));
    }

    private void DrawArrow()
    {
        ArrowShape(0.06f, C(150, 70, 10));
        ArrowShape(0f, C(255, 200, 40));
        Rect(-0.06f, 0.02f, 0.0f, 0.4f, C(255, 236, 150, 150));
    }

    /// <summary>An arrow pointing up, grown by <paramref name="grow"/> on every side (for its outline).</summary>
    private static void ArrowShape(float grow, RayColor color)
    {
        // Corners move further than grow so that the slanted edges shift out by roughly grow; at
        // 0.06 the tip goes from -0.5 to -0.584.
        Triangle(new Vector2(0f, -0.5f - grow * 1.4f), new Vector2(-0.42f - grow * 1.6f, 0.0f + grow * 0.6f), new Vector2(0.42f + grow * 1.6f, 0.0f + grow * 0.6f), color);
        // The shaft's top ignores grow because it lies inside the head, which has the same colour.
        Rect(-0.17f - grow, -0.05f, 0.17f + grow, 0.47f + grow, color);
    }

    private void DrawWater()
    {
        RoundRect(-0.24f, -0.24f, 0.24f, 0.5f, 0.4f, C(30, 96, 160));
        RoundRect(-0.2f, -0.2f, 0.2f, 0.46f, 0.4f, C(120, 196, 250));
        Rect(-0.2f, 0.0f, 0.2f, 0.22f, C(245, 250, 255));
        Rect(-0.2f, 0.07f, 0.2f, 0.15f, C(60, 150, 230));
        // The neck overlaps both the body and the cap, leaving no gap; the cap is drawn after it
        // and covers its top.
        Rect(-0.1f, -0.33f, 0.1f, -0.19f, C(120, 196, 250));
        RoundRect(-0.14f, -0.47f, 0.14f, -0.32f, 0.3f, C(22, 70, 140));
        Rect(-0.15f, -0.16f, -0.09f, -0.03f, C(230, 246, 255, 180));
    }

    private void DrawProtein()
    {
        RoundRect(-0.34f, -0.2f, 0.34f, 0.48f, 0.25f, C(30, 30, 38));
        RoundRect(-0.3f, -0.16f, 0.3f, 0.44f, 0.25f, C(70, 72, 86));
        Rect(-0.3f, 0.0f, 0.3f, 0.28f, C(240, 240, 236));
        Rect(-0.3f, 0.1f, 0.3f, 0.17f, C(226, 64, 52));
        // Drawn after the tub so that the lid hides its upper edge.
        RoundRect(-0.38f, -0.38f, 0.38f, -0.16f, 0.3f, C(160, 36, 30));
        RoundRect(-0.35f, -0.35f, 0.35f, -0.19f, 0.3f, C(232, 72, 58));
    }

    private void DrawBelt()
    {
        RoundRect(-0.5f, -0.15f, 0.5f, 0.15f, 0.5f, C(110, 20, 24));
        RoundRect(-0.48f, -0.12f, 0.48f, 0.12f, 0.5f, C(200, 40, 44));
        RoundRect(-0.44f, -0.1f, -0.3f, 0.1f, 0.3f, C(250, 200, 60));
        RoundRect(0.3f, -0.1f, 0.44f, 0.1f, 0.3f, C(250, 200, 60));
        // The round plate is twice as tall as the strap and covers its middle, just touching the
        // two side plates.
        Circle(0f, 0f, 0.3f, C(176, 110, 20));
        Circle(0f, 0f, 0.26f, C(255, 204, 64));
        Ring(0f, 0f, 0.17f, 0.2f, 0f, 360f, C(214, 146, 30));
        StarShape(new Vector2(0, 0.005f), 0.13f, 0.06f, C(214, 146, 30));
    }

    private void DrawMat()
    {
        // A rolled-up mat from the side: the roll's body and its spiral end.
        RoundRect(-0.48f, -0.24f, 0.3f, 0.24f, 0.2f, C(34, 110, 46));
        // The right edge is not inset like the others, as the roll's end disc, centred on it,
        // covers the seam.
        RoundRect(-0.46f, -0.21f, 0.3f, 0.21f, 0.2f, C(96, 196, 92));
        Rect(-0.46f, -0.21f, 0.3f, -0.12f, C(150, 226, 140));
        Circle(0.3f, 0f, 0.24f, C(34, 110, 46));
        Circle(0.3f, 0f, 0.21f, C(120, 210, 110));
        Ring(0.3f, 0f, 0.1f, 0.13f, 0f, 360f, C(60, 150, 64));
        Circle(0.3f, 0f, 0.05f, C(34, 110, 46));
    }

    private void DrawDumbbell()
    {
        RoundRect(-0.36f, -0.05f, 0.36f, 0.05f, 0.5f, C(150, 156, 166));
        // The weights go over the bar's ends, so the bar has to be drawn first.
        RoundRect(-0.42f, -0.26f, -0.24f, 0.26f, 0.35f, C(44, 48, 58));
        RoundRect(0.24f, -0.26f, 0.42f, 0.26f, 0.35f, C(44, 48, 58));
        RoundRect(-0.5f, -0.17f, -0.4f, 0.17f, 0.35f, C(70, 76, 90));
        RoundRect(0.4f, -0.17f, 0.5f, 0.17f, 0.35f, C(70, 76, 90));
        // Both highlights sit 0.03 from their plate's left edge, not mirrored, so the light seems
        // to come from one side.
        Rect(-0.39f, -0.22f, -0.35f, 0.1f, C(110, 118, 134));
        Rect(0.27f, -0.22f, 0.31f, 0.1f, C(110, 118, 134));
    }

    private void DrawMissing()
    {
        Circle(0f, 0f, 0.42f, C(90, 90, 96, 200));
        // Both discs are partly see-through, so the middle, where they overlap, hides more of the
        // background than the rim.
        Circle(0f, 0f, 0.34f, C(170, 170, 178, 200));
    }
}
