/*
 * Shows the same pooled burst three times in a row and checks that each showing starts from the
 * template's poses and runs its full time before it is switched off.
 */
using Liftwell.Game.Level;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Clients;

/// <summary>The burst over a paid workout is reused: each showing plays in full from its first pose.</summary>
public class EffectReuseTests
{
    [Fact]
    public void A_reused_burst_starts_over_from_its_first_pose_and_lasts_its_full_lifetime_each_time()
    {
        var world = new World();
        var template = Sparkle.Template(world);
        var start = new List<(Vector3 pos, Vector3 scale)>();
        // The poses come from the template before any burst is shown, so they are not affected by
        // the animation.
        for (int i = 0; i < template.Transform.ChildCount; i++)
            start.Add((template.Transform.GetChild(i).LocalPosition, template.Transform.GetChild(i).LocalScale));

        GameObject? first = null;
        for (int round = 0; round < 3; round++)
        {
            var at = new Vector3(round, 1, 0);
            var burst = EffectLifetime.Spawn(template, at);
            // Remembers the burst of round 0. Later rounds must return that same object, which
            // works because it is switched off at its end and not destroyed.
            first ??= burst;
            Assert.Same(first, burst);
            Assert.Equal(at, burst.Transform.Position);
            world.Step(Frame);
            // One frame in: every piece has just left its first pose.
            for (int i = 0; i < start.Count; i++)
            {
                var piece = burst.Transform.GetChild(i);
                Assert.True(Vector3.Distance(start[i].pos, piece.LocalPosition) < 0.1f, $"round {round}, piece {i} starts near its first place");
                Assert.True(piece.LocalScale.X > 0.95f, $"round {round}, piece {i} starts full size");
            }
            int frames = 1;
            // The count starts at 1 for the frame stepped above, and the cap of 200 ends the loop
            // if the burst never switches off.
            while (burst.ActiveInHierarchy && frames < 200) { world.Step(Frame); frames++; }
            Assert.InRange(frames, 71, 73); // 1.2 s
            Assert.True(burst.IsAlive());
        }
    }
}
