/*
 * Paints the pause menu over whatever the frame already holds: a dimming layer, a centred panel, a
 * title, a warning or status line, the buttons and a key hint. The state it shows, such as the
 * page, the button rectangles and the hovered and pressed indices, is set by Update, Open and
 * Layout. The panel is placed from the screen and scale given here, the buttons from those of the
 * last Layout, so both calls need the same values in a frame.
 */
using System.Numerics;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Hud;

// Drawing of the pause menu over the frozen game.
public sealed partial class PauseMenu
{
    private static readonly RayColor Dim = new(12, 16, 26, 150);
    /// <summary>
    /// Alpha 245 is above the 90 that UiShapes.Panel requires before it adds a drop shadow.
    /// </summary>
    private static readonly RayColor PanelColor = new(34, 41, 52, 245);
    private static readonly RayColor Gold = new(255, 209, 102, 255);
    private static readonly RayColor Soft = new(214, 222, 232, 255);
    private static readonly RayColor Problem = new(255, 138, 122, 255);
    private static readonly RayColor Green = new(61, 190, 91, 255);
    private static readonly RayColor Orange = new(242, 140, 56, 255);
    private static readonly RayColor Red = new(224, 90, 71, 255);
    private static readonly RayColor Grey = new(112, 124, 140, 255);

    public void Draw(TextDrawer text, Vector2 screen, float scale)
    {
        if (!IsOpen) return;
        // The list is empty only until the first Layout, so this covers a draw that comes before
        // any Update.
        if (buttons.Count == 0) Layout(screen, scale);
        // The cast drops fractions, so the extra pixel keeps the right and bottom edges covered.
        Raylib.DrawRectangle(0, 0, (int)screen.X + 1, (int)screen.Y + 1, Dim);

        var panel = PanelSize * scale;
        // At scale 1 on 1280x720 the 480x420 panel starts at (400, 150).
        var topLeft = screen * 0.5f - panel * 0.5f;
        UiShapes.Panel(topLeft, panel, 22f * scale, PanelColor, scale);

        float centreX = screen.X * 0.5f;
        bool confirm = Page == PausePage.ConfirmNewGame;
        var title = confirm ? "START A NEW GAME?" : "PAUSED";
        text.Draw(title, null, new Vector2(centreX, topLeft.Y + 52f * scale), new Vector2(0.5f, 0.5f),
            new TextStyle(40f * scale, Gold, TextAlignment.Center, Bold: true));
        if (confirm)
        {
            var small = new TextStyle(20f * scale, Soft, TextAlignment.Center, Bold: false, Effect: TextEffect.None);
            text.Draw("Your gym starts over from nothing.", null, new Vector2(centreX, topLeft.Y + 102f * scale), new Vector2(0.5f, 0.5f), small);
            text.Draw("The current save is kept as a backup.", null, new Vector2(centreX, topLeft.Y + 130f * scale), new Vector2(0.5f, 0.5f), small);
        }
        else if (Status.Length > 0)
        {
            text.Draw(Status, null, new Vector2(centreX, topLeft.Y + 104f * scale), new Vector2(0.5f, 0.5f),
                new TextStyle(20f * scale, StatusIsProblem ? Problem : Soft, TextAlignment.Center, Bold: false, Effect: TextEffect.None));
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // Back has no case of its own and falls through to grey.
            var color = b.Role switch
            {
                MenuButtonRole.Resume => Green,
                MenuButtonRole.NewGame => Orange,
                MenuButtonRole.Quit or MenuButtonRole.ConfirmNewGame => Red,
                _ => Grey,
            };
            // Update acts only on release over the pressed button, so a press dragged off it is
            // drawn raised again.
            bool down = i == pressed && i == Hovered;
            if (i == Hovered) color = UiShapes.Shade(color, 1.12f);
            var at = down ? b.TopLeft + new Vector2(0, 3f * scale) : b.TopLeft;
            // Losing the 3 units the top moved down keeps the bottom edge still: 62 high becomes
            // 59.
            var size = down ? b.Size - new Vector2(0, 3f * scale) : b.Size;
            UiShapes.Button(at, size, 14f * scale, color, scale);
            // Leaves out the lip at the bottom, so the label centres on the face: 29 down rather
            // than 31 at scale 1.
            var anchor = at + new Vector2(size.X * 0.5f, (size.Y - 4f * scale) * 0.5f);
            text.Draw(b.Label, null, anchor, new Vector2(0.5f, 0.5f), new TextStyle(26f * scale, new RayColor(255, 255, 255, 255), TextAlignment.Center, Bold: true));
        }

        var hint = confirm ? "Esc: go back" : "Esc: resume";
        text.Draw(hint, null, new Vector2(centreX, topLeft.Y + panel.Y - 22f * scale), new Vector2(0.5f, 0.5f),
            new TextStyle(17f * scale, Grey, TextAlignment.Center, Bold: false, Effect: TextEffect.None));
    }
}
