/*
 * Asks the planner for paths on small baked floors and checks the returned corners against the
 * geometry of the boxes. FindPath fills the caller's list with the corners after the start; its
 * result says that there is a way to walk, and the separate out value whether that way ends at the
 * goal itself. Clearance is computed from the box outlines the level remembers, not from the baked
 * cells, so an error in the bake shows up too. The later tests cover points off the floor, equal
 * choices between two sides, the cache, and coordinates that are not finite.
 */
using System.Numerics;

namespace Liftwell.Engine.Tests.Navigation;

public class PathFindingTests
{
    private const float Radius = NavTestLevel.AgentRadius;

    /// <summary>
    /// The wall's shortest way bends at x -0.2 and 0.2, z 3.35, which is the wall's end at 3 plus
    /// the radius. Each slanted leg is sqrt(3.8² + 3.35²) = 5.07 m, and with 0.4 m along the end
    /// that makes 10.53 m.
    /// </summary>
    public static TheoryData<string, Action<NavTestLevel>, Vector3, Vector3, float> Layouts() => new()
    {
        // name, obstacles, from, to, length of the shortest way around (0: not checked)
        { "open floor", _ => { }, new Vector3(-4, 0, -3), new Vector3(4, 0, 2), Vector3.Distance(new Vector3(-4, 0, -3), new Vector3(4, 0, 2)) },
        { "wall across the way", l => l.Box("wall", 0, 0, 0.4f, 6), new Vector3(-4, 0, 0), new Vector3(4, 0, 0),
            2 * MathF.Sqrt(3.8f * 3.8f + (3 + Radius) * (3 + Radius)) + 0.4f },
        { "cup open away from the goal", l =>
            {
                // The walls close the east, north and south sides, so from the origin the path
                // must first lead west, away from the goal, to get out past x = -2.1.
                l.Box("cup back", 1, 0, 0.2f, 4);
                l.Box("cup north", -0.5f, 2, 3.2f, 0.2f);
                l.Box("cup south", -0.5f, -2, 3.2f, 0.2f);
            }, new Vector3(0, 0, 0), new Vector3(5, 0, 0), 0f },
        { "zig-zag corridor", l =>
            {
                // The first baffle covers z -5 to 2 and the second -2 to 5. The straight line
                // meets them at z 1.2 and -1.2, so both block it, and the short way passes north
                // of one and south of the other.
                l.Box("first baffle", -2, -1.5f, 0.3f, 7);
                l.Box("second baffle", 2, 1.5f, 0.3f, 7);
            }, new Vector3(-5, 0, 3), new Vector3(5, 0, -3), 0f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Paths_reach_the_goal_around_obstacles_with_few_corners_and_full_clearance(string name, Action<NavTestLevel> build, Vector3 from, Vector3 to, float shortest)
    {
        var level = new NavTestLevel(halfSize: 7f);
        build(level);
        var nav = level.Bake();
        var path = new List<Vector3>();

        Assert.True(nav.FindPath(from, to, path, out bool reachesGoal), name);
        Assert.True(reachesGoal, name);
        Assert.Equal(to, path[^1]);
        Assert.True(path.Count <= 6, $"{name}: {path.Count} corners; smoothing should leave a handful.");
        float clearance = level.PathClearance(from, path);
        Assert.True(clearance >= Radius - 1e-3f, $"{name}: the path comes within {clearance:0.000} m of an obstacle.");
        float length = NavTestLevel.PathLength(from, path);
        // For the wall this allows 10.48 to 11.16 m: a little under for rounding at the corners,
        // and 6 % over for a path that is not quite the shortest.
        if (shortest > 0) Assert.InRange(length, shortest - 0.05f, shortest * 1.06f);
    }

    [Fact]
    public void A_goal_inside_a_closed_room_gives_the_way_to_the_nearest_point_outside_it()
    {
        var level = new NavTestLevel(halfSize: 7f);
        level.ClosedRoom(3, 0, inner: 2f);
        var nav = level.Bake();
        var path = new List<Vector3>();
        var goal = new Vector3(2.6f, 0, 0.1f); // nearer the west wall than any other

        // True although the goal is closed off, because a way to a nearer point exists; only
        // reachesGoal tells the two cases apart.
        Assert.True(nav.FindPath(new Vector3(-4, 0, 0), goal, path, out bool reachesGoal));
        Assert.False(reachesGoal);
        var end = path[^1];
        // The nearest outside point faces the west wall: 1 m to the wall's inside, 0.2 m of wall, the margin.
        Assert.InRange(end.X, 3 - 1.2f - Radius - 0.3f, 3 - 1.2f - Radius);
        Assert.InRange(end.Z, -0.1f, 0.3f);
        Assert.True(level.PathClearance(new Vector3(-4, 0, 0), path) >= Radius - 1e-3f);
    }

    [Fact]
    public void A_goal_inside_an_obstacle_or_off_the_floor_gives_the_nearest_reachable_point()
    {
        var level = new NavTestLevel(halfSize: 5f);
        level.Box("treadmill", 2, 0, 1, 2);
        var nav = level.Bake();
        var path = new List<Vector3>();

        Assert.True(nav.FindPath(new Vector3(-3, 0, 0), new Vector3(2, 1, 0), path, out bool reaches));
        Assert.False(reaches);
        // The goal is the middle of the box, equally far from its west and east faces; the west
        // side is expected, where free floor ends at 2 - 0.5 - 0.35 = 1.15.
        Assert.InRange(path[^1].X, 2 - 0.5f - Radius - 0.3f, 2 - 0.5f - Radius);
        Assert.InRange(path[^1].Z, -0.3f, 0.3f);

        Assert.True(nav.FindPath(new Vector3(-3, 0, 0), new Vector3(-30, 0, 1), path, out reaches));
        Assert.False(reaches);
        Assert.InRange(path[^1].X, -5f, -4.7f);
        Assert.InRange(path[^1].Z, 0.7f, 1.3f);
    }

    // However far off the floor a point lies, the nearest floor point is still found: squared distances
    // that outgrow a float must not leave every cell equally (endlessly) far.
    [Theory]
    [InlineData(20_000f)]
    [InlineData(1e10f)]
    [InlineData(1e20f)]
    [InlineData(-3e38f)]
    public void Points_however_far_off_the_floor_lead_to_its_nearest_edge(float x)
    {
        var level = new NavTestLevel(halfSize: 5f);
        var nav = level.Bake();
        var path = new List<Vector3>();
        // Lower end of a 0.3 m band just inside the floor's edge: 4.7 to 5 for points to the east,
        // -5 to -4.7 for points to the west.
        var edge = x > 0 ? 4.7f : -5f;

        // With x = 1e20 the squared distance is 1e40, beyond the largest float of about 3.4e38, so
        // it would become infinity for each cell alike.
        Assert.True(nav.FindPath(Vector3.Zero, new Vector3(x, 0, 1), path, out bool reaches));
        Assert.False(reaches);
        Assert.InRange(path[^1].X, edge, edge + 0.3f);
        Assert.InRange(path[^1].Z, 0.7f, 1.3f);
        Assert.InRange(nav.NearestWalkable(new Vector3(x, 0, 1)).X, edge, edge + 0.3f);

        // The start is off the floor this time, so the first corner has to be the edge point
        // nearest to the agent.
        var agent = level.Agent(new Vector3(x, 0, -1));
        Assert.True(agent.SetDestination(Vector3.Zero));
        Assert.True(agent.HasPath);
        Assert.InRange(agent.GetCorner(0).X, edge, edge + 0.3f);
        Assert.InRange(agent.GetCorner(0).Z, -1.3f, -0.7f);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_start_inside_an_obstacle_margin_first_leads_out_to_the_nearest_free_point()
    {
        var level = new NavTestLevel(halfSize: 5f);
        level.Box("bench", 0, 0, 3, 0.6f);
        var nav = level.Bake();
        var path = new List<Vector3>();
        var seat = new Vector3(0.5f, 0.45f, 0.2f);

        Assert.True(nav.FindPath(seat, new Vector3(0, 0, 3), path, out bool reaches));
        Assert.True(reaches);
        Assert.True(nav.IsWalkable(path[0]));
        Assert.InRange(path[0].Z, 0.3f + Radius, 0.3f + Radius + 0.3f);
        // Measured from the first corner on, since the leg from the seat to it has to cross the
        // bench's margin and cannot keep the full clearance.
        Assert.True(level.PathClearance(path[0], path.GetRange(1, path.Count - 1)) >= Radius - 1e-3f);
    }

    [Fact]
    public void Paths_are_the_same_in_every_world_and_from_the_cache()
    {
        static NavTestLevel Build()
        {
            var level = new NavTestLevel(halfSize: 8f);
            // A symmetric layout: going round either side is equally short, so only tie-breaking decides.
            level.Box("centre block", 0, 0, 2, 2);
            level.Box("north block", 0, 4, 2, 1);
            level.Box("south block", 0, -4, 2, 1);
            level.Bake();
            return level;
        }
        var a = Build();
        var b = Build();
        var pairs = new (Vector3 from, Vector3 to)[]
        {
            (new Vector3(-5, 0, 0), new Vector3(5, 0, 0)),
            (new Vector3(-5, 0, 4), new Vector3(5, 0, -4)),
            (new Vector3(0, 0, 6), new Vector3(0, 0, -6)),
        };
        foreach (var (from, to) in pairs)
        {
            var first = new List<Vector3>();
            var second = new List<Vector3>();
            var cached = new List<Vector3>();
            a.Navigation.FindPath(from, to, first);
            b.Navigation.FindPath(from, to, second);
            a.Navigation.FindPath(from, to, cached); // searched again, and kept this time
            int searches = a.Navigation.PathSearches;
            // Overwrites the list of the call before, so the comparison with first below is made
            // on the corners that came without a search.
            a.Navigation.FindPath(from, to, cached);
            Assert.Equal(searches, a.Navigation.PathSearches);
            Assert.Equal(first, second);
            Assert.Equal(first, cached);
        }
        // Three calls in world a for each of three pairs. Plans answered by the cache count as
        // well, and those of world b do not, as each world has its own counter.
        Assert.Equal(9, a.Navigation.PathsPlanned);
    }

    public static TheoryData<string, Vector3> PointsNowhere => new()
    {
        { "not a number", new Vector3(float.NaN, 0, float.NaN) },
        { "x not a number", new Vector3(float.NaN, 0, 1) },
        { "endlessly far", new Vector3(float.PositiveInfinity, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(PointsNowhere))]
    public void A_point_that_is_nowhere_is_off_the_floor_and_refused_by_path_finding(string what, Vector3 nowhere)
    {
        var level = new NavTestLevel(halfSize: 5f);
        var nav = level.Bake();
        var path = new List<Vector3>();

        // The yes-or-no questions answer false for such a point, whereas the calls that must
        // return a place throw.
        Assert.False(nav.IsWalkable(nowhere), what);
        Assert.False(nav.CanWalkStraight(nowhere, Vector3.Zero), what);
        Assert.False(nav.CanWalkStraight(Vector3.Zero, nowhere), what);
        // The message has to name the bad end, so that a caller can tell a broken goal from a
        // broken start.
        Assert.Contains("goal", Assert.Throws<ArgumentException>(() => nav.FindPath(Vector3.Zero, nowhere, path)).Message);
        Assert.Contains("start", Assert.Throws<ArgumentException>(() => nav.FindPath(nowhere, Vector3.Zero, path)).Message);
        Assert.Throws<ArgumentException>(() => nav.NearestWalkable(nowhere));
        Assert.Equal(0, level.World.Log.ErrorCount);
        // The floor still answers real points.
        Assert.True(nav.FindPath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), path, out bool reaches) && reaches, what);
    }
}
