/*
 * Checks the values that tweens write into transforms, interface elements, materials and plain
 * callbacks, and the arguments they refuse. A test builds a World, starts a tween through an
 * extension on its target or through world.Tweens, advances time with world.Step(Frames.Dt, n) and
 * then reads the target back. Sixty steps make one second, so 15 steps are a quarter of a
 * one-second tween. Tests that read a value midway set a linear ease or a known curve, which turns
 * the expected value into plain arithmetic. No world is shared between tests, so their order does
 * not matter.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Tweens;

public class TweenValueTests
{
    /// <summary>
    /// Picks the branch of StartLinear. Float has no case of its own and falls to the default
    /// branch, so a new member without a case would quietly run the Float tween.
    /// </summary>
    public enum Kind { Position, LocalPosition, LocalScale, AnchoredPosition, Alpha, MaterialColor, ImageColor, Float }

    /// <summary>Starts a linear one-second tween of <paramref name="kind"/> from 0 to 4 (alpha and colours: 0 to 1) and returns a reader.</summary>
    private static Func<float> StartLinear(World world, Kind kind)
    {
        // The parent stands at X 10 so that world and local positions differ. World X 0 is local X
        // -10, and a position tween that mixed up the two spaces would miss the expected 1, 2 and
        // 4.
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var obj = world.CreateObject("thing", parent.Transform);
        var t = obj.Transform;
        switch (kind)
        {
            case Kind.Position:
                // Without this the child would start at its parent's X of 10, and the quarter
                // value would be 8.5 instead of 1.
                t.Position = Vector3.Zero;
                t.TweenPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
                return () => t.Position.X;
            case Kind.LocalPosition:
                t.TweenLocalPosition(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
                return () => t.LocalPosition.Y;
            case Kind.LocalScale:
                // A new object has scale one, so the scale must be zeroed for the run to go from 0
                // to 4.
                t.LocalScale = Vector3.Zero;
                t.TweenLocalScale(new Vector3(4, 4, 4), 1f).SetEase(Ease.Linear);
                return () => t.LocalScale.Z;
            case Kind.AnchoredPosition:
                var rect = obj.AddComponent<RectElement>();
                rect.TweenAnchoredPosition(new Vector2(4, -4), 1f).SetEase(Ease.Linear);
                return () => rect.AnchoredPosition.X;
            case Kind.Alpha:
                var group = obj.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
                group.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
                return () => group.Alpha;
            case Kind.MaterialColor:
                var renderer = obj.AddComponent<MeshRenderer>();
                var material = new Material("skin", Color.Black);
                // Only red differs between black and red, so R runs from 0 to 1. The renderer is
                // passed as the owner because this material has not been put on one.
                material.TweenColor(Material.BaseColorProperty, Color.Red, 1f, renderer).SetEase(Ease.Linear);
                return () => material.BaseColor.R;
            case Kind.ImageColor:
                var image = obj.AddComponent<Image>(i => i.Color = Color.Clear);
                image.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
                return () => image.Color.A;
            default:
                // Lies outside the range 0 to 4, so a setter that is not called shows up as -1 and
                // cannot pass for a tweened value.
                float value = -1f;
                world.Tweens.Float(obj, 0f, 4f, 1f, v => value = v).SetEase(Ease.Linear);
                return () => value;
        }
    }

    /// <summary>
    /// For an end of 4 the reader must give 1 after 15 steps, 2 after 30 and 4 after 60. The start
    /// is not passed to these tweens, except for Float: it is whatever the target holds when the
    /// tween begins.
    /// </summary>
    [Theory]
    [InlineData(Kind.Position, 4f)]
    [InlineData(Kind.LocalPosition, 4f)]
    [InlineData(Kind.LocalScale, 4f)]
    [InlineData(Kind.AnchoredPosition, 4f)]
    [InlineData(Kind.Alpha, 1f)]
    [InlineData(Kind.MaterialColor, 1f)]
    [InlineData(Kind.ImageColor, 1f)]
    [InlineData(Kind.Float, 4f)]
    public void Each_kind_of_tween_moves_from_its_present_value_to_its_target(Kind kind, float end)
    {
        var world = new World();
        var read = StartLinear(world, kind);

        world.Step(Frames.Dt, 15);
        Assert.Equal(end * 0.25f, read(), 3);
        world.Step(Frames.Dt, 15);
        Assert.Equal(end * 0.5f, read(), 3);
        world.Step(Frames.Dt, 30);
        // Compared without a tolerance: the last step has to land on the target itself, not on a
        // sum of fractions close to it. The tween must also be gone from the active count within
        // that same step.
        Assert.Equal(end, read());
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Half the time gives 0.75, as a quadratic ease-out does: 1 - (1 - 0.5) * (1 - 0.5). A linear
    /// run would give 0.5, so the check tells the two apart.
    /// </summary>
    [Fact]
    public void Without_an_easing_a_tween_uses_the_default_one()
    {
        var world = new World();
        float value = 0;
        world.Tweens.Float(this, 0f, 1f, 1f, v => value = v);

        world.Step(Frames.Dt, 30);

        Assert.Equal(0.75f, value, 3);
    }

    /// <summary>
    /// The tween lasts 30 steps, so 15 steps are halfway. From 10 to 350 degrees the short way is
    /// -20, which puts the middle at 0; the long way would put it at 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 270f, -45f)]    // a quarter turn the short way, not three quarters
    [InlineData(10f, 350f, 0f)]     // through zero
    [InlineData(0f, 720f + 90f, 45f)] // never more than a turn: two extra turns are no turns
    public void Local_rotation_takes_the_shortest_path(float fromYaw, float toYaw, float halfwayYaw)
    {
        var world = new World();
        var t = world.CreateObject("door leaf").Transform;
        t.LocalRotation = Rotations.FromEulerDegrees(0, fromYaw, 0);
        t.TweenLocalRotation(Rotations.FromEulerDegrees(0, toYaw, 0), 0.5f).SetEase(Ease.Linear);

        world.Step(Frames.Dt, 15);
        var expected = Rotations.FromEulerDegrees(0, halfwayYaw, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees and the 0.99999 below about 0.5.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.LocalRotation)) > 0.9999f, $"halfway rotation {t.LocalEulerAngles}");
        world.Step(Frames.Dt, 15);
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEulerDegrees(0, toYaw, 0), t.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_its_delay_is_over()
    {
        var world = new World();
        var icon = world.CreateObject("icon").Transform;
        icon.Position = new Vector3(0, 0, 0);
        // The delay is 30 steps long. The icon is moved after 15 of them, while the tween is still
        // waiting.
        icon.TweenPosition(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        world.Step(Frames.Dt, 15);
        Assert.Equal(Vector3.Zero, icon.Position);   // waiting: the tween leaves it alone
        icon.Position = new Vector3(6, 0, 0);        // the hold moves it
        world.Step(Frames.Dt, 15 + 30);              // delay over, then half the run

        // The start is read as 6 when the delay ends, and half of the remaining 4 gives 8. A start
        // taken at the call would give 5.
        Assert.Equal(8f, icon.Position.X, 3);
    }

    /// <summary>
    /// The straight line climbs from 1 to 3, so it is at 2 in the middle. One jump of power 2 adds
    /// its full height there, giving 4. With two jumps the note is at 1.5 + 2 = 3.5 after a quarter
    /// and back on the line, at 2, in the middle.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 2f)]   // one jump: the apex at the middle
    [InlineData(2, 0.25f, 2f)]  // two jumps: apexes at a quarter and three quarters
    [InlineData(2, 0.5f, 0f)]   // and a landing at the middle
    public void A_jump_rises_power_above_the_straight_line(int jumps, float at, float height)
    {
        var world = new World();
        var note = world.CreateObject("note").Transform;
        note.Position = new Vector3(0, 1, 0);
        note.TweenJump(new Vector3(4, 3, 0), 2f, jumps, 1f).SetEase(Ease.Linear);

        // Rounded before the cast, because a cast alone would cut a product just below a whole
        // number down by one step.
        world.Step(Frames.Dt, (int)MathF.Round(at * 60));

        float line = 1 + 2 * at;
        Assert.Equal(4 * at, note.Position.X, 3);
        Assert.Equal(line + height, note.Position.Y, 3);
    }

    [Fact]
    public void A_jump_with_the_default_easing_ends_exactly_at_its_target()
    {
        // The coordinates have no exact float form and 0.3 seconds is 18 steps, so the exact
        // comparison passes only if the last step writes the target itself. Completion has to fall
        // on the 18th step too.
        var world = new World();
        var note = world.CreateObject("note").Transform;
        note.Position = new Vector3(0.1f, 0.7f, -0.3f);
        var target = new Vector3(1.3f, 0f, 2.9f);
        bool completed = false;
        note.TweenJump(target, 1f, 1, 0.3f).OnComplete(() => completed = true);

        world.Step(Frames.Dt, 18);

        Assert.True(completed);
        Assert.Equal(target, note.Position);
    }

    /// <summary>
    /// The curve's value is used as the fraction of the way from start to target without being
    /// clamped, so 1.5 goes half as far again beyond the target.
    /// </summary>
    [Fact]
    public void A_curve_is_stretched_over_the_tween_and_may_overshoot()
    {
        var world = new World();
        var label = world.CreateObject("label").Transform;
        // Keys over 0..2: up past the target and back to the start.
        var pop = new EasingCurve(new CurveKey(0, 0, 1.5f, 1.5f), new CurveKey(1, 1.5f, 0, 0), new CurveKey(2, 0, -1.5f, -1.5f));
        label.TweenLocalScale(new Vector3(2, 2, 2), 0.5f).SetEase(pop);

        world.Step(Frames.Dt, 15); // half of the tween = key time 1
        Assert.Equal(2.5f, label.LocalScale.X, 3); // 1 + (2 - 1) * 1.5
        world.Step(Frames.Dt, 15);
        Assert.Equal(Vector3.One, label.LocalScale); // a curve ending at 0 brings it back
    }

    /// <summary>
    /// The start is 0 and the target 4, so the expected end is 4 times the value of the last key: 1
    /// gives 4, 0 gives 0 and 0.5 gives 2. Two of the curves span no time at all, and they must
    /// still give an end value when stretched over the tween.
    /// </summary>
    public static TheoryData<string, EasingCurve, float> CurveEnds => new()
    {
        { "ending at 1", new EasingCurve(new CurveKey(0, 0), new CurveKey(0.8f, 1)), 4f },
        { "ending at 0", new EasingCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0)), 0f },
        { "a snap at its start", new EasingCurve(new CurveKey(0, 0), new CurveKey(0, 1)), 4f },
        { "one key", new EasingCurve(new CurveKey(0, 0.5f)), 2f },
    };

    [Theory]
    [MemberData(nameof(CurveEnds))]
    public void A_curves_last_key_gives_the_tweens_end_value(string curve, EasingCurve ease, float expected)
    {
        var world = new World();
        var t = world.CreateObject(curve).Transform;
        t.TweenLocalPosition(new Vector3(4, 0, 0), 0.5f).SetEase(ease);
        // The tween is 30 steps long; one step more reads the value that stays after it has ended.
        world.Step(Frames.Dt, 31);
        Assert.Equal(expected, t.LocalPosition.X, 5);
    }

    /// <summary>
    /// OnComplete is attached to the tween the call returns, so a tween that finished inside the
    /// call would be over before its callback existed. The scale is therefore still one after the
    /// call and changes in the next step.
    /// </summary>
    [Fact]
    public void A_zero_duration_tween_completes_at_the_next_step_not_inside_the_call()
    {
        var world = new World();
        var t = world.CreateObject("bar").Transform;
        int completions = 0;
        var tween = t.TweenLocalScale(new Vector3(3, 3, 3), 0f).OnComplete(() => completions++);

        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(tween.IsActive);
        world.Step(Frames.Dt);

        Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// A negative duration is refused, while zero is accepted by the test above. Assert.Throws
    /// wants the exact exception type, so a change of type breaks this test even if the message
    /// stays the same.
    /// </summary>
    [Fact]
    public void Bad_durations_and_missing_properties_are_refused_with_the_target_named()
    {
        var world = new World();
        var t = world.CreateObject("door").Transform;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, -1f));
        Assert.Contains("'door'", error.Message);
        var material = new Material("skin", Color.White);
        var owner = world.CreateObject("body").AddComponent<MeshRenderer>();
        var missing = Assert.Throws<ArgumentException>(() => material.TweenColor("_Emission", Color.Red, 1f, owner));
        Assert.Contains("_Emission", missing.Message);
    }

    /// <summary>
    /// The entries are functions because the target has to be created in the test's own world, and
    /// some entries add a component to it first. A default quaternion has length zero and so cannot
    /// be normalised to a rotation. The material is named door as well, to suit the shared check of
    /// the message.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>> TargetsThatAreNotNumbers => new()
    {
        { "position", t => t.TweenPosition(new Vector3(float.NaN, 0, 0), 1f) },
        { "local position", t => t.TweenLocalPosition(new Vector3(0, float.PositiveInfinity, 0), 1f) },
        { "local scale", t => t.TweenLocalScale(new Vector3(1, 1, float.NaN), 1f) },
        { "jump", t => t.TweenJump(new Vector3(float.NaN, 0, 0), 1f, 1, 1f) },
        { "rotation with no length", t => t.TweenLocalRotation(default, 1f) },
        { "rotation of NaN", t => t.TweenLocalRotation(new Quaternion(float.NaN, 0, 0, 1), 1f) },
        { "anchored position", t => t.GameObject.AddComponent<RectElement>().TweenAnchoredPosition(new Vector2(float.NaN, 0), 1f) },
        { "float end", t => t.GameObject.World.Tweens.Float(t, 0f, float.NaN, 1f, v => t.LocalPosition = new Vector3(v, 0, 0)) },
        { "float start", t => t.GameObject.World.Tweens.Float(t, float.NaN, 1f, 1f, v => t.LocalPosition = new Vector3(v, 0, 0)) },
        { "alpha", t => t.GameObject.AddComponent<CanvasGroup>().TweenAlpha(float.NaN, 1f) },
        { "image colour", t => t.GameObject.AddComponent<Image>().TweenColor(new Color(1, float.NaN, 1), 1f) },
        { "material colour", t => new Material("door", Color.White).TweenColor(Material.BaseColorProperty, new Color(1, 1, 1, float.PositiveInfinity), 1f, t.GameObject.AddComponent<MeshRenderer>()) },
    };

    // A NaN reaching a transform stays there: the door would vanish from the scene and every query about it.
    [Theory]
    [MemberData(nameof(TargetsThatAreNotNumbers))]
    public void A_target_that_is_not_a_finite_value_is_refused_naming_the_object(string what, Func<Transform, Tween> start)
    {
        var world = new World();
        var t = world.CreateObject("door").Transform;

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the entries
        // need not agree on one type.
        var error = Assert.ThrowsAny<ArgumentException>(() => start(t));
        Assert.Contains("'door'", error.Message);
        // Runs past the one-second duration, so a tween that was registered before the refusal
        // would have had time to write its value.
        world.Step(Frames.Dt, 70);
        Assert.Equal(0, world.Tweens.ActiveCount);
        // One sum covers three values, since a NaN or an infinity in a term leaves the sum not
        // finite.
        Assert.True(float.IsFinite(t.LocalPosition.X + t.LocalScale.Y + t.LocalRotation.W), $"{what}: the door ended at {t.LocalPosition}, {t.LocalScale}, {t.LocalRotation}");
    }

    /// <summary>
    /// C# lets any number be cast to an enum, so 99 can only be caught at run time. The curves are
    /// built inside the action, but the message must name the door, which only the tween knows.
    /// </summary>
    public static TheoryData<string, Action<Tween>> UnusableEasings => new()
    {
        { "an easing number with no easing", t => t.SetEase((Ease)99) },
        { "a curve key with a NaN in-tangent", t => t.SetEase(new EasingCurve(new CurveKey(0, 0), new CurveKey(1, 1, float.NaN, 0))) },
        { "a curve key with a NaN out-tangent", t => t.SetEase(new EasingCurve(new CurveKey(0, 0, 0, float.NaN), new CurveKey(1, 1))) },
    };

    // Refused where it is set, naming the tween: taken, it would stop every later frame or put NaN in the door's pose.
    [Theory]
    [MemberData(nameof(UnusableEasings))]
    public void An_easing_that_cannot_be_evaluated_is_refused_naming_the_tween_and_it_runs_on_with_its_easing(string what, Action<Tween> setEase)
    {
        var world = new World();
        var t = world.CreateObject("door").Transform;
        // Linear is set first so that a kept easing can be recognised: after 30 steps it gives 2,
        // while the default easing would give 3.
        var tween = t.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);

        var error = Assert.ThrowsAny<ArgumentException>(() => setEase(tween));
        Assert.Contains("'door'", error.Message);
        world.Step(Frames.Dt, 30);
        Assert.True(float.IsFinite(t.LocalPosition.X), $"{what}: the door stands at {t.LocalPosition}");
        Assert.Equal(2f, t.LocalPosition.X, 1);
        world.Step(Frames.Dt, 31);
        Assert.Equal(4f, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// No owner is passed here: the tween finds its world through the renderer that holds the
    /// material. White to red takes green from 1 to 0, hence 0.5 after half a second. The 40 steps
    /// after the destruction outlast the 30 that remained, so the missing completion is due to the
    /// destroyed renderer.
    /// </summary>
    [Fact]
    public void A_material_tween_runs_in_the_world_of_the_renderer_holding_it_and_ends_with_it()
    {
        var world = new World();
        var body = world.CreateObject("client").AddComponent<MeshRenderer>();
        var skin = new Material("skin", Color.White);
        body.SetMaterials(new List<Material> { skin });
        bool completed = false;

        skin.TweenColor(Material.BaseColorProperty, Color.Red, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        world.Step(Frames.Dt, 30);
        Assert.Equal(0.5f, skin.BaseColor.G, 3);
        world.Destroy(body.GameObject);
        world.Step(Frames.Dt, 40);

        Assert.False(completed);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// No renderer holds this material, so its world can only come from the frame loop that is
    /// running when the tween starts. The same call made outside a step has no world to find and
    /// throws, naming the material.
    /// </summary>
    [Fact]
    public void A_loose_material_tween_started_on_the_frame_loop_finds_its_world()
    {
        var world = new World();
        var material = new Material("flash", Color.White);
        var probe = world.CreateObject("view").AddComponent<FrameProbe>();
        probe.AtUpdate[1] = () => material.TweenColor(Material.BaseColorProperty, Color.Red, 0.5f);

        // The tween takes 30 steps; the extra one leaves room for the step in which the probe
        // starts it.
        world.Step(Frames.Dt, 31);

        Assert.Equal(Color.Red, material.BaseColor);
        var error = Assert.Throws<InvalidOperationException>(() => material.TweenColor(Material.BaseColorProperty, Color.Blue, 1f));
        Assert.Contains("'flash'", error.Message);
    }
}
