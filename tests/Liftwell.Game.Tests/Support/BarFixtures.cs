/*
 * Builds a pool of progress bars in a given world: a canvas with a container, one bar template,
 * and the pool component that refers to both. Parts are made before the components that point to
 * them, because the configure callbacks only assign references already at hand.
 */
using Modules.Bars;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>A small bar pool for test levels: a canvas, a white-backed bar template with a fill and an icon.</summary>
public static class BarFixtures
{
    public static TimeActionBarPool Pool(World world)
    {
        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectElement>();
        var container = world.CreateObject("Bars", canvas.Transform).AddComponent<RectElement>();
        var template = world.CreateTemplate("Bar");
        template.AddComponent<RectElement>(r => r.Size = new Vector2(80, 16));
        var background = template.AddComponent<Image>(i => i.Color = Color.White);
        var attacher = template.AddComponent<ToWorldAttacher>();
        var fill = world.CreateObject("Fill", template.Transform);
        fill.AddComponent<RectElement>();
        var fillImage = fill.AddComponent<Image>(i => i.Fill = FillMethod.Horizontal);
        var icon = world.CreateObject("Icon", template.Transform);
        icon.AddComponent<RectElement>();
        var iconImage = icon.AddComponent<Image>();
        // Added last on the template, since it needs the fill, icon, attacher and background made
        // above.
        var bar = template.AddComponent<TimeActionBar>(b => { b.fill = fillImage; b.actionIcon = iconImage; b.attacher = attacher; b.background = background; });
        // The pool object sits outside the canvas; only its container hangs under it.
        return world.CreateObject("BarPool").AddComponent<TimeActionBarPool>(p => { p.container = container; p.barTemplate = bar; });
    }
}
