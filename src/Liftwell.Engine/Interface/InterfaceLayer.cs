using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// CONTRACT (engine runtime): the interface helper fills in the behaviour; keep these public members.

/// <summary>
/// The interface of one world: the screen size, the main camera, the screen-space element tree (every
/// <see cref="RectElement"/> whose root has a <see cref="Canvas"/>) and pointer clicks on buttons.
/// Screen coordinates are pixels with (0, 0) at the top-left corner and y growing downward.
/// </summary>
public sealed class InterfaceLayer
{
    internal InterfaceLayer(World world) => World = world;

    public World World { get; }

    /// <summary>Size of the screen (window render area) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The camera the world is seen through; the first enabled camera when not set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The topmost interactable button under <paramref name="screenPoint"/>, or null.</summary>
    public Button? HitTest(Vector2 screenPoint) => throw new NotImplementedException();

    /// <summary>True when <paramref name="screenPoint"/> lies on a visible element that blocks the pointer.</summary>
    public bool IsPointerOverElement(Vector2 screenPoint) => throw new NotImplementedException();

    internal void EndFrame() { }
}
