using System.Numerics;
using Liftwell.Engine.Events;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// CONTRACT (engine runtime): the interface helper fills in the behaviour; keep these public members.

/// <summary>A sprite: an icon the drawing code knows by name.</summary>
public sealed record Sprite(string Name);

/// <summary>Marks the root of a screen-space element tree.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order between canvases; higher draws on top.</summary>
    public int SortOrder;
}

/// <summary>
/// Rectangle of a screen-space element: anchors (0..1 of the parent rectangle), pivot (0..1 of its own
/// size), anchored position (pixels from the anchor point to the pivot, y up as in most layout tools) and
/// size. Its local scale is the object's transform scale.
/// </summary>
public sealed class RectElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>Screen position of the pivot, pixels from the top-left, y down.</summary>
    public Vector2 ScreenPosition { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Screen rectangle (x, y of the top-left corner, width, height) after scale.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect => throw new NotImplementedException();
}

/// <summary>How an image's fill amount shows.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A sprite tinted by a colour, optionally filled from one side by <see cref="FillAmount"/>.</summary>
public sealed class Image : Behaviour
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public FillMethod Fill = FillMethod.None;
    private float fillAmount = 1f;

    /// <summary>How much of the image shows, clamped to 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether the image stops pointer clicks from reaching the world.</summary>
    public bool BlocksPointer = true;
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A text label. Inline tags such as <c>&lt;sprite index=0&gt;</c> draw as icons.</summary>
public sealed class TextLabel : Behaviour
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>Icons for <c>&lt;sprite index=N&gt;</c> tags, by index.</summary>
    public List<Sprite> SpriteSheet = new();
}

/// <summary>Multiplies the alpha of everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable = true;
    public bool BlocksPointer = true;
}

/// <summary>A clickable element. Clicks reach only the topmost interactable button under the pointer.</summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;
    public EventList OnClick = new();
}

/// <summary>A text label standing in the world over its object (drawn facing the camera).</summary>
public sealed class WorldText : Behaviour
{
    public string Text = "";
    public float FontSize = 28f;
    public Color Color = Color.White;
    public Vector3 Offset;
    public List<Sprite> SpriteSheet = new();
}
