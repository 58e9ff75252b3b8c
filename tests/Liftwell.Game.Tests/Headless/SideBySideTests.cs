using System.Text;
using Liftwell.Engine.Scene;
using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

/// <summary>
/// A world owns its clock, random source and state: a game played beside other games, stepped frame for frame
/// in turn with them, plays exactly as it does alone.
/// </summary>
public class SideBySideTests
{
    private const int Frames = 2400;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_game_stepped_in_turn_with_others_plays_as_it_does_alone(bool fullGym, int trainers)
    {
        var alone = Session(7, fullGym, trainers);
        for (int i = 0; i < Frames; i++) alone.StepFrame();

        var twin = Session(7, fullGym, trainers);
        var other = Session(8, !fullGym, trainers + 1);
        for (int i = 0; i < Frames; i++)
        {
            other.StepFrame();
            twin.StepFrame();
        }

        Assert.Equal(Fingerprint(alone), Fingerprint(twin));
        Assert.Equal(0, alone.World.Log.ErrorCount);
        Assert.Equal(0, twin.World.Log.ErrorCount);
        Assert.Equal(0, other.World.Log.ErrorCount);
    }

    private static HeadlessSession Session(int seed, bool fullGym, int trainers) =>
        HeadlessSession.Start(new HeadlessOptions { Seed = seed, FullGym = fullGym, Trainers = trainers, ProgressEverySeconds = 0 });

    /// <summary>The wallet, the clock and where every object stands, active or not.</summary>
    private static string Fingerprint(HeadlessSession session)
    {
        var world = session.World;
        var components = new List<Component>();
        world.FindAll(components, includeInactive: true);
        var seen = new HashSet<GameObject>();
        var text = new StringBuilder();
        text.Append($"time {world.Time.Time:R} cash {session.Gym.Wallet.Count} objects {world.ObjectCount}\n");
        foreach (var c in components)
        {
            if (!seen.Add(c.GameObject)) continue;
            var t = c.GameObject.Transform;
            text.Append($"{c.GameObject.Name} {c.GameObject.ActiveInHierarchy} {t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R}\n");
        }
        return text.ToString();
    }
}
