/*
 * Builds the world that the interface tests share: a fixed screen, one root canvas and short
 * helpers for adding elements under it. Button and Panel both go through Element, which places by
 * screen centre, so tests can state pixel positions without working out anchors.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

/// <summary>A world with an 800×600 screen and helpers to build element trees.</summary>
internal sealed class InterfaceScene
{
    public static readonly Vector2 Screen = new(800, 600);

    public InterfaceScene()
    {
        World = new World();
        // Set before elements are placed, since a screen position is turned into an anchored one
        // against this size.
        World.Interface.ScreenSize = Screen;
        Canvas = AddCanvas("Canvas");
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public InterfaceLayer Layer => World.Interface;

    public Canvas AddCanvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.AddComponent<RectElement>();
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An element with point anchors and pivot at the centre of its parent, placed by its screen centre.</summary>
    public RectElement Element(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var e = World.CreateObject(name, parent.Transform).AddComponent<RectElement>(r => r.Size = size);
        // Comes after parenting, because the setter works out the anchored position from the
        // parent's rectangle.
        e.ScreenPosition = centre;
        return e;
    }

    public Button Button(string name, Component parent, Vector2 centre, Vector2 size, Action? onClick = null)
    {
        var e = Element(name, parent, centre, size);
        var b = e.GameObject.AddComponent<Button>();
        // Without a handler the button still takes part in hit tests.
        if (onClick is not null) b.OnClick.Add(onClick);
        return b;
    }

    public Image Panel(string name, Component parent, Vector2 centre, Vector2 size) =>
        Element(name, parent, centre, size).GameObject.AddComponent<Image>();
}
