using System.Numerics;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>A sprite tinted by a colour, optionally filled from one side by <see cref="FillAmount"/>.</summary>
public sealed class Image : Behaviour
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public FillMethod Fill = FillMethod.None;
    [SceneField] private float fillAmount = 1f;

    /// <summary>How much of the image shows, clamped to 0..1 (NaN reads as 0).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether the image catches the pointer: it keeps presses from reaching the world and shields buttons drawn below it.</summary>
    public bool BlocksPointer = true;

    /// <summary>
    /// The part of a screen rectangle that shows for <see cref="FillMethod.Horizontal"/> and <see cref="FillMethod.Vertical"/>
    /// fills (from the left edge, from the bottom edge); the whole rectangle for the other methods.
    /// </summary>
    public (Vector2 TopLeft, Vector2 Size) FilledRect(Vector2 topLeft, Vector2 size) => Fill switch
    {
        FillMethod.Horizontal => (topLeft, new Vector2(size.X * fillAmount, size.Y)),
        FillMethod.Vertical => (new Vector2(topLeft.X, topLeft.Y + size.Y * (1f - fillAmount)), new Vector2(size.X, size.Y * fillAmount)),
        _ => (topLeft, size),
    };
}
