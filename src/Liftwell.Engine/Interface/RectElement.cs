using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// Rectangle of a screen-space element, laid out in its parent's rectangle.
/// <list type="bullet">
/// <item>Anchors: 0..1 of the parent rectangle, (0, 0) its bottom-left corner, (1, 1) its top-right.</item>
/// <item>Pivot: 0..1 of the element's own size, measured the same way; the point the element is placed,
/// scaled and reported by (<see cref="ScreenPosition"/>).</item>
/// <item>Anchored position: canvas units from the anchor reference point to the pivot, x right and
/// <b>y up</b> as in most layout tools. With point anchors the reference point is the anchor; with
/// stretched anchors it is the point of the anchor rectangle at the pivot's fractions.</item>
/// <item>Size: with point anchors the element's size; with stretched anchors it is added to the
/// stretched span (zero fills the anchor rectangle exactly, negative insets it).</item>
/// <item>Scale: the object's <see cref="Transform.LocalScale"/> (x, y), about the pivot, passed on to
/// children. Transform rotation and position are not used by the layout.</item>
/// </list>
/// The parent rectangle is the rectangle of the parent object: its own element, the whole screen for a
/// <see cref="Canvas"/> (and at the scene root), and the parent's parent rectangle for an object
/// without an element (such an object fills its parent, scaled by its transform scale).
/// <para>Screen values are pixels from the screen's top-left corner with <b>y growing down</b>.</para>
/// </summary>
public sealed class RectElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>
    /// Screen position of the pivot, pixels from the top-left, y down. Setting it changes
    /// <see cref="AnchoredPosition"/> so the pivot lands on the given point (the rectangle of a canvas
    /// root is the screen and cannot be moved).
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => World.Interface.FrameOf(Transform).Pivot;
        set => World.Interface.PlacePivot(this, value);
    }

    /// <summary>Screen rectangle (x, y of the top-left corner, width, height) after scale.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect => World.Interface.FrameOf(Transform).ScreenRect;

    /// <summary>The element's size in its own units (the stretched span plus <see cref="Size"/>), before scale.</summary>
    public Vector2 RectSize => World.Interface.FrameOf(Transform).Size;

    /// <summary>True when <paramref name="screenPoint"/> lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => World.Interface.FrameOf(Transform).Contains(screenPoint);

    /// <summary>Anchors the element to the whole parent rectangle, inset by nothing.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = Vector2.Zero;
    }
}
