/*
 * Checks the easing functions and keyed curves as plain calculations, without a World or any
 * frames. Easings.Evaluate is compared with known values at chosen points and at its ends, and
 * EasingCurve is tested for interpolation, for holding its end values and for refusing unsorted
 * keys.
 */
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Tweens;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]  // first landing at 1/2.75
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]      // first crossing of the end value
    // Off the midpoint, where every in-out easing gives 0.5 and could not tell one curve from another.
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]  // dips below the start
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]    // below the start
    public void Named_easings_give_known_values(Ease ease, float t, float expected)
    {
        // Compared to four decimals. For example, InOutQuad at 0.25 is 2 × 0.25² = 0.125, and at
        // 0.75 it mirrors that as 1 - 0.125 = 0.875.
        Assert.Equal(expected, Easings.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_easing_starts_at_exactly_0_and_ends_at_exactly_1()
    {
        // Walks the enum itself, so a newly added easing is covered without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // No tolerance is given, so a formula that only comes close is not enough. InExpo as
            // 2^(10t - 10) would give about 0.001 at 0, so the ends need exact handling.
            Assert.Equal(0f, Easings.Evaluate(ease, 0f));
            Assert.Equal(1f, Easings.Evaluate(ease, 1f));
            // Progress beyond the end is held at 1, even for easings that overshoot on the way.
            Assert.Equal(1f, Easings.Evaluate(ease, 1.5f));
        }
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Ease.Default);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]   // linear first segment: slope 1
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]   // back down
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]       // holds the last value
    [InlineData(-1f, 0f)]      // holds the first value
    public void A_curve_interpolates_between_its_keys(float time, float expected)
    {
        // The middle key arrives with slope 1 and leaves with slope -1, which makes a sharp peak
        // between two straight segments.
        var curve = new EasingCurve(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, -1), new CurveKey(2, 0, -1, -1));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_curve_with_flat_tangents_eases_in_and_out()
    {
        var curve = new EasingCurve(new CurveKey(0, 0), new CurveKey(1, 1));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // With s = 0.25 that is 0.1875 - 0.03125 = 0.15625; keys made without tangents are flat.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5); // 3s² - 2s³
    }

    [Fact]
    public void Unsorted_keys_are_refused_with_a_clear_error()
    {
        var curve = new EasingCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(0.3f, 0));
        // The constructor accepts unsorted keys; the check is made by Validate. Keys are numbered
        // from zero in the message, so key 2 is the third one.
        var error = Assert.Throws<ArgumentException>(curve.Validate);
        Assert.Contains("key 2 at 0.3", error.Message);
    }
}
