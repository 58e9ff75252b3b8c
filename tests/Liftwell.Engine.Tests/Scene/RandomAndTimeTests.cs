/*
 * Checks a world's random source and its clock. The random tests use fixed seeds and many draws,
 * so their tolerances meet the same numbers on each run; they look at bounds, even spread and
 * replay from a seed. The clock tests step a world by hand and compare scaled with unscaled time.
 * They also check that a refused time value leaves the frame count and waiting code untouched.
 */
using Liftwell.Engine.Randomness;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

public class RandomAndTimeTests
{
    /// <summary>
    /// The last row is as wide as int allows: max - min is 4294967295, which does not fit in an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_are_half_open_and_every_value_comes_up(int min, int max)
    {
        var random = new WorldRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Full coverage is expected only of narrow ranges: -5 to 5 holds ten values. In int
        // arithmetic the widest row would wrap to -1 and wrongly pass this test for narrowness,
        // hence the long.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    /// <summary>
    /// An equal pair and a reversed pair both return min instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) => Assert.Equal(min, new WorldRandom().Range(min, max));

    [Fact]
    public void Float_ranges_stay_inside_their_bounds_and_spread_across_them()
    {
        var random = new WorldRandom(3);
        float lo = float.MaxValue, hi = float.MinValue, sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            float v = random.Range(2f, 4f);
            Assert.InRange(v, 2f, 4f);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v); sum += v;
            // 0.99999994 is the largest float below 1, so this says that 1 itself never comes up
            // here.
            Assert.InRange(random.Value01(), 0f, 0.99999994f);
            Assert.True(random.InsideUnitCircle().Length() <= 1.0001f);
            Assert.Equal(1f, random.OnUnitSphere().Length(), 3);
        }
        // With an even spread over a width of 2, about 50 of the 10000 draws fall within 0.01 of
        // each bound.
        Assert.True(lo < 2.01f && hi > 3.99f);
        Assert.Equal(3f, sum / 10000, 1);
    }

    // A disc point drawn at an even radius (or a sphere point at an even height) would still lie inside the disc
    // (on the sphere), but crowd the middle (the poles): a quarter of the disc's area lies within half its radius,
    // and a sphere's heights are spread evenly from -1 to 1.
    [Fact]
    public void Disc_and_sphere_points_are_spread_evenly_over_the_area()
    {
        var random = new WorldRandom(5);
        const int draws = 10000;
        int innerDisc = 0, upper = 0, band = 0;
        var discSum = System.Numerics.Vector2.Zero;
        var sphereSum = System.Numerics.Vector3.Zero;
        for (int i = 0; i < draws; i++)
        {
            var d = random.InsideUnitCircle();
            discSum += d;
            if (d.Length() < 0.5f) innerDisc++;
            var s = random.OnUnitSphere();
            sphereSum += s;
            if (s.Z > 0f) upper++;
            if (MathF.Abs(s.Z) < 0.5f) band++;
        }
        // An even radius would put about half of the points here instead of a quarter.
        Assert.InRange(innerDisc / (float)draws, 0.23f, 0.27f);
        Assert.InRange((discSum / draws).Length(), 0f, 0.03f);
        Assert.InRange(upper / (float)draws, 0.48f, 0.52f);
        // Heights from -0.5 to 0.5 are half of the span from -1 to 1. An evenly drawn polar angle
        // would give only about a third.
        Assert.InRange(band / (float)draws, 0.48f, 0.52f);
        Assert.InRange((sphereSum / draws).Length(), 0f, 0.03f);
    }

    // Seed 19454011 draws the top of the float scale first; with these bounds the plain interpolation
    // min + (max - min) * 1 rounds to a value just beyond the far bound.
    [Theory]
    [InlineData(-48.986195f, -7.312715E-05f)]
    [InlineData(36.439526f, 9.616613E-05f)]
    [InlineData(2f, 4f)]
    public void A_draw_at_the_top_of_the_scale_gives_the_far_bound_itself(float min, float max)
    {
        // The case rests on the first draw of this seed, so nothing may be drawn before it, and a
        // changed draw sequence needs a new seed.
        var random = new WorldRandom(19454011);
        Assert.Equal(max, random.Range(min, max));
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_and_another_seed_does_not()
    {
        static int[] Draw(WorldRandom r) => Enumerable.Range(0, 50).Select(_ => r.Range(0, 1000)).ToArray();
        var a = new World(seed: 42);
        var b = new World(seed: 42);
        var c = new World(seed: 43);
        var first = Draw(a.Random);
        Assert.Equal(first, Draw(b.Random));
        Assert.NotEqual(first, Draw(c.Random));
        // The generator has already given fifty values, so an equal second run shows that
        // reseeding goes back to the start.
        a.Random.Reseed(42);
        Assert.Equal(first, Draw(a.Random));
        Assert.Equal(42, a.Random.Seed);
    }

    [Fact]
    public void The_time_scale_scales_game_time_but_not_real_time()
    {
        var world = new World();
        world.Step(0.1f);
        world.Time.TimeScale = 0.5f;
        world.Step(0.1f);
        Assert.Equal(0.05f, world.Time.DeltaTime, 5);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
        world.Time.TimeScale = 0f;
        world.Step(0.1f, 3);
        Assert.Equal(0f, world.Time.DeltaTime);
        // Game time is 0.1 at full scale, plus 0.05 at half scale, plus three frames of nothing.
        // Real time is five frames of 0.1.
        Assert.Equal(0.15, world.Time.Time, 5);
        Assert.Equal(0.5, world.Time.UnscaledTime, 5);
        Assert.Equal(5, world.Time.FrameCount);
    }

    /// <summary>
    /// NaN has its own row because a plain "less than zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Negative_or_nan_time_values_are_refused(float bad)
    {
        var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(bad));
        Assert.Equal(0, world.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_refused_frame_runs_none_of_the_frame_loop(float bad)
    {
        var world = new World();
        var answer = new TaskCompletionSource();
        bool resumed = false;
        async void AwaitAnswer()
        {
            await answer.Task;
            resumed = true;
        }
        var asker = world.CreateObject("asker").AddComponent<Probe>(p => p.OnUpdateDo = _ => AwaitAnswer());
        world.Step(1f / 60);
        // The answer is about to be set, so another Update would run straight through the await
        // and set the flag itself, hiding whether the waiting code was resumed.
        asker.Enabled = false;
        answer.SetResult(); // the awaiting code waits for the frame loop

        // The refusal must come before waiting code is resumed; the next good frame then resumes
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(bad));
        Assert.False(resumed);
        world.Step(1f / 60);
        Assert.True(resumed);
    }

    [Fact]
    public void An_infinite_time_scale_is_refused_and_a_still_frame_keeps_game_time_a_number()
    {
        var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = float.PositiveInfinity);

        // An infinite scale times a frame of length zero would be NaN, and game time would stay
        // NaN after adding it.
        world.Step(0f);
        world.Step(0.1f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.1, world.Time.Time, 5);
    }

    [Fact]
    public void An_endless_frame_while_the_clock_is_still_leaves_game_time_where_it_was()
    {
        var world = new World();
        world.Step(0.1f);
        world.Time.TimeScale = 0f;
        // Infinity times a scale of zero is NaN in plain arithmetic, so the product cannot simply
        // be added to game time.
        world.Step(float.PositiveInfinity);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(0.1, world.Time.Time, 5);

        // A delay asked for afterwards still ends on time once the clock runs again.
        var delay = world.Tasks.Delay(500);
        world.Time.TimeScale = 1f;
        // Four frames make 0.4 seconds of the 500 milliseconds; the fifth completes them.
        world.Step(0.1f, 4);
        Assert.False(delay.IsCompleted);
        world.Step(0.1f);
        Assert.True(delay.IsCompletedSuccessfully);
    }
}
