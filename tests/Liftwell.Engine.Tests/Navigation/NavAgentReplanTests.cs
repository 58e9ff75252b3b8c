/*
 * Counts how much planning is done when agents or callers ask for nearly the same way again and
 * again. Each test places boxes in a small level, bakes it, then feeds destinations to agents or
 * calls FindPath directly. Two counters of the navigation world give the verdict: PathsPlanned
 * rises with each plan, even one answered from the cache, while PathSearches stays put when a kept
 * result is used. A box added after the bake takes a Rebake before the planner goes around it.
 */
using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Navigation;

public class NavAgentReplanTests
{
    /// <summary>How the destination handed to the agent every frame drifts from the first one.</summary>
    public static TheoryData<string, Func<int, Vector3>, int> RepeatedDestinations() => new()
    {
        { "the same point every frame", _ => new Vector3(5, 0, 1.1f), 1 },
        { "jitter of a few centimetres", f => new Vector3(5 + 0.04f * MathF.Sin(f), 0.3f, 1.1f + 0.04f * MathF.Cos(f)), 1 },
        { "drift inside one cell", f => new Vector3(5.02f + 0.2f * Math.Min(f, 60) / 60f, 0, 1.1f), 1 },
        { "drift of 40 cm across cell borders", f => new Vector3(5.02f + 0.4f * Math.Min(f, 60) / 60f, 0, 1.1f - 0.2f * Math.Min(f, 60) / 60f), 1 },
    };

