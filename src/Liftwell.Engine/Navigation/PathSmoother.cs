using System.Numerics;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// Turns a cell path into the few corners an agent walks (string pulling): from the current corner it
/// looks ahead along the cell path as far as a straight line stays on walkable cells, and puts the next
/// corner at the last cell centre it could see. Consecutive cells of a path always see each other, so
/// every leg of the result is clear of obstacles.
/// </summary>
internal static class PathSmoother
{
    /// <summary>
    /// Appends the corners from <paramref name="start"/> (not written) through <paramref name="cells"/> to
    /// <paramref name="end"/> (written last) to <paramref name="corners"/>, at height 0.
    /// </summary>
    public static void Smooth(NavGrid grid, Vector2 start, ReadOnlySpan<int> cells, Vector2 end, List<Vector3> corners)
    {
        var anchor = start;
        var previous = start;
        int count = cells.Length;
        for (int i = 1; i < count; i++)
        {
            var point = i == count - 1 ? end : grid.CellCenter(cells[i]);
            if (previous != anchor && !grid.SegmentClear(anchor, point))
            {
                corners.Add(new Vector3(previous.X, 0f, previous.Y));
                anchor = previous;
            }
            previous = point;
        }
        corners.Add(new Vector3(end.X, 0f, end.Y));
    }
}
