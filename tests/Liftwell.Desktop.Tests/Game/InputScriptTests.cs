/*
 * Follows a text script from parsing to its effect in a running game. InputScript.Parse turns the
 * text into steps, ScriptedPlayer.Next plays them as one ScriptFrame per call, and InputRouter
 * feeds that frame to the world before it steps. The tests check each stage alone, then the chain
 * through the cash that key C pays, and last the steering maths that the walking relies on.
 */
using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Input;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;

namespace Liftwell.Desktop.Tests.Game;

public class InputScriptTests
{
    [Fact]
    public void A_script_reads_every_kind_of_step()
    {
        // Mixes uneven spaces around the semicolons with optional times: "to 1,2 3" gives up after
        // 3 seconds, while "to -4.5,16.5" gets the default timeout.
        var s = InputScript.Parse("up 1.5; stick 0.5,-0.5 2 ; wait 1; to -4.5,16.5; to 1,2 3; key C; key 1; click 640,360; down-left 0.25");
        Assert.Equal(
            new[]
            {
                new ScriptStep(ScriptStepKind.Stick, 1.5f, new Vector2(0, 1)),
                new ScriptStep(ScriptStepKind.Stick, 2f, new Vector2(0.5f, -0.5f)),
                new ScriptStep(ScriptStepKind.Wait, 1f, Vector2.Zero),
                new ScriptStep(ScriptStepKind.WalkTo, InputScript.DefaultWalkTimeout, new Vector2(-4.5f, 16.5f)),
                new ScriptStep(ScriptStepKind.WalkTo, 3f, new Vector2(1, 2)),
                new ScriptStep(ScriptStepKind.Key, 0f, Vector2.Zero, Key.C),
                new ScriptStep(ScriptStepKind.Key, 0f, Vector2.Zero, Key.Digit1),
                new ScriptStep(ScriptStepKind.Click, 0f, new Vector2(640, 360)),
            },
            s.Steps.Take(8));
        Assert.Equal(ScriptStepKind.Stick, s.Steps[8].Kind);
        // The diagonal is checked by sign only, which leaves its exact length open.
        Assert.True(s.Steps[8].Value.X < 0 && s.Steps[8].Value.Y < 0);
        // A single word can also stand for a whole ready-made script.
        Assert.True(InputScript.Parse("walk").Steps.Count > 2);
    }

    /// <summary>
    /// "10" and "A,B" are here because .NET's enum parsing accepts numbers and comma-separated
    /// names, so a plain Enum.Parse would let both through as keys.
    /// </summary>
    [Theory]
    [InlineData("", "has no steps")]
    [InlineData("up", "is missing a value")]
    [InlineData("up soon", "'soon' is not a time")]
    [InlineData("up -1", "'-1' is not a time")]
    [InlineData("stick 2,0 1", "at most 1 long")]
    [InlineData("to 3 4", "'3' is not a pair")]
    [InlineData("key Hyper", "'Hyper' is not a key")]
    [InlineData("key 10", "'10' is not a key")]
    [InlineData("key A,B", "'A,B' is not a key")]
    [InlineData("wait 1 2", "too many words")]
    public void A_bad_script_names_the_step(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Steps_play_in_game_time_and_taps_last_one_frame()
    {
        var player = new ScriptedPlayer(InputScript.Parse("key C; right 0.5; wait 0.25"));
        var frames = new List<ScriptFrame>();
        // At 0.125 s a frame, "right 0.5" fills 4 frames and "wait 0.25" fills 2, so 12 calls run
        // well past the end and show the idle state.
        for (int i = 0; i < 12; i++) frames.Add(player.Next(0.125f, Vector3.Zero, Quaternion.Identity));

        Assert.Equal(Key.C, frames[0].Tap);
        Assert.All(frames.Skip(1), f => Assert.Equal(Key.None, f.Tap));
        Assert.Equal(4, frames.Count(f => f.Held && f.Deflection == new Vector2(1, 0)));
        Assert.True(player.Finished);
        Assert.False(frames[^1].Held);
    }

    /// <summary>
    /// Presses counts only the C taps, as key 1 pays no cash. Two taps merged into one long press
    /// would pay once and fail the total, even across a wait of zero.
    /// </summary>
    [Theory]
    [InlineData("key C; key C", 2)]
    [InlineData("key C; wait 0; key C; key C", 3)]
    [InlineData("key C; key 1; key C", 2)]
    public void Every_tap_of_a_script_is_a_press_of_its_own(string script, int presses)
    {
        var session = GameFixtures.Start(options: new GameOptions { Dev = true });
        var world = session.World;
        var player = new ScriptedPlayer(InputScript.Parse(script));
        var router = new InputRouter { SteerWithA = false };
        var devices = new FakeDevices();
        var screen = new Vector2(1280, 720);
        for (int i = 0; i < 10; i++)
        {
            var frame = player.Next(GameFixtures.Frame, session.PlayerPosition, Quaternion.Identity);
            router.Feed(world, devices, frame, screen);
            world.Step(GameFixtures.Frame);
        }
        Assert.Equal(presses * DevelopmentKeys.FreeCash, session.Gym.Wallet.Count);
    }

    [Theory]
    [InlineData(35f, 0f)]
    [InlineData(60f, 30f)]
    [InlineData(89f, -120f)]
    public void Steering_undoes_the_camera_turn(float pitchDegrees, float yawDegrees)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, 0);
        foreach (var wanted in new[] { new Vector2(1, 0), new Vector2(0, 1), Vector2.Normalize(new Vector2(-1, 2)) })
        {
            // The target is 5 units off, yet the deflection must come out 1 long: distance must
            // not change the push.
            var d = ScriptedPlayer.SteerTowards(wanted * 5f, rotation);
            // What the player controller does with a deflection: the camera's right and up, flattened.
            var moved = Vector3.Transform(new Vector3(d.X, d.Y, 0), rotation);
            // Dropping the height shortens the camera's up but not its right: at pitch 35 and yaw
            // 0, up keeps only 0.57 on the floor, so an uncorrected diagonal would veer sideways.
            var floor = Vector2.Normalize(new Vector2(moved.X, moved.Z));
            // A dot product of 0.999 allows about 2.6 degrees of error.
            Assert.True(Vector2.Dot(floor, wanted) > 0.999f, $"{wanted} went {floor}");
            Assert.Equal(1f, d.Length(), 3);
        }
    }
}
