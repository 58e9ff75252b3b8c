/*
 * Runs the full standard gym for 90 simulated seconds with three hired trainers and no player
 * input, and checks that work keeps flowing. Every frame it compares each trainer's state and
 * target with the last ones seen, and fails if they stay the same for too long. A count of
 * completed workouts guards against trainers that move about but achieve nothing.
 */
using AI;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Ai;

/// <summary>Hired trainers running the standard gym on their own, with the player standing aside.</summary>
public class StandardGymStaffTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void Three_hired_trainers_keep_the_whole_standard_gym_working_without_stalling()
    {
        var world = new World(3);
        // The starting cash is the sum of the three hiring prices, 420, so the wallet must be at
        // exactly 0 once all three are bought.
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true, StartingCash = 50 + 120 + 250, Hud = false });
        int paid = 0;
        foreach (var (_, machine) in gym.Machines) machine.Complete.Add((_, _) => paid++);
        world.Step(Frame);
        for (int i = 0; i < 3; i++) gym.HiringPoint.Buy(i);
        Assert.Equal(0, gym.Wallet.Count);
        var trainers = new List<AI.AI>();
        world.FindAll(trainers);
        Assert.Equal(3, trainers.Count);

        // A trainer that keeps one state and one target for 20 seconds has stalled.
        var since = new int[trainers.Count];
        var seen = new (State, object?)[trainers.Count];
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            world.Step(Frame);
            for (int i = 0; i < trainers.Count; i++)
            {
                var t = trainers[i];
                // The target that matters depends on the state: the client while walking to or
                // placing one, otherwise the machine. Idle has none.
                var now = (t.CurrentState, t.CurrentState switch
                {
                    State.MoveToClient or State.PutClientToSimulator => (object?)t.TargetClient,
                    State.Idle => null,
                    _ => t.TargetSimulator,
                });
                // Idle restarts the clock every frame, so waiting for work never counts as a
                // stall. Any other pair may last at most 1200 frames.
                if (!now.Equals(seen[i]) || now.Item1 == State.Idle) { seen[i] = now; since[i] = frame; }
                Assert.True(frame - since[i] < 20 * 60, $"{t.Name} {i} stalled in {now.Item1} at {t.Transform.Position}");
            }
        }

        Assert.True(paid >= 20, $"only {paid} workouts were paid in 90 seconds");
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
