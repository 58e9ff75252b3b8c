/*
 * Checks that worlds share nothing that alters play, by comparing a text fingerprint of a game
 * stepped alone with that of a game of the same seed and options stepped among others. One test
 * interleaves two games on one thread, the other runs three games on three threads. Both rest on
 * play being repeatable: the same options and the same number of frames must give the same
 * fingerprint.
 */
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
        // Differs from the twin in seed, gym and trainer count, so state leaking between the
        // worlds is likelier to show than with an identical neighbour.
        var other = Session(8, !fullGym, trainers + 1);
        for (int i = 0; i < Frames; i++)
        {
            // The other game steps first, so whatever it left in shared state would already be
            // there for the twin's very first frame.
            other.StepFrame();
            twin.StepFrame();
        }

        Assert.Equal(Fingerprint(alone), Fingerprint(twin));
        Assert.Equal(0, alone.World.Log.ErrorCount);
        Assert.Equal(0, twin.World.Log.ErrorCount);
        Assert.Equal(0, other.World.Log.ErrorCount);
    }

    [Fact]
    public void Games_played_at_once_on_threads_of_their_own_play_as_they_do_alone()
    {
        var alone = Session(7, fullGym: true, trainers: 2);
        for (int i = 0; i < Frames; i++) alone.StepFrame();
        string expected = Fingerprint(alone);

        var results = new string?[3];
        var failures = new Exception?[3];
        var threads = new Thread[3];
        for (int n = 0; n < threads.Length; n++)
        {
            // The lambda captures variables, not values, and the loop's n is one variable that
            // keeps changing; the copy gives each thread its own index.
            int slot = n;
            threads[n] = new Thread(() =>
            {
                // An exception escaping a thread would end the test process, so it is kept in the
                // thread's slot and asserted after the joins.
                try
                {
                    // Each game is made on the thread that steps it, as the window and the headless runner do.
                    var session = slot == 1 ? Session(8, fullGym: false, trainers: 0) : Session(7, fullGym: true, trainers: 2);
                    for (int i = 0; i < Frames; i++) session.StepFrame();
                    results[slot] = Fingerprint(session);
                    if (session.World.Log.ErrorCount > 0) throw new InvalidOperationException(session.FirstError);
                }
                catch (Exception e) { failures[slot] = e; }
            });
            threads[n].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game never finished its frames");

        // Checked before the fingerprints, so a game that threw is reported by its exception and
        // not as a null result.
        Assert.All(failures, Assert.Null);
        // Slots 0 and 2 replay the lone game; slot 1 is the differing neighbour and only has to
        // finish without an error.
        Assert.Equal(expected, results[0]);
        Assert.Equal(expected, results[2]);
    }

    private static HeadlessSession Session(int seed, bool fullGym, int trainers) =>
        HeadlessSession.Start(new HeadlessOptions { Seed = seed, FullGym = fullGym, Trainers = trainers, ProgressEverySeconds = 0 });

    /// <summary>The wallet, the clock and where every object stands, active or not.</summary>
    private static string Fingerprint(HeadlessSession session)
    {
        var world = session.World;
        var components = new List<Component>();
        world.FindAll(components, includeInactive: true);
        // An object turns up once for each of its components, so the set keeps it to one line, at
        // its first appearance. The order of the search is part of the fingerprint.
        var seen = new HashSet<GameObject>();
        var text = new StringBuilder();
        // The R format writes floating-point values so that they read back exactly, which lets
        // even a last-digit drift change the text.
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
