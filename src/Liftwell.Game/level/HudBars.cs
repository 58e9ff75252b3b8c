using Modules.Bars;
using UI;

namespace Liftwell.Game.Level;

/// <summary>The template of the progress bars that float over providers and clients, and their pool.</summary>
public static class HudBars
{
    public static readonly Color Background = Color.FromHex("#263238");
    public static readonly Color FillColor = Color.FromHex("#7ED957");

    public static TimeActionBar Template(World world)
    {
        var t = world.CreateTemplate("Time action bar");
        t.AddComponent<RectElement>(r => { r.Size = new Vector2(96, 20); r.Pivot = new Vector2(0.5f, 0.5f); });
        var background = t.AddComponent<Image>(i => { i.Sprite = Sprites.BarBackground; i.Color = Background; i.BlocksPointer = false; });
        var attacher = t.AddComponent<ToWorldAttacher>();
        var fill = UiBuilder.Fill(t, "Fill", 3f);
        var fillImage = fill.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.BarFill; i.Color = FillColor; i.Fill = FillMethod.Horizontal; i.FillAmount = 0f; i.BlocksPointer = false; });
        var iconRect = UiBuilder.Element(t, "Icon", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(30, 30));
        var icon = UiBuilder.Image(iconRect, Sprites.Hand, Color.White);
        return t.AddComponent<TimeActionBar>(b => { b.fill = fillImage; b.actionIcon = icon; b.attacher = attacher; b.background = background; });
    }

    /// <summary>The pool with its own container on <paramref name="canvas"/> (drawn over what the canvas holds so far).</summary>
    public static TimeActionBarPool Pool(World world, GameObject canvas, Transform parent) => Pool(world, Container(canvas), parent);

    /// <summary>The bars' container: made before the HUD's panels and windows, bars draw under them.</summary>
    public static RectElement Container(GameObject canvas) => UiBuilder.Fill(canvas, "Bars");

    public static TimeActionBarPool Pool(World world, RectElement container, Transform parent)
    {
        var template = Template(world);
        var o = world.CreateObject("Time action bar pool", parent);
        return o.AddComponent<TimeActionBarPool>(p => { p.container = container; p.barTemplate = template; });
    }
}
