/*
 * Runs an InputRouter against fake devices and a real World that has one button and a joystick
 * callback. A test changes the devices, calls the fixture's Frame, which feeds the router and then
 * steps the world, and reads the clicks, the reports and the router's joystick. Screen y grows
 * downwards while deflections count up as positive, so the expected y values are flipped. The last
 * two tests call FloatingJoystick and Steering directly, with no world.
 */
using System.Numerics;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Input;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Input;

public class InputRouterTests
{
    private const float Frame = 1f / 60;
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>A world with a 200×100 button in the middle of a 1280×720 screen and a bound joystick callback.</summary>
    private sealed class Fixture
    {
        public readonly World World = new(seed: 1);
        public readonly FakeDevices Devices = new();
        public readonly InputRouter Router = new();
        /// <summary>
        /// Gets one entry per joystick callback, so the count tells how many frames reported and
        /// the last entry what the newest one said.
        /// </summary>
        public readonly List<Vector2> Reports = new();
        public int Clicks;

        public Fixture()
        {
            World.Interface.ScreenSize = Screen;
            var canvas = World.CreateObject("Canvas");
            // With the reference resolution equal to the screen, interface units are pixels, and
            // the button covers x 540 to 740 and y 310 to 410.
            canvas.AddComponent<Canvas>(c => c.ReferenceResolution = Screen);
            // Anchors in opposite corners with no extra size stretch this element over the whole
            // canvas, which puts the button in the middle of the screen.
            canvas.AddComponent<RectElement>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = Vector2.Zero; });
            var button = World.CreateObject("Button", canvas.Transform);
            button.AddComponent<RectElement>(r => r.Size = new Vector2(200, 100));
            button.AddComponent<Image>(i => i.BlocksPointer = true);
            button.AddComponent<Button>().OnClick.Add(() => Clicks++);
            World.Input.BindJoystick(Reports.Add);
        }

        public void Frame(ScriptFrame script = default)
        {
            // Feeding comes before stepping so that the world handles this frame's input in this
            // frame.
            Router.Feed(World, Devices, script, Screen);
            // The constant needs its class name here because the method Frame hides it inside the
            // fixture.
            World.Step(InputRouterTests.Frame);
        }
    }

    [Fact]
    public void A_drag_outside_the_interface_is_the_joystick_and_drags_past_the_rim_pull_its_base()
    {
        var f = new Fixture();
        // This point is left of and below the button, so the press lands on no interface element.
        f.Devices.PointerPosition = new Vector2(300, 500);
        f.Devices.PointerDown = true;
        f.Frame();
        Assert.True(f.Router.Joystick.Active);
        Assert.Equal(Vector2.Zero, f.Reports[^1]); // held at the press, not yet deflected

        float r = f.Router.Joystick.Radius;
        Assert.Equal(FloatingJoystick.ReferenceRadius, r); // on a 720-pixel-high screen
        // A tenth of the radius, about 7 pixels here, falls in the dead zone and still reports
        // zero.
        f.Devices.PointerPosition = new Vector2(300 + r * 0.1f, 500); // a tap's wobble
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Reports[^1]);
        f.Devices.PointerPosition = new Vector2(300, 500 - r * 0.5f); // half way up the screen
        f.Frame();
        Assert.Equal(0.5f, f.Reports[^1].Y, 3);
        Assert.Equal(0f, f.Reports[^1].X, 3);

        // With a radius of 72 the pointer goes to x 516. The base follows from 300 to 444, one
        // radius behind it, and the deflection stays at full length.
        f.Devices.PointerPosition = new Vector2(300 + r * 3, 500); // far to the right
        f.Frame();
        Assert.Equal(new Vector2(1, 0), f.Reports[^1]);
        Assert.Equal(300 + r * 2, f.Router.Joystick.Base.X, 2);

        f.Devices.PointerDown = false;
        int reports = f.Reports.Count;
        f.Frame();
        Assert.False(f.Router.Joystick.Active);
        Assert.Equal(reports, f.Reports.Count); // nothing reported once let go
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_steers()
    {
        var f = new Fixture();
        f.Devices.PointerPosition = Screen / 2;
        f.Devices.PointerDown = true;
        f.Frame();
        // The drag ends 400 pixels to the right, well off the button, yet it must neither undo the
        // click nor start the joystick.
        f.Devices.PointerPosition = Screen / 2 + new Vector2(400, 0);
        f.Frame();
        f.Devices.PointerDown = false;
        f.Frame();

        Assert.Equal(1, f.Clicks);
        Assert.False(f.Router.Joystick.Active);
        Assert.Empty(f.Reports);
    }

    [Fact]
    public void A_scripted_click_lands_at_its_reference_point_on_any_screen()
    {
        var f = new Fixture();
        // The point is the button's centre. The next frame gets an empty script, which ends the
        // click, and the count must stay at one.
        f.Frame(new ScriptFrame { Clicks = true, Click = new Vector2(640, 360) });
        f.Frame();
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_joystick_beats_the_gamepad_which_beats_the_keys_which_beat_the_script()
    {
        var f = new Fixture();
        var script = new ScriptFrame { Held = true, Deflection = new Vector2(0, -1) };
        f.Frame(script);
        Assert.Equal(new Vector2(0, -1), f.Reports[^1]);

        // W and Right give (1, 1), which is normalised to about 0.707 on each axis so that a
        // diagonal is no stronger than a straight push.
        f.Devices.Held.Add(Key.W);
        f.Devices.Held.Add(Key.Right);
        f.Frame(script);
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), f.Reports[^1]);

        f.Devices.GamepadDeflection = new Vector2(-0.5f, 0);
        f.Frame(script);
        Assert.Equal(new Vector2(-0.5f, 0), f.Reports[^1]);

        // The script, the keys and the gamepad all stay active from here on, so only precedence
        // can explain the joystick's result.
        f.Devices.PointerPosition = new Vector2(100, 600);
        f.Devices.PointerDown = true;
        f.Frame(script);
        f.Devices.PointerPosition = new Vector2(100, 600 + f.Router.Joystick.Radius);
        f.Frame(script);
        Assert.Equal(new Vector2(0, -1), f.Reports[^1]);
        // Five frames gave five reports: one source speaks per frame, and the losing ones add
        // nothing.
        Assert.Equal(5, f.Reports.Count);
    }

    /// <summary>Where the pointer was pressed before the game let go of everything (a pause), held on through it.</summary>
    public static TheoryData<string, float, float> HeldThroughAPause => new()
    {
        { "on the button", 640, 360 },
        { "on the floor, dragged onto the button", 300, 500 },
    };

    [Theory]
    [MemberData(nameof(HeldThroughAPause))]
    public void A_press_held_through_a_pause_is_no_new_press_when_play_goes_on(string where, float x, float y)
    {
        var f = new Fixture();
        f.Devices.PointerPosition = new Vector2(x, y);
        f.Devices.PointerDown = true;
        f.Frame();
        f.Devices.PointerPosition = Screen / 2;
        f.Frame();
        // Kept as the baseline because the two rows differ: a press that began on the button may
        // have clicked already.
        int clicks = f.Clicks;

        // The pointer stays down across the release. Two frames follow, so a false press delayed
        // by one frame would show as well.
        f.Router.Release(f.World);
        f.Frame();
        f.Frame();

        Assert.True(clicks == f.Clicks, $"held {where}: the pause's end clicked");
        Assert.False(f.Router.Joystick.Active, $"held {where}: the pause's end started the joystick");
        // One frame with the pointer up is needed before a press counts as new. The click is then
        // expected while the pointer is still down.
        f.Devices.PointerDown = false;
        f.Frame();
        f.Devices.PointerDown = true;
        f.Frame();
        Assert.Equal(clicks + 1, f.Clicks); // a new press clicks as ever
    }

    [Fact]
    public void Keys_reach_the_game_and_a_release_lets_go_of_everything()
    {
        var f = new Fixture();
        f.Devices.Held.Add(Key.C);
        f.Devices.Held.Add(Key.D);
        f.Frame();
        Assert.True(f.World.Input.GetKeyDown(Key.C));
        Assert.True(f.World.Input.JoystickHeld);

        f.Router.Release(f.World);
        // Steps the world without feeding the router, since the fake devices still hold both keys
        // and Feed would read them again.
        f.World.Step(Frame);
        Assert.False(f.World.Input.GetKey(Key.C));
        Assert.False(f.World.Input.JoystickHeld);
    }

    [Fact]
    public void With_the_development_aids_A_drops_cash_instead_of_walking_left()
    {
        var f = new Fixture();
        f.Router.SteerWithA = false;
        f.Devices.Held.Add(Key.A);
        f.Frame();
        Assert.True(f.World.Input.GetKeyDown(Key.A));
        Assert.Empty(f.Reports);

        // A is still held here, so the report comes from the Left key alone.
        f.Devices.Held.Add(Key.Left);
        f.Frame();
        Assert.Equal(new Vector2(-1, 0), f.Reports[^1]);
    }

    /// <summary>
    /// The radius is a tenth of the screen height with a floor of 24: 1440 gives 144, while 100
    /// would give 10 and is raised to 24.
    /// </summary>
    [Theory]
    [InlineData(720f, 72f)]
    [InlineData(1440f, 144f)]
    [InlineData(360f, 36f)]
    [InlineData(100f, 24f)]   // never smaller than on a 240-pixel-high screen
    public void The_joystick_scales_with_the_screen_height(float screenHeight, float radius)
    {
        var joystick = new FloatingJoystick();
        joystick.SetScreenHeight(screenHeight);
        Assert.Equal(radius, joystick.Radius, 4);
        joystick.Press(new Vector2(200, 200));
        joystick.Drag(new Vector2(200 + radius * 0.5f, 200));
        Assert.Equal(0.5f, joystick.Deflection.X, 4); // the feel scales with it
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched back to the full range: (0.6 - 0.2)
    /// / 0.8 = 0.5. A corner push of (1, 1) is cut to length 1, and y changes sign.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.70710677f, -0.70710677f)]
    public void Gamepad_sticks_have_a_dead_zone_and_y_up(float x, float y, float wantX, float wantY)
    {
        var d = Steering.FromStick(x, y);
        Assert.Equal(wantX, d.X, 3);
        Assert.Equal(wantY, d.Y, 3);
    }
}
