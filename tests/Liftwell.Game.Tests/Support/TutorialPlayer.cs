namespace Liftwell.Game.Tests.Support;

/// <summary>
/// A scripted player for the tutorial's gym: it does each lesson the way a player would, walking into
/// clients, machines, shelves and zones, and checks on the way that the world arrow shows it where to go.
/// </summary>
public sealed class TutorialPlayer
{
    private readonly TutorialLevel level;

    public TutorialPlayer(TutorialLevel level) => this.level = level;

    /// <summary>Stages 0 and 2: the spawner's first client onto the machine.</summary>
    public void BringClient(ClientSpawner spawner, Simulator machine)
    {
        int stage = level.Stage;
        level.StepUntil(() => spawner.Clients.Count > 0 && level.Aim == spawner.Clients[0].Transform, 200, "the arrow shows the first client");
        Assert.True(level.WorldArrowShown);
        var client = spawner.Clients[0];
        AssertPlayerArrowPointsAt(client.Transform.Position);

        level.Walk(client.Transform.Position);
        level.StepUntil(() => level.Player.Count == 1, 90, "the client is on the player's stack");
        level.StepUntil(() => level.Aim == machine.Transform, 2, "the arrow moves to the machine");
        Assert.Equal(stage, level.Stage);

        level.Walk(machine.Transform.Position);
        level.StepUntil(() => level.Stage == stage + 1, 5, "the lesson ends once the client is on the machine");
        Assert.True(machine.IsUsing);
        Assert.False(level.WorldArrowShown);
    }

    /// <summary>Stages 1 and 3: the item the machine asks for, from its shelf.</summary>
    public void BringItem(Simulator machine, ItemFreightProvider shelf, FreightType item)
    {
        int stage = level.Stage;
        level.StepUntil(() => machine.RequiredFreight == item, 120, "the machine asks for its item");
        level.Step();
        Assert.True(level.WorldArrowShown);
        Assert.Same(shelf.Transform, level.Aim);

        level.Walk(shelf.Transform.Position);
        level.StepUntil(() => level.Player.CurrentStackType() == item, 90, "the item is on the player's stack");
        level.StepUntil(() => level.Aim == machine.Transform, 2, "the arrow moves to the machine");
        AssertPlayerArrowPointsAt(machine.Transform.Position);

        level.Walk(machine.Transform.Position);
        level.StepUntil(() => level.Stage == stage + 1, 5, "the lesson ends once the machine has paid");
        Assert.False(machine.IsUsing);
        Assert.Equal(0, level.Player.Count);
    }

    /// <summary>Stage 4: the arrows show once the wallet holds the price hint; the lesson ends at the first hire.</summary>
    public void HireTrainer()
    {
        level.Walk(TutorialLevel.Home);
        level.Step(2);
        Assert.False(level.WorldArrowShown);
        Assert.False(level.HelpArrow.ActiveSelf);

        // The notes the machines threw, collected.
        level.Wallet.Add(TutorialLevel.FirstTrainerPrice - level.Wallet.Count);
        level.Step();
        Assert.True(level.WorldArrowShown);
        Assert.True(level.HelpArrow.ActiveSelf);
        Assert.True(level.PlayerArrow.GameObject.ActiveSelf);
        Assert.Same(level.HiringPoint.Transform, level.Aim);
        AssertPlayerArrowPointsAt(TutorialLevel.HiringAt);

        // The first row of the hiring window.
        level.HiringPoint.Buy(0);
        Assert.Equal(1, level.HiringPoint.state.BoughtCount);
        Assert.NotNull(level.World.FindFirst<AI.AI>()); // the trainer came to work
        level.StepUntil(() => level.Stage == 5, 2, "the lesson ends at the first hire");
        Assert.False(level.HelpArrow.ActiveSelf);
        Assert.Equal(0, level.Wallet.Count);
    }

    /// <summary>Stages 5 and 6: stand on the room's zone until it is bought.</summary>
    public void BuyRoom(Furniture.BuyRect zone)
    {
        int stage = level.Stage;
        // More notes collected, enough for the room.
        if (level.Wallet.Count < zone.Price) level.Wallet.Add(zone.Price - level.Wallet.Count);
        level.Step();
        Assert.Same(zone.Transform, level.Aim);
        Assert.True(level.PlayerArrow.GameObject.ActiveSelf);
        AssertPlayerArrowPointsAt(zone.Transform.Position);

        level.Walk(zone.Transform.Position);
        level.StepUntil(() => level.Stage == stage + 1, 120, "the lesson ends once the zone is bought");
        Assert.True(zone.IsBought);
        level.Walk(TutorialLevel.Home);
    }

    public void AssertPlayerArrowPointsAt(Vector3 target)
    {
        var to = target - level.Player.Transform.Position;
        to.Y = 0;
        var facing = level.PlayerArrowFacing;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), facing) > 0.999f, $"the player arrow faces {facing}, not toward {target}");
    }
}
