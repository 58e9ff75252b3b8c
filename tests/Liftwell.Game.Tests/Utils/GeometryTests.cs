/*
 * Fixes the rules of the angle, line, vector and throwing helpers by worked values. Angles are in
 * degrees unless a flag says radians, and the ground plane is XZ with Y up. The throw tests don't
 * compare against stored velocities: they fly the projectile with the returned velocity and check
 * where it lands. Float results are compared to a few decimals, except where the exact value is
 * part of the rule.
 */
using System.Numerics;

namespace Liftwell.Game.Tests.Utils;

public sealed class GeometryTests
{
    /// <summary>
    /// Whole turns are added or taken away until the angle lies from 0 up to but not including 360.
    /// For example, -730 plus three turns is 350, and 360 itself becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 10f)]
    [InlineData(360f, 0f)]
    [InlineData(370f, 10f)]
    [InlineData(-10f, 350f)]
    [InlineData(720f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-730f, 350f)]
    public void Clamp0360_wraps_into_a_single_turn(float angle, float expected) =>
        Assert.Equal(expected, angle.Clamp0360(), 3);

    // Just below a whole turn, the wrapped angle rounds to 360 itself, which is the turn's start.
    [Theory]
    [InlineData(-1e-6f)]
    [InlineData(-1e-5f)]
    [InlineData(-1e-30f)]
    [InlineData(-float.Epsilon)]
    public void Clamp0360_of_a_hair_below_a_whole_turn_stays_below_360(float angle) =>
        Assert.Equal(0f, angle.Clamp0360());

