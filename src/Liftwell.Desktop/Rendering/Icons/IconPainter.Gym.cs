using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Rendering.Icons;

// The gym's pictures (machines, the carrying hand, the trainer) and the HUD's shapes, in the unit square
// -0.5..0.5 (y down), in the same flat style as the others: a dark outline shape under a lighter one.
public sealed partial class IconPainter
{
    private void DrawHand()
    {
        // An open palm, fingers up: outline first, then the skin, then a crease.
        HandShape(0.035f, C(150, 86, 50));
        HandShape(0f, C(255, 200, 150));
        Ring(0.02f, 0.2f, 0.12f, 0.15f, 200f, 330f, C(230, 160, 110));
    }

    private void HandShape(float grow, RayColor color)
    {
        RoundRect(-0.27f - grow, -0.05f - grow, 0.25f + grow, 0.46f + grow, 0.55f, color);
        float[] x = { -0.24f, -0.1f, 0.04f, 0.17f };
        float[] top = { -0.3f, -0.44f, -0.46f, -0.36f };
        for (int i = 0; i < 4; i++) RoundRect(x[i] - grow, top[i] - grow, x[i] + 0.11f + grow, 0.12f, 1f, color);
        Capsule(new Vector2(-0.22f, 0.24f), new Vector2(-0.44f, -0.02f), 0.065f + grow, color);
    }

    private void DrawTreadmill()
    {
        // Seen from the side: the deck on its rollers, the upright and the console with its screen.
        Capsule(new Vector2(0.22f, 0.3f), new Vector2(0.32f, -0.3f), 0.05f, C(70, 76, 88));
        RoundRect(0.12f, -0.42f, 0.46f, -0.24f, 0.4f, C(36, 40, 48));
        RoundRect(0.16f, -0.39f, 0.42f, -0.27f, 0.4f, C(47, 181, 168));
        RoundRect(-0.5f, 0.22f, 0.42f, 0.4f, 0.6f, C(36, 40, 48));
        RoundRect(-0.46f, 0.25f, 0.38f, 0.33f, 0.6f, C(90, 96, 108));
        Circle(-0.4f, 0.31f, 0.06f, C(150, 156, 166));
        Circle(0.32f, 0.31f, 0.06f, C(150, 156, 166));
        Rect(-0.5f, 0.4f, -0.38f, 0.46f, C(36, 40, 48));
        Rect(0.3f, 0.4f, 0.42f, 0.46f, C(36, 40, 48));
    }

    private void DrawBike()
    {
        // An exercise bike: a heavy flywheel in front, the seat post, the saddle and the bars.
        Circle(0.18f, 0.2f, 0.24f, C(36, 40, 48));
        Circle(0.18f, 0.2f, 0.17f, C(150, 156, 166));
        Circle(0.18f, 0.2f, 0.06f, C(36, 40, 48));
        Capsule(new Vector2(-0.18f, 0.42f), new Vector2(-0.2f, -0.2f), 0.05f, C(242, 140, 56));
        Capsule(new Vector2(-0.2f, 0.1f), new Vector2(0.18f, 0.2f), 0.045f, C(242, 140, 56));
        Capsule(new Vector2(0.18f, 0.2f), new Vector2(0.3f, -0.3f), 0.045f, C(242, 140, 56));
        RoundRect(-0.38f, -0.3f, -0.04f, -0.2f, 0.8f, C(36, 40, 48));
        Capsule(new Vector2(0.2f, -0.34f), new Vector2(0.42f, -0.3f), 0.045f, C(36, 40, 48));
        RoundRect(-0.42f, 0.4f, 0.46f, 0.48f, 0.8f, C(70, 76, 88));
    }

    private void DrawGlove()
    {
        // A boxing glove, thumb on the left, with a white cuff.
        Circle(0.04f, -0.08f, 0.36f, C(110, 20, 24));
        Circle(-0.28f, 0.02f, 0.15f, C(110, 20, 24));
        RoundRect(-0.26f, 0.12f, 0.3f, 0.48f, 0.35f, C(110, 20, 24));
        Circle(0.04f, -0.08f, 0.32f, C(214, 48, 50));
        Circle(-0.28f, 0.02f, 0.11f, C(214, 48, 50));
        RoundRect(-0.22f, 0.12f, 0.26f, 0.3f, 0.3f, C(214, 48, 50));
        RoundRect(-0.22f, 0.28f, 0.26f, 0.45f, 0.35f, C(245, 245, 240));
        Rect(-0.22f, 0.33f, 0.26f, 0.36f, C(200, 200, 196));
        Circle(-0.06f, -0.22f, 0.09f, C(255, 140, 140, 170));
    }

