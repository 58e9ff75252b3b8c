using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Rendering.Icons;

/// <summary>
/// Draws the game's icons by name from raylib's 2D shapes, so they are sharp at any size: "cash" (a green
/// banknote), "coin", "follower" (a heart), "star", "xp", "lock", "arrow" (pointing up; turn it with the
/// rotation), "water", "protein", "belt", "mat" and "dumbbell"; the gym's "hand", "treadmill", "bike",
/// "boxing", "yoga" and "trainer"; and small pictures of the HUD's own shapes ("panel", "button", "bar-bg",
/// "bar-fill") for use inside labels. Names ignore case. An unknown name draws a
/// plain grey disc and reports false. Each icon is drawn in a unit square (y down) scaled to its size.
/// </summary>
public sealed partial class IconPainter
{
    private enum Icon { Missing, Cash, Coin, Follower, Star, Xp, Lock, Arrow, Water, Protein, Belt, Mat, Dumbbell,
        Hand, Treadmill, Bike, Boxing, Yoga, Trainer, Panel, Button, BarBackground, BarFill }

    private static readonly Dictionary<string, Icon> IconsByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["cash"] = Icon.Cash, ["money"] = Icon.Cash,
        ["coin"] = Icon.Coin, ["coins"] = Icon.Coin,
        ["follower"] = Icon.Follower, ["followers"] = Icon.Follower, ["heart"] = Icon.Follower,
        ["star"] = Icon.Star,
        ["xp"] = Icon.Xp, ["experience"] = Icon.Xp,
        ["lock"] = Icon.Lock,
        ["arrow"] = Icon.Arrow,
        ["water"] = Icon.Water,
        ["protein"] = Icon.Protein,
        ["belt"] = Icon.Belt,
        ["mat"] = Icon.Mat,
        ["dumbbell"] = Icon.Dumbbell,
        ["hand"] = Icon.Hand,
        ["treadmill"] = Icon.Treadmill,
        ["bike"] = Icon.Bike,
        ["boxing"] = Icon.Boxing, ["glove"] = Icon.Boxing,
        ["yoga"] = Icon.Yoga,
        ["trainer"] = Icon.Trainer,
        ["panel"] = Icon.Panel,
        ["button"] = Icon.Button,
        ["bar-bg"] = Icon.BarBackground,
        ["bar-fill"] = Icon.BarFill,
    };

    private static readonly Dictionary<string, Icon>.AlternateLookup<ReadOnlySpan<char>> BySpan =
        IconsByName.GetAlternateLookup<ReadOnlySpan<char>>();

    private RayColor tint;
    private int segments, cornerSegments;

    /// <summary>The names this painter draws.</summary>
    public static IEnumerable<string> Names => IconsByName.Keys;

    public static bool IsKnown(ReadOnlySpan<char> name) => BySpan.ContainsKey(name);

    /// <summary>
    /// Draws icon <paramref name="name"/> centred on <paramref name="centre"/> in a square of
    /// <paramref name="size"/> pixels, its colours multiplied by <paramref name="tintColor"/>. Returns false
    /// (after drawing the missing-icon disc) when the name is unknown.
    /// </summary>
    public bool Draw(ReadOnlySpan<char> name, Vector2 centre, float size, RayColor tintColor, float rotationDegrees = 0f)
    {
        bool known = BySpan.TryGetValue(name, out var icon);
        if (!known) icon = Icon.Missing;
        if (size <= 0.5f || tintColor.A == 0) return known;
        tint = tintColor;
        // Enough segments to look round at this size, no more: every one is a quad for the software renderer.
        segments = Math.Clamp((int)(size * 0.3f), 8, 40);
        // raylib works out its own corner count below 4 segments, which goes wrong in unit coordinates.
        cornerSegments = Math.Clamp((int)(size / 12f), 4, 8);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        if (rotationDegrees != 0f) Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Rlgl.Scalef(size, size, 1);
        switch (icon)
        {
            case Icon.Cash: DrawCash(); break;
            case Icon.Coin: DrawCoin(); break;
            case Icon.Follower: DrawHeart(); break;
            case Icon.Star: DrawStar(new RayColor(255, 208, 51, 255), new RayColor(214, 120, 18, 255)); break;
            case Icon.Xp: DrawStar(new RayColor(110, 196, 255, 255), new RayColor(38, 96, 196, 255)); break;
            case Icon.Lock: DrawLock(); break;
            case Icon.Arrow: DrawArrow(); break;
            case Icon.Water: DrawWater(); break;
            case Icon.Protein: DrawProtein(); break;
            case Icon.Belt: DrawBelt(); break;
            case Icon.Mat: DrawMat(); break;
            case Icon.Dumbbell: DrawDumbbell(); break;
            case Icon.Hand: DrawHand(); break;
            case Icon.Treadmill: DrawTreadmill(); break;
            case Icon.Bike: DrawBike(); break;
            case Icon.Boxing: DrawGlove(); break;
            case Icon.Yoga: DrawYoga(); break;
            case Icon.Trainer: DrawTrainer(); break;
            case Icon.Panel: DrawPanel(); break;
            case Icon.Button: DrawButton(); break;
            case Icon.BarBackground: DrawBar(false); break;
            case Icon.BarFill: DrawBar(true); break;
            default: DrawMissing(); break;
        }
        Rlgl.PopMatrix();
        return known;
    }

    // Unit-square drawing helpers; every colour goes through the tint.

    private RayColor C(byte r, byte g, byte b, byte a = 255) => ColorConvert.Multiply(new RayColor(r, g, b, a), tint);

    private void Circle(float x, float y, float radius, RayColor color) =>
        Raylib.DrawCircleSector(new Vector2(x, y), radius, 0, 360, segments, color);

    private void Ring(float x, float y, float inner, float outer, float startDeg, float endDeg, RayColor color) =>
        Raylib.DrawRing(new Vector2(x, y), inner, outer, startDeg, endDeg, segments, color);

    private static void Rect(float x0, float y0, float x1, float y1, RayColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), color);

    private void RoundRect(float x0, float y0, float x1, float y1, float roundness, RayColor color) =>
        Raylib.DrawRectangleRounded(new Rectangle(x0, y0, x1 - x0, y1 - y0), roundness, cornerSegments, color);

    /// <summary>
    /// A filled triangle, drawn as a quad with a repeated corner through the shapes texture like raylib's other
    /// shapes: raylib's own triangles switch the batch to another primitive mode, and every switch is one more
    /// draw call. Corners may come in any order (2D drawing is not culled).
    /// </summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        var texture = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        float u = (r.X + r.Width * 0.5f) / texture.Width, v = (r.Y + r.Height * 0.5f) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }
}