    /// <summary>
    /// The window repeats every 360 degrees, and the angle goes to the nearest edge of any repeat.
    /// From 200, the edge at 330 is 130 away and the one at 30 is 170 away, so the result is 330.
    /// From 270 with a window of 10 to 80, the next repeat starts at 370, which is nearer than 80.
    /// An angle already inside a repeat is returned unchanged, as 725 is, without being wrapped.
    /// </summary>
    [Theory]
    [InlineData(350f, -30f, 30f, 350f)]
    [InlineData(200f, -30f, 30f, 330f)]
    [InlineData(100f, -30f, 30f, 30f)]
    [InlineData(0f, -30f, 30f, 0f)]
    [InlineData(-100f, -30f, 30f, -30f)]
    [InlineData(725f, -30f, 30f, 725f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(270f, 10f, 80f, 370f)]
    public void ClampAngle_clamps_into_the_window_on_the_nearest_turn(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, angle.ClampAngle(min, max), 3);

    [Fact]
    public void ClampAngle_refuses_a_window_whose_min_exceeds_its_max() =>
        Assert.Throws<ArgumentException>(() => 10f.ClampAngle(30f, -30f));

    /// <summary>
    /// The order of the two ends doesn't matter for the size of the arc: 340 to 20 is the 40
    /// degrees through 0, not the 320 the other way round.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 30f, true)]
    [InlineData(180f, -30f, 30f, false)]
    [InlineData(350f, 340f, 20f, true)]
    [InlineData(340f, 340f, 20f, true)]   // ends included
    [InlineData(20f, 340f, 20f, true)]
    [InlineData(30f, 340f, 20f, false)]
    [InlineData(90f, 0f, 180f, true)]     // half a turn: either side counts
    [InlineData(-90f, 0f, 180f, true)]
    [InlineData(700f, -30f, 30f, true)]   // 700 is −20
    public void IsAngleBetween_tests_the_shorter_arc(float angle, float a, float b, bool expected) =>
        Assert.Equal(expected, angle.IsAngleBetween(a, b));

    /// <summary>
    /// The first line runs along X and the second along Z at x = 3, so they meet at (3, 0, 0). That
    /// is three steps along the first and two along the second, which shows that the lines reach
    /// beyond their direction vectors.
    /// </summary>
    [Fact]
    public void Lines_crossing_in_the_floor_plane_meet_at_their_crossing()
    {
        bool hit = GeometryExtensions.LineLineIntersection(out var point,
            new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f),
            new Vector3(3f, 0f, -2f), new Vector3(0f, 0f, 1f));

        Assert.True(hit);
        Assert.Equal(new Vector3(3f, 0f, 0f), point);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Misses => new()
    {
        // parallel
        { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(2, 0, 0) },
        // skew: one line lifted off the other's plane
        { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 1, -2), new Vector3(0, 0, 1) },
        // coplanar in a tilted plane, off zero only through rounding: counts as skew
        { new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.7f, 0.3f, 0.1f), new Vector3(0.1f, 0.2f, 0.3f) + new Vector3(0.7f, 0.3f, 0.1f) * 0.37f - new Vector3(0.2f, 0.9f, 0.4f) * 0.53f, new Vector3(0.2f, 0.9f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Parallel_and_skew_lines_do_not_meet(Vector3 p1, Vector3 v1, Vector3 p2, Vector3 v2)
    {
        Assert.False(GeometryExtensions.LineLineIntersection(out var point, p1, v1, p2, v2));
        // A miss must also set the out point to zero, so callers never see a half-computed value.
        Assert.Equal(Vector3.Zero, point);
    }

    /// <summary>
    /// Counter-clockwise means from X towards Y: (1, 0) turned by 90 degrees is (0, 1). Turning (1,
    /// 1) by 45 keeps its length, the root of 2, and puts it on the Y axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, false, 0f, 1f)]
    [InlineData(1f, 0f, -90f, false, 0f, -1f)]
    [InlineData(0f, 2f, 180f, false, 0f, -2f)]
    [InlineData(1f, 0f, MathF.PI / 2, true, 0f, 1f)]
    [InlineData(1f, 1f, 45f, false, 0f, 1.4142135f)]
    public void RotateBy_turns_counter_clockwise(float x, float y, float angle, bool radians, float ex, float ey)
    {
        var r = new Vector2(x, y).RotateBy(angle, radians);
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
    }

    [Fact]
    public void Component_setters_and_ground_plane_flattenings()
    {
        var v2 = new Vector2(1f, 2f);
        var v3 = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector2(9f, 2f), v2.SetX(9f));
        Assert.Equal(new Vector2(1f, 9f), v2.SetY(9f));
        Assert.Equal(new Vector3(9f, 2f, 3f), v3.SetX(9f));
        Assert.Equal(new Vector3(1f, 9f, 3f), v3.SetY(9f));
        Assert.Equal(new Vector3(1f, 2f, 9f), v3.SetZ(9f));
        Assert.Equal(new Vector3(1f, 0f, 3f), v3.Vector3XZ());
        Assert.Equal(new Vector3(1f, 0f, 2f), v3.Vector3XYtoXZ());
        Assert.Equal(new Vector3(1f, 0f, 2f), v2.Vector2ToVector3XZ());
        // The helpers in Utility.Vector3Extensions must give the same results as the ones above,
        // so a change to one set has to be made in the other.
        Assert.Equal(v3.Vector3XZ(), Utility.Vector3Extensions.Vector3XZ(v3));
        Assert.Equal(v3.Vector3XYtoXZ(), Utility.Vector3Extensions.Vector3XYtoXZ(v3));
        Assert.Equal(v2.Vector2ToVector3XZ(), Utility.Vector3Extensions.Vector2ToVector3XZ(v2));
    }

    /// <summary>
    /// The offsets 0.6 and 0.8 form a unit direction, so the target is exactly distance away on the
    /// ground. For 10 the speed is the root of 98.1, about 9.9. No gravity is passed, so this also
    /// fixes the default at 9.81.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(2.5f)]
    public void A_45_degree_throw_at_equal_height_has_speed_root_of_distance_times_g(float distance)
    {
        var source = new Vector3(1f, 2f, 3f);
        var target = source + new Vector3(distance * 0.6f, 0f, distance * 0.8f);

        var v = source.CalcBallisticVelocityVector(target, 45f);

        Assert.Equal(MathF.Sqrt(distance * 9.81f), v.Length(), 3);
        // At 45 degrees the upward speed equals the speed along the ground.
        Assert.Equal(v.Y, new Vector2(v.X, v.Z).Length(), 3);
    }

    public static TheoryData<Vector3, Vector3, float> Throws => new()
    {
        { new Vector3(0, 0, 0), new Vector3(10, 0, 0), 30f },
        { new Vector3(0, 0, 0), new Vector3(6, 2, 8), 45f },     // target higher
        { new Vector3(0, 5, 0), new Vector3(-3, 0, 4), 20f },    // target lower
        { new Vector3(2, 1, 2), new Vector3(2.5f, 3, 2), 80f },  // steep lob onto a shelf
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_projectile_launched_with_the_velocity_lands_on_its_target(Vector3 source, Vector3 target, float angle)
    {
        var gravity = new Vector3(0f, -9.81f, 0f);
        var v = source.CalcBallisticVelocityVector(target, angle, gravity);

        var horizontal = new Vector2(v.X, v.Z);
        float distance = new Vector2(target.X - source.X, target.Z - source.Z).Length();
        // Horizontal speed is constant in flight, so ground distance divided by it gives the
        // moment of landing. The position at that moment must be the target, height included.
        float time = distance / horizontal.Length();
        var landing = source + v * time + 0.5f * gravity * time * time;

        Assert.Equal(angle, MathF.Atan2(v.Y, horizontal.Length()) * 180f / MathF.PI, 2);
        Assert.True(Vector3.Distance(target, landing) < 1e-3f, $"landed at {landing}, not {target}");
    }

    /// <summary>
    /// Without gravity a 45 degree throw would be 10 up after 10 along, so a target 20 up can't be
    /// hit at any speed. A flat throw can't come back to its own height, and a vertical one never
    /// moves sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 45f)]    // straight above
    [InlineData(10f, 20f, 0f, 45f)]   // above the 45° line
    [InlineData(10f, 0f, 0f, 0f)]     // flat launch
    [InlineData(10f, 0f, 0f, 90f)]
    public void Unreachable_throws_are_refused(float dx, float dy, float dz, float angle) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Vector3.Zero.CalcBallisticVelocityVector(new Vector3(dx, dy, dz), angle));

    /// <summary>
    /// The ground distance is zero here too, as in the refused throw straight up, so this case has
    /// to be told apart by its height being equal as well.
    /// </summary>
    [Fact]
    public void A_throw_onto_its_own_source_needs_no_velocity() =>
        Assert.Equal(Vector3.Zero, Vector3.One.CalcBallisticVelocityVector(Vector3.One, 45f));
}
