using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// Layout: the screen frame of an object, worked out through its parent chain.
public sealed partial class InterfaceLayer
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Product of the alphas of the switched-on canvas groups on <paramref name="element"/>'s object and
    /// every object above it (1 with none). Visibility (active objects) is not part of it.
    /// </summary>
    public float EffectiveAlpha(Component element) => EffectiveAlpha(element.GameObject);

    /// <inheritdoc cref="EffectiveAlpha(Component)"/>
    public float EffectiveAlpha(GameObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent) alpha *= GroupsOf(t.GameObject, ElementState.Open).Alpha;
        return alpha;
    }

    /// <summary>Screen pixels per canvas unit on the element's own axes (all scales up the chain, canvas scaling included).</summary>
    public Vector2 ScreenScaleOf(Component element) => FrameOf(element.Transform).Scale;

    /// <summary>The frame whose rectangle <paramref name="t"/>'s children are laid out in.</summary>
    internal ElementFrame FrameOf(Transform t)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null) return CanvasFrame(canvas);
        var parentFrame = t.Parent is null ? ScreenFrame : FrameOf(t.Parent);
        return ChildFrame(parentFrame, t);
    }

    internal void PlacePivot(RectElement element, Vector2 screenPoint)
    {
        if (element.GetComponent<Canvas>() is not null)
            throw new InvalidOperationException($"'{element.Name}' is a canvas: its rectangle is the whole screen and cannot be moved.");
        var parent = element.Transform.Parent;
        var parentFrame = parent is null ? ScreenFrame : FrameOf(parent);
        element.AnchoredPosition = parentFrame.FromScreen(screenPoint) - parentFrame.AnchorReference(element);
    }

    private ElementFrame ScreenFrame => ElementFrame.Screen(screenSize, 1f, Centre);

    private ElementFrame CanvasFrame(Canvas canvas)
    {
        float factor = canvas.ScaleFactorFor(screenSize);
        if (!(factor > 0f) || !float.IsFinite(factor)) factor = 1f;
        var pivot = canvas.GetComponent<RectElement>()?.Pivot ?? Centre;
        return ElementFrame.Screen(screenSize, factor, pivot);
    }

    private static ElementFrame ChildFrame(in ElementFrame parent, Transform child)
    {
        var s = child.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var element = child.GameObject.GetComponent<RectElement>();
        return element is null ? parent.Scaled(scale) : parent.Child(element, scale);
    }

    /// <summary>The state below the canvas groups on <paramref name="obj"/> (switched-off groups do nothing).</summary>
    private static ElementState GroupsOf(GameObject obj, ElementState state)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
            state = new ElementState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksPointer && g.BlocksPointer);
        }
        return state;
    }
}

/// <summary>What the canvas groups above an element let through: alpha, clicks, pointer blocking.</summary>
internal readonly record struct ElementState(float Alpha, bool Interactable, bool BlocksPointer)
{
    public static ElementState Open => new(1f, true, true);
}
