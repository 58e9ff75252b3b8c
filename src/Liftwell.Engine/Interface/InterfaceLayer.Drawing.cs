using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// What the renderer reads: the screen-space draw list and the placement of world-space labels.
public sealed partial class InterfaceLayer
{
    /// <summary>
    /// Clears <paramref name="items"/> and fills it with every visible image and text label in draw order
    /// (first drawn first): switched on, on an active object of an enabled canvas, with canvas-group alpha
    /// above zero. Reuse the list from frame to frame and this allocates nothing.
    /// </summary>
    public void CollectDrawList(List<InterfaceDrawItem> items)
    {
        items.Clear();
        var visitor = new DrawCollector(items);
        Walk(ref visitor);
    }

    /// <summary>
    /// Where a world-space label shows through the main camera: the screen point of its
    /// <see cref="WorldText.WorldPosition"/> and the height of one of its lines in pixels there. False when
    /// there is no main camera or the label is not in front of it.
    /// </summary>
    public bool TryPlaceWorldText(WorldText label, out Vector2 screenPoint, out float linePixels)
    {
        screenPoint = default;
        linePixels = 0f;
        var camera = MainCamera;
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(label.WorldPosition);
        if (!(p.Z > camera.NearClip)) return false;
        screenPoint = new Vector2(p.X, p.Y);
        linePixels = label.LineHeight * camera.PixelsPerUnitAt(p.Z);
        return true;
    }

    private readonly struct DrawCollector : IElementVisitor
    {
        private readonly List<InterfaceDrawItem> items;

        public DrawCollector(List<InterfaceDrawItem> items) => this.items = items;

        public bool Visit(GameObject obj, in ElementFrame frame, in ElementState state)
        {
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not (Image or TextLabel) || !((Behaviour)c).IsActiveAndEnabled) continue;
                var (topLeft, size) = frame.ScreenRect;
                items.Add(new InterfaceDrawItem(c, topLeft, size, frame.Scale, state.Alpha));
            }
            return true;
        }
    }
}
