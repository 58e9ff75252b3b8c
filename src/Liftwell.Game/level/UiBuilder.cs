/*
 * Creates HUD elements as child objects that carry a RectElement, and adds graphics to them.
 * Element and Fill return the RectElement that Image and Label take, so a caller settles the
 * layout first and then puts the picture or text on that same object.
 */
namespace Liftwell.Game.Level;

/// <summary>Helpers that lay out interface elements while the HUD is built.</summary>
public static class UiBuilder
{
    /// <summary>A child element anchored at <paramref name="anchor"/> of its parent (0..1, y up), pivoted at <paramref name="pivot"/>.</summary>
    public static RectElement Element(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        return go.AddComponent<RectElement>(r =>
        {
            // Both anchors share one point, so Size is the element's own size and does not stretch
            // with the parent.
            r.AnchorMin = anchor; r.AnchorMax = anchor; r.Pivot = pivot; r.AnchoredPosition = position; r.Size = size;
        });
    }

    /// <summary>A child element that fills its parent.</summary>
    public static RectElement Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        return go.AddComponent<RectElement>(r =>
        {
            // With the anchors on opposite corners, Size is added to the parent's: an inset of 10
            // gives -20 per axis, leaving 10 free on each side around the centred pivot.
            r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f); r.Size = new Vector2(-2 * inset);
        });
    }

    public static Image Image(RectElement rect, Sprite? sprite, Color color, bool blocksPointer = false) =>
        rect.GameObject.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; i.BlocksPointer = blocksPointer; });

    public static TextLabel Label(RectElement rect, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, params Sprite[] sprites) =>
        rect.GameObject.AddComponent<TextLabel>(l =>
        {
            l.Text = text; l.FontSize = size; l.Color = color; l.Alignment = alignment;
            // Each label gets a list of its own, empty when no sprites are passed.
            l.SpriteSheet = new List<Sprite>(sprites);
        });

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
}
