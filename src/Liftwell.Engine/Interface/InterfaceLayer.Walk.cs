using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>Receives the visible objects of the interface in draw order; returns false to stop the walk.</summary>
internal interface IElementVisitor
{
    bool Visit(GameObject obj, in ElementFrame frame, in ElementState state);
}

// The draw-order walk shared by drawing and hit testing. Visitors are structs passed by reference, so a
// walk allocates nothing.
public sealed partial class InterfaceLayer
{
    /// <summary>
    /// Visits every active object of every enabled canvas whose canvas-group alpha is above zero, canvases
    /// by sort order, each tree depth first. A canvas found inside another's tree is skipped there: it is
    /// walked as a layer of its own.
    /// </summary>
    internal void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IElementVisitor
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var state = ElementState.Open;
            for (var t = canvas.Transform.Parent; t is not null; t = t.Parent) state = GroupsOf(t.GameObject, state);
            if (!VisitTree(canvas.Transform, CanvasFrame(canvas), state, ref visitor)) return;
        }
    }

    private static bool VisitTree<TVisitor>(Transform t, in ElementFrame frame, ElementState state, ref TVisitor visitor)
        where TVisitor : struct, IElementVisitor
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return true;
        state = GroupsOf(obj, state);
        if (state.Alpha <= 0f) return true;
        if (!visitor.Visit(obj, frame, state)) return false;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<Canvas>() is not null) continue;
            if (!VisitTree(child, ChildFrame(frame, child), state, ref visitor)) return false;
        }
        return true;
    }

    /// <summary>Insertion sort by sort order, then creation: nearly always sorted already, so linear.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.CreationIndex > b.CreationIndex;
}
