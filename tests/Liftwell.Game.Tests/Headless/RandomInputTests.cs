using Liftwell.Game.Headless;
using Liftwell.Engine.Randomness;

namespace Liftwell.Game.Tests.Headless;

/// <summary>Bad input: a joystick and a pointer worked at random for a long time break nothing.</summary>
public class RandomInputTests
{
    [Fact]
    public void Random_joystick_and_clicks_for_100000_frames_log_no_error_and_keep_every_invariant()
    {
        // Cash to spend, so that wandering onto zones buys them and clicks in the hiring window hire.
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 30, ScriptedPlayer = false, StartingCash = 500 });
        var input = session.World.Input;
        var random = new WorldRandom(99);
        var screen = session.World.Interface.ScreenSize;
        var stick = Vector2.Zero;
        var visited = new HashSet<(int, int)>();
        for (int frame = 0; frame < 100_000; frame++)
        {
            var at = session.Play.Player.Transform.Position;
            visited.Add(((int)MathF.Floor(at.X / 2), (int)MathF.Floor(at.Z / 2)));
            // Hold a direction for a while, then another; sometimes let go, sometimes push garbage, and now and
            // then head for a random spot of the gym, so the player keeps running into things instead of
            // wandering off into the fields (where nothing happens but cash piling up).
            if (frame % 20 == 0)
            {
                int kind = random.Range(0, 10);
                stick = kind switch
                {
                    0 => Vector2.Zero,
                    1 => new Vector2(float.NaN, 1f),
                    2 => new Vector2(random.Range(-50f, 50f), random.Range(-50f, 50f)),
                    3 or 4 or 5 => TowardSomewhereInTheGym(session, random),
                    _ => random.InsideUnitCircle(),
                };
            }
            if (stick == Vector2.Zero) input.ReleaseJoystick(); else input.SetJoystick(stick, true);
            if (random.Range(0, 8) == 0) input.Click(new Vector2(random.Range(-20f, screen.X + 20f), random.Range(-20f, screen.Y + 20f)));
            session.StepFrame();
        }
        session.Checker.CheckAll(session.Frame);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.True(session.World.Log.ErrorCount == 0, $"{session.World.Log.ErrorCount} errors, first: {session.FirstError}");
        // The player was really pushed all over the place.
        Assert.True(visited.Count > 40, $"the player saw only {visited.Count} spots of 2 x 2 m");
    }

    private static Vector2 TowardSomewhereInTheGym(HeadlessSession session, WorldRandom random)
    {
        var spot = new Vector3(random.Range(-11f, 19f), 0f, random.Range(-2f, 27f));
        var way = spot - session.Play.Player.Transform.Position;
        way.Y = 0f;
        return way.LengthSquared() < 1e-4f ? Vector2.Zero : Steering.StickFor(session.World, Vector3.Normalize(way));
    }
}
