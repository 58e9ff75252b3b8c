using System.Numerics;
using Liftwell.Engine.Events;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// The interface of one world: the screen size, the main camera, the screen-space element tree (every
/// <see cref="RectElement"/> whose root has a <see cref="Canvas"/>) and pointer clicks on buttons.
/// Screen coordinates are pixels with (0, 0) at the top-left corner and y growing downward; anchored
/// positions inside the tree have y growing upward (see <see cref="RectElement"/>).
/// <para>Layout is worked out on demand from the current anchors, sizes and scales, so it never lags a
/// frame behind. Clicks are dispatched at the input step (step 2), right after the pointer is latched:
/// a press fires the <see cref="Button.OnClick"/> of the button <see cref="HitTest"/> picks, before this
/// frame's start and update hooks.</para>
/// <para>Draw order: canvases by <see cref="Canvas.SortOrder"/> (equal orders in creation order), and within
/// a canvas depth first in tree order, so later siblings and children draw over earlier ones. Hit tests
/// follow the same order: what draws on top is hit first.</para>
/// </summary>
public sealed partial class InterfaceLayer
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Camera> cameras = new();
    private readonly List<WorldText> worldTexts = new();
    private Vector2 screenSize = new(1280, 720);
    private Camera? explicitCamera;
    private Camera? foundCamera;
    private bool foundCameraValid;

    internal InterfaceLayer(World world) => World = world;

    public World World { get; }

    /// <summary>
    /// Size of the screen (window render area) in pixels; sizes below one pixel (a minimised window) count as one.
    /// A new size fires <see cref="ScreenResized"/>.
    /// </summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"Screen size {value} is not a finite size in pixels.", nameof(value));
            var size = Vector2.Max(value, Vector2.One);
            if (size == screenSize) return;
            screenSize = size;
            ScreenResized.InvokeSafe(size, World.Log);
        }
    }

    /// <summary>
    /// Fired (safely: a failing callback is logged) with the new size whenever <see cref="ScreenSize"/> changes.
    /// What places elements from its per-frame hooks (over a world point, a layout for narrow screens) places them
    /// again here, so a screen resized while the world is not stepped (a paused game) is drawn for its new size.
    /// </summary>
    public readonly EventList<Vector2> ScreenResized = new();

    /// <summary>
    /// The camera the world is seen through. When set (and alive) it is that camera; otherwise the enabled
    /// camera on an active object that was created first. The choice is kept until a camera is switched on
    /// or off, so reading it costs nothing.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (explicitCamera is not null)
            {
                if (explicitCamera.IsAlive()) return explicitCamera;
                explicitCamera = null;
            }
            if (!foundCameraValid)
            {
                foundCamera = null;
                for (int i = 0; i < cameras.Count; i++)
                    if (foundCamera is null || cameras[i].CreationIndex < foundCamera.CreationIndex) foundCamera = cameras[i];
                foundCameraValid = true;
            }
            return foundCamera;
        }
        set
        {
            if (value is not null && value.GameObject.World != World)
                throw new ArgumentException($"Camera on '{value.Name}' belongs to another world.", nameof(value));
            explicitCamera = value;
        }
    }

    /// <summary>Enabled canvases on active objects, in draw order as of the last walk.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Enabled world-space labels on active objects. Order is not meaningful.</summary>
    public IReadOnlyList<WorldText> WorldTexts => worldTexts;

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void AddCamera(Camera camera)
    {
        if (cameras.Contains(camera)) return;
        cameras.Add(camera);
        foundCameraValid = false;
    }

    internal void RemoveCamera(Camera camera)
    {
        if (cameras.Remove(camera)) foundCameraValid = false;
    }

    internal void AddWorldText(WorldText label)
    {
        if (!worldTexts.Contains(label)) worldTexts.Add(label);
    }

    internal void RemoveWorldText(WorldText label) => worldTexts.Remove(label);

    /// <summary>Nothing to finish: layout, hit tests and draw lists are worked out when asked for.</summary>
    internal void EndFrame() { }
}
