/*
 * Draws a fixed set of sample texts and icons over the demo's scene, with made-up numbers that do
 * not come from the world. DrawOverlay places the whole layout anew from the current screen size
 * on each call, so it follows resizes, and it puts each backing panel down before the text or
 * icons that lie on it. It ends by handing the same world and host to a FrameInfoOverlay, whose
 * output therefore lands on top.
 */
using System.Numerics;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>
/// The render demo's overlay: counters in the corner the way the HUD will show them, and every icon at a
/// few sizes along the bottom, to judge text and icons by eye.
/// </summary>
public sealed class ShowcaseOverlay : IFrameOverlay
{
    private static readonly string[] GalleryIcons =
    {
        "cash", "coin", "follower", "star", "xp", "lock", "arrow", "water", "protein", "belt", "mat",
        "dumbbell", "hand", "treadmill", "bike", "boxing", "yoga", "trainer", "panel", "button", "bar-bg", "bar-fill",
    };
    private const int GalleryColumns = 11;
    private readonly FrameInfoOverlay frameInfo = new();

    public void DrawOverlay(World world, WindowHost host)
    {
        var text = host.Text;
        var white = new RayColor(255, 255, 255, 255);
        Panel(new Rectangle(16, 16, 250, 58));
        text.Draw("12,450 <sprite name=cash>", null, new Vector2(32, 45), new Vector2(0, 0.5f), new TextStyle(38, white, TextAlignment.Left, Bold: true));
        // The panel ends 16 px from the right edge; its middle, 396 - 190 = 206 px from that edge,
        // is where the text below is centred.
        Panel(new Rectangle(host.ScreenSize.X - 396, 16, 380, 58));
        text.Draw("<sprite name=coin> 320   <sprite name=follower> 48   <sprite name=xp> LEVEL 3", null, new Vector2(host.ScreenSize.X - 206, 45), new Vector2(0.5f, 0.5f),
            new TextStyle(26, white, Bold: true));

        // Rounds up, so a part-filled row still gets its space: 22 icons in 11 columns give 32 /
        // 11 = 2 rows. The rows are stacked upwards from the bottom edge: at a height of 720, y is
        // 720 - 86 - 92 = 542.
        int rows = (GalleryIcons.Length + GalleryColumns - 1) / GalleryColumns;
        float left = 40, y = host.ScreenSize.Y - 86 - (rows - 1) * 92;
        Panel(new Rectangle(24, y - 34, GalleryColumns * 62 + 32, 92 * rows));
        for (int i = 0; i < GalleryIcons.Length; i++)
        {
            // Icon 13 falls in column 2, row 1, so x is 40 + 124 = 164 and rowY is y + 92.
            float x = left + i % GalleryColumns * 62, rowY = y + i / GalleryColumns * 92;
            host.Icons.Draw(GalleryIcons[i], new Vector2(x + 22, rowY), 44, white);
            host.Icons.Draw(GalleryIcons[i], new Vector2(x + 22, rowY + 38), 20, white);
        }
        text.Draw("Small text at 14 px: 1234567890 <sprite name=coin>", null, new Vector2(40, y - 48), new Vector2(0, 1),
            new TextStyle(14, new RayColor(50, 34, 24, 255), TextAlignment.Left, Effect: TextEffect.None));
        frameInfo.DrawOverlay(world, host);
    }

    private static void Panel(Rectangle r) => Raylib.DrawRectangleRounded(r, 0.35f, 8, new RayColor(40, 28, 22, 150));
}