    private void DrawYoga()
    {
        // A figure sitting cross-legged on a mat, arms raised over the head.
        RoundRect(-0.5f, 0.36f, 0.5f, 0.47f, 0.8f, C(34, 110, 46));
        RoundRect(-0.48f, 0.37f, 0.48f, 0.44f, 0.8f, C(96, 196, 92));
        Capsule(new Vector2(-0.34f, 0.3f), new Vector2(0.34f, 0.3f), 0.08f, C(40, 86, 140));
        Capsule(new Vector2(0f, 0.26f), new Vector2(0f, -0.08f), 0.12f, C(47, 181, 168));
        Capsule(new Vector2(-0.08f, -0.1f), new Vector2(-0.04f, -0.44f), 0.045f, C(230, 170, 120));
        Capsule(new Vector2(0.08f, -0.1f), new Vector2(0.04f, -0.44f), 0.045f, C(230, 170, 120));
        Circle(0f, -0.2f, 0.1f, C(230, 170, 120));
        Circle(0f, -0.25f, 0.075f, C(90, 56, 36));
    }

    private void DrawTrainer()
    {
        // A trainer's head and shoulders: teal shirt, a cap and a whistle on its cord.
        RoundRect(-0.4f, 0.1f, 0.4f, 0.62f, 0.6f, C(24, 110, 102));
        RoundRect(-0.36f, 0.13f, 0.36f, 0.62f, 0.6f, C(47, 181, 168));
        Rect(-0.4f, 0.46f, 0.4f, 0.5f, C(24, 110, 102));
        Circle(0f, -0.12f, 0.23f, C(150, 96, 60));
        Circle(0f, -0.12f, 0.2f, C(236, 184, 140));
        Ring(0f, -0.18f, 0.0f, 0.22f, 180f, 360f, C(226, 64, 52));
        RoundRect(-0.04f, -0.24f, 0.34f, -0.16f, 0.8f, C(180, 40, 34));
        Capsule(new Vector2(-0.1f, 0.14f), new Vector2(0f, 0.3f), 0.018f, C(245, 245, 240));
        Capsule(new Vector2(0.1f, 0.14f), new Vector2(0f, 0.3f), 0.018f, C(245, 245, 240));
        Circle(0f, 0.32f, 0.05f, C(250, 200, 60));
    }

    private void DrawPanel()
    {
        RoundRect(-0.48f, -0.36f, 0.48f, 0.4f, 0.3f, C(10, 12, 20, 70));
        RoundRect(-0.48f, -0.4f, 0.48f, 0.36f, 0.3f, C(41, 48, 59, 230));
    }

    private void DrawButton()
    {
        RoundRect(-0.48f, -0.3f, 0.48f, 0.34f, 0.4f, C(40, 130, 60));
        RoundRect(-0.48f, -0.34f, 0.48f, 0.26f, 0.4f, C(61, 190, 91));
        RoundRect(-0.4f, -0.3f, 0.4f, -0.08f, 0.5f, C(255, 255, 255, 45));
    }

    private void DrawBar(bool filled)
    {
        RoundRect(-0.5f, -0.14f, 0.5f, 0.14f, 1f, C(38, 50, 56));
        if (filled) RoundRect(-0.46f, -0.1f, 0.2f, 0.1f, 1f, C(126, 217, 87));
    }

    /// <summary>A thick line with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private void Capsule(Vector2 a, Vector2 b, float radius, RayColor color)
    {
        var along = b - a;
        float length = along.Length();
        if (length > 1e-5f)
        {
            var side = new Vector2(-along.Y, along.X) / length * radius;
            Triangle(a + side, b + side, b - side, color);
            Triangle(a + side, b - side, a - side, color);
        }
        Circle(a.X, a.Y, radius, color);
        Circle(b.X, b.Y, radius, color);
    }
}
