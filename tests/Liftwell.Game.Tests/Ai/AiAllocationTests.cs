using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

/// <summary>A crowded gym (30 trainers, 50 machines, 300 clients) costs no allocation per frame in the staff's steps.</summary>
public class AiAllocationTests
{
    [Fact]
    public void Thirty_trainers_searching_and_walking_among_fifty_machines_and_three_hundred_clients_allocate_nothing_per_frame()
    {
        var level = new AiLevel();
        level.Wallet(0);
        var machines = new Simulator[50];
        for (int i = 0; i < machines.Length; i++)
        {
            var serves = i < 40 ? FreightDestination.Boxing : FreightDestination.WeightLossGirl;
            machines[i] = level.Machine("Machine " + i, new Vector3(-14 + i % 10 * 3, 0, 10 + i / 10 * 2), FreightType.Water, 1000f, 1, serves);
        }
        var water = level.Shelf(FreightType.Water, new Vector3(18, 0, 0), 0.5f);
        var brain = level.Brain(new Vector3(0, 0, -16), machines, water);
        level.Step();

        // 290 clients no machine fits, then ten that the last machines fit, far from the trainers: every idle
        // trainer searches clients times machines, the ones with work walk.
        var boy = level.ClientTemplate("Boy", 0.5f, silent: true, FreightDestination.GrowMass);
        var girl = level.ClientTemplate("Girl", 0.5f, silent: true, FreightDestination.WeightLossGirl);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(-18 + i % 30 * 1.2f, 0, -10 + i / 30 * 0.9f);
            var client = level.ClientAt(i < 290 ? boy : girl, at).Client;
            brain.AddClient(client);
            brain.OnClientLobbyEntered(client);
        }
        var template = level.TrainerTemplate();
        var trainers = new List<HiredTrainer>();
        for (int i = 0; i < 30; i++) trainers.Add(level.Hire(template, brain, new Vector3(-15 + i, 0, 18)));
        level.Step(3);
        Assert.Equal(10, trainers.FindAll(t => t.State == State.MoveToClient).Count);
        Assert.Equal(20, trainers.FindAll(t => t.State == State.Idle).Count);

        // Settle first, then take the least of a few windows: the runtime's own one-off allocations (seen once in
        // full parallel runs) are not steady play.
        level.Step(30);
        long allocated = Allocations.LeastBytes(() => level.Step(15));

        Assert.Equal(10, trainers.FindAll(t => t.State == State.MoveToClient).Count);
        Assert.Equal(0, allocated);
    }
}
