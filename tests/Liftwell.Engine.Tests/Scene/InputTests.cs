/*
 * Checks how raw input set between frames turns into what a frame reads: keys, joystick and
 * pointer. The tests call the setters on the world's input, step the world, and then read the
 * state or the reports gathered by bound callbacks. The setters alone are not enough, since
 * presses, releases and joystick reports are worked out per step.
 */
using System.Numerics;
using Liftwell.Engine.Input;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

public class InputTests
{
    private readonly World world = new();
    private InputState Input => world.Input;

    [Fact]
    public void Key_down_is_true_only_in_the_first_frame_a_key_is_held_and_key_up_in_the_frame_it_is_let_go()
    {
        var frames = new List<(bool held, bool down, bool up)>();
        // Samples the three key queries inside the update hook, which gives one row per frame: one
        // idle, three held, one for the release and one idle again.
        world.CreateObject("reader").AddComponent<Probe>(p => p.OnUpdateDo = _ => frames.Add((Input.GetKey(Key.Space), Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space))));
        world.Step(Frame);
        Input.SetKey(Key.Space, true);
        world.Step(Frame, 3);
        Input.SetKey(Key.Space, false);
        world.Step(Frame, 2);

        Assert.Equal(new[]
        {
            (false, false, false), (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false),
        }, frames);
    }

    /// <summary>
    /// Both changes arrive before the step, so the key is already up when the frame begins. The
    /// press must still last that whole frame, and the release moves to the next one.
    /// </summary>
    [Fact]
    public void A_key_tapped_between_two_frames_still_counts_as_pressed_for_one_frame()
    {
        Input.SetKey(Key.Escape, true);
        Input.SetKey(Key.Escape, false);
        world.Step(Frame);
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        world.Step(Frame);
        Assert.False(Input.GetKey(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));
        world.Step(Frame);
        Assert.False(Input.GetKeyUp(Key.Escape));
    }

    /// <summary>
    /// Setting such a key must neither throw nor index outside the table; it simply has no effect.
    /// </summary>
    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Count)]
    [InlineData((Key)(-3))]
    public void Keys_outside_the_table_read_as_up(Key key)
    {
        Input.SetKey(key, true);
        world.Step(Frame);
        Assert.False(Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key));
    }

    /// <summary>
    /// The first frame reports nothing because the stick was not yet held. Of the two readings
    /// before the next step only 0.5 survives, and it is reported twice because two frames pass.
    /// </summary>
    [Fact]
    public void The_joystick_is_reported_once_per_frame_while_held_with_its_latest_deflection()
    {
        var reports = new List<Vector2>();
        Input.BindJoystick(reports.Add);
        world.Step(Frame);
        Input.SetJoystick(new Vector2(0.2f, 0), held: true);
        Input.SetJoystick(new Vector2(0.5f, 0), held: true);
        world.Step(Frame, 2);
        Input.SetJoystick(Vector2.Zero, held: true); // held still at the centre: still reported
        world.Step(Frame);
        Input.ReleaseJoystick();
        world.Step(Frame, 2);

        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero }, reports);
        Assert.False(Input.JoystickHeld);
    }

    /// <summary>
    /// (3, 4) has length 5 and shrinks to (0.6, 0.8), while (0.3, 0.4) is short enough to stay as
    /// it is. A NaN or infinite part gives zero. The squares of 3e37 and 4e37 overflow a float, so
    /// a plainly computed length would be infinite and the direction lost.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.6f, 0.8f)]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(float.NaN, 1, 0, 0)]
    [InlineData(float.PositiveInfinity, 1, 0, 0)]
    [InlineData(0, float.NegativeInfinity, 0, 0)]
    [InlineData(3e37f, 4e37f, 0.6f, 0.8f)]
    [InlineData(-2e38f, 0, -1, 0)]
    public void Deflections_are_at_most_one_long_and_never_nan(float x, float y, float ex, float ey)
    {
        Input.SetJoystick(new Vector2(x, y), held: true);
        world.Step(Frame);
        // A NaN result fails here too, because comparing NaN with a number is false.
        Assert.True(Vector2.Distance(new Vector2(ex, ey), Input.Joystick) < 1e-5f, Input.Joystick.ToString());
    }

    [Fact]
    public void A_failing_joystick_callback_is_logged_and_the_others_still_hear_it()
    {
        int heard = 0;
        // Bound first, so that the counting callback is reached only if the exception is
        // contained.
        Input.BindJoystick(_ => throw new InvalidOperationException("bad stick"));
        Input.BindJoystick(_ => heard++);
        Input.SetJoystick(Vector2.UnitX, held: true);
        world.Step(Frame);
        Assert.Equal(1, heard);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void An_unbound_joystick_callback_hears_nothing_more()
    {
        int heard = 0;
        // Kept in a variable so that the same delegate goes to both bind and unbind.
        Action<Vector2> callback = _ => heard++;
        Input.BindJoystick(callback);
        Input.SetJoystick(Vector2.UnitX, held: true);
        world.Step(Frame);
        Input.UnbindJoystick(callback);
        world.Step(Frame);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_stick_that_is_not_held_reads_as_no_deflection()
    {
        var reports = new List<Vector2>();
        Input.BindJoystick(reports.Add);
        Input.SetJoystick(new Vector2(0.5f, 0.5f), held: true);
        world.Step(Frame);
        // The held flag wins over the vector: the 0.7 is neither readable nor reported.
        Input.SetJoystick(new Vector2(0.7f, 0), held: false); // let go with the last reading still in hand
        world.Step(Frame);

        Assert.False(Input.JoystickHeld);
        Assert.Equal(Vector2.Zero, Input.Joystick);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f) }, reports);
    }

    /// <summary>
    /// The null is refused at once, and the three clean frames show that the callback bound earlier
    /// goes on working.
    /// </summary>
    [Fact]
    public void A_missing_joystick_callback_is_refused_when_it_is_bound()
    {
        int heard = 0;
        Input.BindJoystick(_ => heard++);
        Assert.Throws<ArgumentNullException>(() => Input.BindJoystick(null!));
        Input.SetJoystick(Vector2.UnitX, held: true);
        world.Step(Frame, 3);
        Assert.Equal(3, heard);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// One call plays out over two steps: pressed and down in the first, released in the second,
    /// and nothing left in the third.
    /// </summary>
    [Fact]
    public void A_click_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        Input.Click(new Vector2(40, 30));
        world.Step(Frame);
        Assert.True(Input.PointerPressed && Input.PointerDown);
        Assert.Equal(new Vector2(40, 30), Input.PointerPosition);
        world.Step(Frame);
        Assert.True(Input.PointerReleased);
        Assert.False(Input.PointerDown || Input.PointerPressed);
        world.Step(Frame);
        Assert.False(Input.PointerReleased);
    }

    /// <summary>
    /// Pressed marks only the change, down lasts as long as the button is held, and released comes
    /// with the first step after it is let go.
    /// </summary>
    [Fact]
    public void A_held_pointer_is_pressed_once_and_released_when_let_go()
    {
        Input.SetPointer(new Vector2(1, 1), primaryDown: true);
        world.Step(Frame);
        Assert.True(Input.PointerPressed);
        world.Step(Frame);
        Assert.False(Input.PointerPressed);
        Assert.True(Input.PointerDown);
        Input.SetPointer(new Vector2(2, 2), primaryDown: false);
        world.Step(Frame);
        Assert.True(Input.PointerReleased);
    }
}
