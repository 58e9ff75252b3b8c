using System.Numerics;
using Liftwell.Engine.Physics;

namespace Liftwell.Engine.Tests.Physics;

public class SpatialGridTests
{
    private static CellRange Place(SpatialGrid grid, Vector3 at, out GridPlacement placement)
    {
        placement = grid.Place(Bounds.FromCenterSize(at, new Vector3(0.1f)), out var range);
        return range;
    }

    private static Vector3 CellCentre(int x, int z) => new(x + 0.5f, 0.2f, z + 0.5f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Crowds_forming_and_dissolving_keep_every_cell_listing_exactly_its_colliders(int seed)
    {
        // A few cells take most colliders, so full cells trade arrays with emptied ones again and again.
        var rng = new Random(seed);
        var grid = new SpatialGrid(1f);
        var where = new Dictionary<int, (int x, int z)>();
        for (int op = 0; op < 20000; op++)
        {
            int slot = rng.Next(400);
            if (where.Remove(slot, out var old))
            {
                var range = Place(grid, CellCentre(old.x, old.z), out var placement);
                grid.Remove(slot, placement, range);
            }
            else
            {
                var cell = rng.Next(3) == 0 ? (rng.Next(40), rng.Next(40)) : (rng.Next(3), 0);
                var range = Place(grid, CellCentre(cell.Item1, cell.Item2), out var placement);
                grid.Add(slot, placement, range);
                where[slot] = cell;
            }
            if (op % 211 != 0) continue;
            var expected = where.GroupBy(kv => kv.Value).ToDictionary(g => g.Key, g => g.Select(kv => kv.Key).OrderBy(s => s).ToArray());
            for (int x = 0; x < 40; x++)
            for (int z = 0; z < 40; z++)
            {
                grid.CellOf(CellCentre(x, z), out int cx, out int cy, out int cz);
                var listed = grid.Cell(cx, cy, cz).ToArray().OrderBy(s => s).ToArray();
                Assert.Equal(expected.GetValueOrDefault((x, z), Array.Empty<int>()), listed);
            }
        }
    }

    [Fact]
    public void A_crowd_forming_where_another_has_dissolved_reuses_its_room()
    {
        long Run()
        {
            var grid = new SpatialGrid(1f);
            void Crowd(int x, int count, bool add)
            {
                var range = Place(grid, CellCentre(x, 0), out var placement);
                for (int s = 0; s < count; s++)
                    if (add) grid.Add(x * 1000 + s, placement, range); else grid.Remove(x * 1000 + s, placement, range);
            }
            // A crowd of 60 in one cell while one collider stands alone in another; both leave, the lone one
            // last, so the next new cell is handed the small array it left behind.
            Crowd(1, 60, add: true);
            Crowd(2, 1, add: true);
            Crowd(1, 60, add: false);
            Crowd(2, 1, add: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Crowd(3, 60, add: true);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            grid.CellOf(CellCentre(3, 0), out int x, out int y, out int z);
            Assert.Equal(60, grid.Cell(x, y, z).Length);
            return made;
        }
        Run(); // the code is compiled on the first run
        Assert.Equal(0, Run());
    }

    [Fact]
    public void A_crowd_that_moves_on_leaves_its_room_to_the_next_even_when_a_few_stay_behind()
    {
        long Run()
        {
            var grid = new SpatialGrid(1f);
            void Crowd(int x, int from, int to, bool add)
            {
                var range = Place(grid, CellCentre(x, 0), out var placement);
                for (int s = from; s < to; s++)
                    if (add) grid.Add(x * 1000 + s, placement, range); else grid.Remove(x * 1000 + s, placement, range);
            }
            Crowd(1, 0, 2, add: true); // a few stand about in the second cell first, so it exists
            Crowd(2, 0, 60, add: true);
            Crowd(2, 2, 60, add: false); // two of the crowd stay
            long before = GC.GetAllocatedBytesForCurrentThread();
            Crowd(3, 0, 60, add: true);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            grid.CellOf(CellCentre(2, 0), out int x, out int y, out int z);
            Assert.Equal(new[] { 2000, 2001 }, grid.Cell(x, y, z).ToArray().OrderBy(s => s).ToArray());
            return made;
        }
        Run();
        Assert.Equal(0, Run());
    }

    // Far from the origin a small collider still belongs in its cells: in the short list of oversized
    // colliders every search would compare it with everything, and a crowd out there would cost pairs.
    [Theory]
    [InlineData(3e6f, 2f)]
    [InlineData(-5e6f, 2f)]
    [InlineData(1e6f, 0.25f)]
    [InlineData(2e7f, 1f)]
    public void A_small_collider_far_from_the_origin_is_listed_in_its_cells(float far, float cellWidth)
    {
        var grid = new SpatialGrid(cellWidth);
        var at = new Vector3(far, 0.5f, -far);
        var range = Place(grid, at, out var placement);
        Assert.Equal(GridPlacement.Cells, placement);
        grid.Add(7, placement, range);
        grid.CellOf(at, out int x, out int y, out int z);
        Assert.Equal(new[] { 7 }, grid.Cell(x, y, z).ToArray());
    }

    // However wide, a box is told apart as oversized: its count of cells must not overflow into a small number.
    [Theory]
    [InlineData(1e9f, 2f)]
    [InlineData(2e9f, 1f)]
    [InlineData(5e8f, 0.5f)]
    [InlineData(3e38f, 2f)]
    public void A_box_of_any_size_is_placed_among_the_oversized(float half, float cellWidth)
    {
        var grid = new SpatialGrid(cellWidth);
        Assert.Equal(GridPlacement.Oversized, grid.Place(new Bounds(new Vector3(-half), new Vector3(half)), out _));
        Assert.Equal(GridPlacement.Oversized, grid.Place(new Bounds(new Vector3(0f, -1f, 0f), new Vector3(half, 1f, half)), out _));
    }
}
