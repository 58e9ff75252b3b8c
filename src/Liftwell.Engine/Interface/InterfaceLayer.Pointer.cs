using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// Pointer: hit tests and click dispatch.
public sealed partial class InterfaceLayer
{
    /// <summary>
    /// The topmost interactable button under <paramref name="screenPoint"/>, or null. A button counts when it
    /// is switched on, on an active object, visible (canvas-group alpha above zero) and interactable, and no
    /// canvas group above it is non-interactable or lets the pointer through. Buttons that do not count are
    /// skipped, so a press reaches an interactable button below them. A pointer-blocking image drawn above
    /// a button shields it (a window over the HUD), unless the image is part of a button (on the button's
    /// object or below it).
    /// </summary>
    public Button? HitTest(Vector2 screenPoint)
    {
        var visitor = new ButtonHit(screenPoint);
        Walk(ref visitor);
        return visitor.Best;
    }

    /// <summary>
    /// True when <paramref name="screenPoint"/> lies on a visible element that blocks the pointer: a
    /// pointer-blocking image or any button, interactable or not, that no canvas group lets the pointer
    /// through. Presses there belong to the interface, not to the world.
    /// </summary>
    public bool IsPointerOverElement(Vector2 screenPoint)
    {
        var visitor = new PointerOver(screenPoint);
        Walk(ref visitor);
        return visitor.Found;
    }

    /// <summary>Step 2, right after input is latched: a press this frame clicks the button under the pointer.</summary>
    internal void DispatchPointer()
    {
        var input = World.Input;
        if (!input.PointerPressed) return;
        var button = HitTest(input.PointerPosition);
        if (button is null) return;
        try { button.OnClick.Invoke(); }
        catch (Exception e) { World.Log.Exception(e, $"Button '{button.Name}' click"); }
    }

    private struct ButtonHit : IElementVisitor
    {
        private readonly Vector2 point;
        public Button? Best;

        public ButtonHit(Vector2 point)
        {
            this.point = point;
            Best = null;
        }

        public bool Visit(GameObject obj, in ElementFrame frame, in ElementState state)
        {
            if (!state.BlocksPointer) return true;
            var list = obj.Components;
            int inside = -1; // worked out on first need: -1 unknown, 0 no, 1 yes
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case Button b when b.IsActiveAndEnabled && b.Interactable && state.Interactable:
                        if (Inside(frame, ref inside)) { Best = b; return true; }
                        break;
                    case Image image when image.IsActiveAndEnabled && image.BlocksPointer:
                        if (Inside(frame, ref inside) && obj.GetComponentInParent<Button>() is null) Best = null;
                        break;
                }
            }
            return true;
        }

        private readonly bool Inside(in ElementFrame frame, ref int inside)
        {
            if (inside < 0) inside = frame.Contains(point) ? 1 : 0;
            return inside == 1;
        }
    }

    private struct PointerOver : IElementVisitor
    {
        private readonly Vector2 point;
        public bool Found;

        public PointerOver(Vector2 point)
        {
            this.point = point;
            Found = false;
        }

        public bool Visit(GameObject obj, in ElementFrame frame, in ElementState state)
        {
            if (!state.BlocksPointer) return true;
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                bool blocks = list[i] switch
                {
                    Image image => image.IsActiveAndEnabled && image.BlocksPointer,
                    Button b => b.IsActiveAndEnabled,
                    _ => false,
                };
                if (!blocks) continue;
                if (frame.Contains(point)) Found = true;
                return !Found;
            }
            return true;
        }
    }
}
