/*
 * Draws a HUD with one Image whose sprite name the painter does not know, once to warm up and then
 * a hundred times under measurement. The log must end with one warning and the measured frames
 * must allocate nothing.
 */
using System.Numerics;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;
using Image = Liftwell.Engine.Interface.Image;

namespace Liftwell.Desktop.Tests.Hud;

public class HudUnknownIconTests
{
    [Fact]
    public void An_icon_the_game_cannot_draw_is_reported_once_and_drawing_it_again_allocates_nothing()
    {
        var world = new World(1);
        world.Interface.ScreenSize = new Vector2(1280, 720);
        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        // Half a pixel square: the painter reports the name it does not know without drawing, so no window is needed.
        var icon = world.CreateObject("Badge", canvas.Transform);
        icon.AddComponent<RectElement>(r => r.Size = new Vector2(0.5f, 0.5f));
        icon.AddComponent<Image>(i => i.Sprite = new Sprite("no-such-icon"));
        var hud = new HudRenderer();
        var icons = new IconPainter();

        // The first draw stays outside the measurement because it writes the warning, which
        // allocates.
        hud.Draw(world, null!, icons);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++) hud.Draw(world, null!, icons);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still 1 after 101 draws, so the count restarts with each Draw.
        Assert.Equal(1, hud.LastDrawn);
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("no-such-icon", warning.Message);
        Assert.Equal(0, allocated);
    }
}