    /// <summary>
    /// Cells are 0.25 m wide from -10, so x = 5 is a cell border and the jitter hops across it. The
    /// last row ends at x 5.42, z 0.9, another cell on both axes but only 0.45 m from the first
    /// point. A single plan over 400 frames shows that a change of cell alone does not cause a new
    /// one.
    /// </summary>
    [Theory]
    [MemberData(nameof(RepeatedDestinations))]
    public void Setting_a_nearby_destination_every_frame_plans_once_and_still_arrives(string what, Func<int, Vector3> destinationAt, int plans)
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 5);
        level.Bake();
        var agent = level.Agent(new Vector3(-5, 0, 0));
        var nav = level.Navigation;

        int frame = 0;
        for (; frame < 400; frame++)
        {
            Assert.True(agent.SetDestination(destinationAt(frame)));
            level.Step();
        }
        Assert.Equal(plans, nav.PathsPlanned);
        Assert.False(agent.HasPath, what);
        // The loop leaves frame at 400, one past the last destination handed over. The drifts
        // stand still from frame 60 on and the jitter moves less than 4 cm between frames, so the
        // 0.1 m limit covers the difference.
        Assert.True(NavTestLevel.FlatDistance(agent.Transform.Position, destinationAt(frame)) < 0.1f, $"{what}: ended at {agent.Transform.Position}.");
    }

    [Fact]
    public void Chasing_a_walking_target_plans_only_when_it_enters_another_cell()
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 5);
        level.Bake();
        var chaser = level.Agent(new Vector3(-5, 0, 0), a => a.Speed = 3f);
        var nav = level.Navigation;

        int frames = 0, cellChanges = 0;
        var target = new Vector3(5, 0, -3);
        int previousCell = int.MinValue;
        float closest = float.PositiveInfinity;
        // StepUntil asks this before each step, so the target moves and the chaser gets its
        // destination first, and only then the world advances. The clearance is that of the
        // position after the previous step.
        level.StepUntil(() =>
        {
            target.Z += 1f * NavTestLevel.Frame; // the target strolls north at 1 m/s
            // The level's own grid: 10 is its half size, 0.25 its cell size. The target keeps x =
            // 5, so z alone tells the cell; the first z of about -2.983 gives 7.017 / 0.25 =
            // 28.07, cell 28.
            int cell = (int)MathF.Floor((target.Z + 10f) / 0.25f);
            if (cell != previousCell) { cellChanges++; previousCell = cell; }
            chaser.SetDestination(target);
            frames++;
            closest = MathF.Min(closest, level.ClearanceFromBoxes(chaser.Transform.Position));
            return NavTestLevel.FlatDistance(chaser.Transform.Position, target) < 0.3f;
        }, 900, "catching the target");

        Assert.True(closest >= NavTestLevel.AgentRadius - 1e-3f, $"the chaser came within {closest:0.000} m of the wall.");
        Assert.True(nav.PathsPlanned <= cellChanges, $"{nav.PathsPlanned} plans for {cellChanges} cells entered over {frames} frames.");
        // At 1 m/s the target needs 15 frames to cross a cell, so one plan per cell stays below
        // one in ten frames.
        Assert.True(nav.PathsPlanned < frames / 10, $"{nav.PathsPlanned} plans in {frames} frames.");
    }

    [Fact]
    public void A_destination_drifting_away_is_searched_again_every_half_metre_or_so()
    {
        var level = new NavTestLevel();
        level.Bake();
        // At this speed the agent covers less than 1.7 m of the 12 m in 101 frames, so it still
        // has a path whose last corner can be read at the end.
        var agent = level.Agent(new Vector3(-6, 0, 0), a => a.Speed = 1f);
        var nav = level.Navigation;

        // The destination creeps 2 m sideways, 2 cm a frame, while the agent walks toward it.
        for (int frame = 0; frame <= 100; frame++)
        {
            // Searching whenever the offset has passed 0.5 m happens at about z = 0, 0.52, 1.04
            // and 1.56, four times in all; the upper bound of six leaves room for searching a
            // little earlier.
            agent.SetDestination(new Vector3(6, 0, 0.02f * frame));
            level.Step();
        }
        // A search at the start, and again each time the destination is more than half a metre from the
        // one searched for: the path never follows a destination that wandered off far.
        Assert.InRange(nav.PathsPlanned, 4, 6);
        Assert.True(NavTestLevel.FlatDistance(agent.GetCorner(agent.CornerCount - 1), new Vector3(6, 0, 2)) <= nav.DestinationTolerance + 1e-4f);
    }

    /// <summary>
    /// The second destination is only 0.45 m from the first, so distance alone would let the old
    /// plan stand; the blocked line has to force the search. The pillar's south face is at z = 0.3,
    /// and the new straight line passes its corner at x = 1.65 with z = 0.10, leaving 0.20 m where
    /// 0.35 m is needed.
    /// </summary>
    [Fact]
    public void A_destination_drifting_behind_a_pillar_is_searched_for_instead_of_walked_to_straight()
    {
        var level = new NavTestLevel();
        level.Box("pillar", 1.5f, 0.45f, 0.3f, 0.3f);
        level.Bake();
        var start = new Vector3(-5, 0, -0.3f);
        var agent = level.Agent(start);
        var nav = level.Navigation;
        agent.SetDestination(new Vector3(2.5f, 0, -0.3f)); // straight along the pillar's south side
        Assert.Equal(1, agent.CornerCount);

        // 45 cm north: the straight line there would graze the pillar.
        agent.SetDestination(new Vector3(2.5f, 0, 0.15f));

        Assert.Equal(2, nav.PathsPlanned);
        var corners = new List<Vector3>();
        for (int i = 0; i < agent.CornerCount; i++) corners.Add(agent.GetCorner(i));
        Assert.True(level.PathClearance(start, corners) >= NavTestLevel.AgentRadius - 1e-3f, $"the path comes within {level.PathClearance(start, corners):0.000} m of the pillar.");
    }

    [Fact]
    public void A_new_destination_in_another_cell_is_planned_at_once()
    {
        var level = new NavTestLevel();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(3, 0, 0));
        level.Step(5);
        // The count is read with no step in between, so the plan has to be made inside this call.
        Assert.True(agent.SetDestination(new Vector3(-3, 0, 2)));
        Assert.Equal(2, level.Navigation.PathsPlanned);
        Assert.Equal(new Vector3(-3, 0, 2), agent.GetCorner(agent.CornerCount - 1));
    }

    /// <summary>Holds its object on a seat whenever it comes near, the way a bench seats a waiting client.</summary>
    private sealed class SeatHolder : Behaviour
    {
        public Vector3 Seat;
        public int HeldFrames;

        protected internal override void Update()
        {
            // Measured in space: with the seat 0.45 m up, a client on the floor is caught within
            // about 0.66 m horizontally. Free floor begins at z = 0.65, which is 0.55 m from the
            // seat, so the reach suffices.
            if (Vector3.Distance(Transform.Position, Seat) >= 0.8f) return;
            Transform.Position = Seat;
            HeldFrames++;
        }
    }

    [Fact]
    public void A_client_held_on_a_seat_inside_the_bench_margin_is_not_fought_over()
    {
        var level = new NavTestLevel();
        level.Box("bench", 0, 0, 3, 0.6f);
        level.Bake();
        var seat = new Vector3(0.5f, 0.45f, 0.1f);
        var client = level.Agent(new Vector3(0, 0, 4));
        var holder = client.GameObject.AddComponent<SeatHolder>(h => h.Seat = seat);

        int frame = 0;
        level.StepUntil(() => { client.SetDestination(seat); frame++; return holder.HeldFrames > 0; }, 600, "sitting down");
        int plans = level.Navigation.PathsPlanned;
        for (int i = 0; i < 120; i++)
        {
            client.SetDestination(seat);
            level.Step();
            Assert.Equal(seat, client.Transform.Position);
        }
        Assert.True(level.Navigation.PathsPlanned - plans <= 1, $"{level.Navigation.PathsPlanned - plans} plans while seated.");
        // The seat lies within the bench's outline, where no path can end, so the agent must drop
        // its path instead of walking off to the nearest free point.
        Assert.False(client.HasPath);
    }

    [Fact]
    public void Repeated_plans_between_the_same_cells_come_from_the_cache_from_the_third_on()
    {
        var level = new NavTestLevel();
        level.Box("reception desk", 0, 0, 4, 0.5f);
        level.Bake();
        var nav = level.Navigation;
        for (int i = 0; i < 5; i++)
        {
            // A new agent each time, so none can reuse a path of its own. Starts at x 0 to 0.04
            // and goals at x 0 to 0.08 fall in the same two cells.
            var client = level.Agent(new Vector3(0.01f * i, 0, -6), name: $"client {i}");
            client.SetDestination(new Vector3(0.02f * i, 0, 5));
        }
        Assert.Equal(5, nav.PathsPlanned);
        // The first search is not kept (most pairs of cells come up once); the second is.
        Assert.Equal(2, nav.PathSearches);
    }

    [Fact]
    public void A_route_walked_again_and_again_stays_cached_while_many_others_come_up_once()
    {
        var level = new NavTestLevel();
        level.Box("reception desk", 0, 0, 4, 0.5f);
        level.Bake();
        var nav = level.Navigation;
        var path = new List<Vector3>();
        // Clients come in by the door, each from a spot of its own in the same cell.
        var door = new Vector3(0.01f, 0, -6);
        var reception = new Vector3(0, 0, 5);
        var step = new Vector3(0.01f, 0, 0);
        nav.FindPath(door, reception, path);
        nav.FindPath(door + step, reception, path);

        // A trainer chasing a client across the floor: every search is for a new pair of cells.
        for (int i = 0; i < 700; i++)
            nav.FindPath(new Vector3(-9 + 0.25f * (i % 72), 0, -9 + 0.25f * (i / 72)), new Vector3(0.5f, 0, 6), path);

        // Read after the 700 other calls, whose starts reach only z = -6.75 and so stay out of the
        // door's cell at z = -6. The third door call must add nothing to it.
        int searches = nav.PathSearches;
        nav.FindPath(door + 2 * step, reception, path);
        Assert.Equal(searches, nav.PathSearches);
    }

    [Fact]
    public void A_plan_from_the_very_same_spot_to_the_very_same_place_is_the_plan_made_before()
    {
        static NavTestLevel Build()
        {
            var level = new NavTestLevel();
            level.Box("reception desk", 0, 0, 4, 0.5f);
            level.Box("treadmill", -4, 3, 1, 2);
            level.Bake();
            return level;
        }
        var a = Build();
        var b = Build();
        // The fixed seed repeats the same 200 pairs on each run. Coordinates are multiples of 0.25
        // from -9 to 8.75 and may fall inside furniture, so reaches is compared between the
        // worlds, not expected to be true.
        var random = new Random(3);
        var pairs = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 200; i++)
            pairs.Add((new Vector3(random.Next(-36, 36) * 0.25f, 0, random.Next(-36, 36) * 0.25f), new Vector3(random.Next(-36, 36) * 0.25f, 0, random.Next(-36, 36) * 0.25f)));
        var path = new List<Vector3>();
        var fresh = new List<Vector3>();
        // Every pair twice in one world (the second time from what it kept, unless another pair took its
        // slot) and once in another world right after a bake, when it keeps nothing.
        foreach (var (from, to) in pairs) a.Navigation.FindPath(from, to, path);
        int searches = a.Navigation.PathSearches;
        foreach (var (from, to) in pairs)
        {
            Assert.True(a.Navigation.FindPath(from, to, path, out bool reaches));
            b.Navigation.Rebake();
            Assert.True(b.Navigation.FindPath(from, to, fresh, out bool freshReaches));
            Assert.Equal(fresh, path);
            Assert.Equal(freshReaches, reaches);
        }
        Assert.True(a.Navigation.PathSearches - searches < pairs.Count / 2, $"{a.Navigation.PathSearches - searches} searches for {pairs.Count} plans made before.");
    }

    [Fact]
    public void A_cached_route_is_dropped_by_a_rebake_that_puts_furniture_across_it()
    {
        var level = new NavTestLevel();
        level.Box("wall", 0, 0, 0.4f, 6);
        level.Bake();
        var nav = level.Navigation;
        var path = new List<Vector3>();
        var from = new Vector3(-4, 0, 2);
        var to = new Vector3(4, 0, 2);
        // Three calls, so that the route is in the cache before the floor changes and the rebake
        // has something to drop.
        for (int i = 0; i < 3; i++) nav.FindPath(from, to, path);

        // It covers z 2.9 to 4.3 and overlaps the wall's end at z = 3, so no gap opens between
        // them and a way round the north must now pass beyond z = 4.65.
        level.Box("new locker", 0, 3.6f, 1f, 1.4f); // on the way round the wall's north end
        nav.Rebake();
        nav.FindPath(from, to, path);

        Assert.Equal(to, path[^1]);
        Assert.True(level.PathClearance(from, path) >= NavTestLevel.AgentRadius - 1e-3f, $"the path comes within {level.PathClearance(from, path):0.000} m of the furniture.");
    }
}
