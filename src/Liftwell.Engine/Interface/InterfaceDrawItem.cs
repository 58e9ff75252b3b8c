using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// One graphic to draw, in draw order: an <see cref="Image"/> or a <see cref="TextLabel"/> with its screen
/// rectangle (pixels, top-left, y down), the screen pixels per canvas unit on its axes (font sizes scale
/// by <c>Scale.Y</c>) and the product of the canvas-group alphas above it (multiply the graphic's colour
/// alpha by it).
/// </summary>
public readonly record struct InterfaceDrawItem(Component Graphic, Vector2 TopLeft, Vector2 Size, Vector2 Scale, float Alpha)
{
    public Image? Image => Graphic as Image;
    public TextLabel? Label => Graphic as TextLabel;
}
