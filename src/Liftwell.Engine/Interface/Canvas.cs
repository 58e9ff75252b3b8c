using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// Marks the root of a screen-space element tree: one layer of the interface drawn over the screen.
/// <para>Its rectangle is always the whole screen, wherever the object sits in the scene. A canvas below
/// another canvas is its own layer too (it is left out of the outer tree and drawn in its own
/// <see cref="SortOrder"/> place); the active state and canvas groups of the objects above it still apply.</para>
/// <para>Units: with no <see cref="ReferenceResolution"/> one canvas unit is one pixel. With one, the canvas
/// is scaled so the reference layout fits the screen: the factor is blended between matching the width
/// and matching the height by <see cref="MatchWidthOrHeight"/> (0 width, 1 height), geometrically so that
/// halving one side and doubling the other keeps the factor at 1 when matching halfway.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order between canvases; higher draws on top. Equal orders draw in creation order.</summary>
    public int SortOrder;

    /// <summary>Layout size the canvas was designed for, in canvas units; zero for one unit per pixel.</summary>
    public Vector2 ReferenceResolution;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a blend of both.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// Screen pixels per canvas unit for a screen of <paramref name="screenSize"/>; 1 when the reference or the
    /// match gives no usable factor (not a number, zero or infinite), as the layout then uses.
    /// </summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        if (!(ReferenceResolution.X > 0f) || !(ReferenceResolution.Y > 0f)) return 1f;
        float logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float factor = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        return factor > 0f && float.IsFinite(factor) ? factor : 1f;
    }

    /// <summary>Screen pixels per canvas unit for the world's current screen.</summary>
    public float ScaleFactor => ScaleFactorFor(World.Interface.ScreenSize);

    protected internal override void OnEnable() => World.Interface.AddCanvas(this);
    protected internal override void OnDisable() => World.Interface.RemoveCanvas(this);
}
