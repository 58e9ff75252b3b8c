using System.Numerics;

namespace Liftwell.Engine.Interface;

/// <summary>
/// Where an element's rectangle lies on screen: its pivot in screen pixels (y down), the screen pixels per
/// local unit on each axis (all scales up the chain multiplied), and its rectangle in local units relative
/// to the pivot, y up. Children are laid out in this rectangle.
/// </summary>
internal readonly struct ElementFrame
{
    public ElementFrame(Vector2 pivot, Vector2 scale, Vector2 min, Vector2 size)
    {
        Pivot = pivot;
        Scale = scale;
        Min = min;
        Size = size;
    }

    public Vector2 Pivot { get; }
    public Vector2 Scale { get; }
    public Vector2 Min { get; }
    public Vector2 Size { get; }

    /// <summary>The whole screen as a canvas of <paramref name="pixelsPerUnit"/> pixels per unit, pivoted at <paramref name="pivot"/>.</summary>
    public static ElementFrame Screen(Vector2 screenSize, float pixelsPerUnit, Vector2 pivot)
    {
        var size = screenSize / pixelsPerUnit;
        return new ElementFrame(new Vector2(pivot.X * screenSize.X, (1f - pivot.Y) * screenSize.Y),
            new Vector2(pixelsPerUnit, pixelsPerUnit), -pivot * size, size);
    }

    /// <summary>Screen point of a local point (relative to the pivot, y up).</summary>
    public Vector2 ToScreen(Vector2 local) => Pivot + new Vector2(local.X * Scale.X, -local.Y * Scale.Y);

    /// <summary>Local point (relative to the pivot, y up) of a screen point; 0 on an axis scaled to nothing.</summary>
    public Vector2 FromScreen(Vector2 screen) =>
        new(SafeDiv(screen.X - Pivot.X, Scale.X), SafeDiv(Pivot.Y - screen.Y, Scale.Y));

    /// <summary>The frame of a child element laid out in this frame's rectangle.</summary>
    public ElementFrame Child(RectElement e, Vector2 localScale)
    {
        var size = (e.AnchorMax - e.AnchorMin) * Size + e.Size;
        var pivotLocal = AnchorReference(e) + e.AnchoredPosition;
        return new ElementFrame(ToScreen(pivotLocal), Scale * localScale, -e.Pivot * size, size);
    }

    /// <summary>The point of this rectangle (local, y up) the child's anchored position is measured from.</summary>
    public Vector2 AnchorReference(RectElement e)
    {
        var anchorMin = Min + e.AnchorMin * Size;
        var anchorMax = Min + e.AnchorMax * Size;
        return anchorMin + (anchorMax - anchorMin) * e.Pivot;
    }

    /// <summary>This frame's rectangle under an extra scale about the pivot (an object without its own element).</summary>
    public ElementFrame Scaled(Vector2 localScale) => new(Pivot, Scale * localScale, Min, Size);

    /// <summary>The rectangle on screen: top-left corner and size in pixels (a mirrored scale still gives a positive size).</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect
    {
        get
        {
            var a = ToScreen(Min);
            var b = ToScreen(Min + Size);
            var topLeft = Vector2.Min(a, b);
            return (topLeft, Vector2.Max(a, b) - topLeft);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (topLeft, size) = ScreenRect;
        return screenPoint.X >= topLeft.X && screenPoint.Y >= topLeft.Y
            && screenPoint.X < topLeft.X + size.X && screenPoint.Y < topLeft.Y + size.Y;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
