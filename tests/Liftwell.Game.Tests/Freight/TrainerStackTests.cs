/*
 * Most tests fill the stack directly with Trainer.Add, which skips load time and bars, and then
 * let a drop, a provider or a machine change it. Stack index 0 is the bottom, and the freight
 * above a gap moves down. Add refuses freight that does not mix, whereas a take from a provider
 * first clears the stack that is in its way: carried clients are released to walk back and carried
 * items are destroyed. The view's Freight flag is true while the stack holds something.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Freight;

/// <summary>The stack itself: what mixes, where each freight stands, what dropping does, and puts onto machines.</summary>
public class TrainerStackTests
{
    private readonly CarrierLevel level = new();
    private static readonly Vector3 Away = new(6, 0, 0);

    /// <summary>
    /// Undefined has two roles: it is a freight type of its own and also what CurrentStackType
    /// returns for an empty stack.
    /// </summary>
    private const FreightType U = FreightType.Undefined, C = FreightType.DefaultClient, W = FreightType.Water,
        P = FreightType.Protein, B = FreightType.BoxBelt, G = FreightType.GreenYoga;

    [Theory]
    [InlineData(new FreightType[0], C, true)]
    [InlineData(new FreightType[0], U, true)]
    [InlineData(new[] { W }, P, true)]
    [InlineData(new[] { W, P, B }, G, true)]
    [InlineData(new[] { C }, C, true)]
    [InlineData(new[] { U }, U, true)]
    [InlineData(new[] { W }, C, false)]
    [InlineData(new[] { C }, W, false)]
    [InlineData(new[] { U }, W, false)]
    [InlineData(new[] { W }, U, false)]
    [InlineData(new[] { C }, U, false)]
    public void Items_mix_with_items_and_any_other_type_only_with_itself(FreightType[] held, FreightType incoming, bool joins)
    {
        var carrier = level.Carrier("Player", Away);
        foreach (var type in held) Assert.True(carrier.Trainer.Add(level.Item(type)));
        // The stack reports the type of its first freight, so Water, Protein, BoxBelt counts as
        // Water. A stack holding one Undefined freight reports the same as an empty one, yet
        // refuses Water, so emptiness has to be judged by Count.
        Assert.Equal(held.Length == 0 ? U : held[0], carrier.Trainer.CurrentStackType());
        var freight = level.Item(incoming);

        Assert.Equal(joins, carrier.Trainer.Add(freight));

        Assert.Equal(held.Length + (joins ? 1 : 0), carrier.Trainer.Count);
        // Refused freight must not be moved under the container either; the false result alone
        // would not show that.
        Assert.Equal(joins, freight.Transform.Parent == carrier.Container);
    }

    [Fact]
    public void Freight_stands_on_the_sizes_below_it_and_closes_up_when_a_machine_takes_one()
    {
        var carrier = level.Carrier("Player", Away);
        // Heights are in the container's local units, so the 0.3 step between items is the same
        // here as under an unscaled container. The items' own world scale must stay at one in
        // spite of the doubled parent.
        carrier.Container.LocalScale = new Vector3(2, 2, 2);
        var items = new[] { level.Item(W), level.Item(P), level.Item(W) };
        foreach (var item in items)
        {
            // Turned beforehand, so the identity rotation checked below must come from Add.
            item.Transform.Rotation = Rotations.Yaw(40);
            Assert.True(carrier.Trainer.Add(item));
        }

        Assert.Equal(new[] { 0f, 0.3f, 0.6f }, Heights(carrier), new FloatComparer());
        Assert.All(items, i => Assert.Equal(Quaternion.Identity, i.Transform.LocalRotation));
        Assert.All(items, i => Assert.Equal(Vector3.One, i.Transform.LossyScale, new VectorComparer())); // world scale kept

        var middleWorld = items[1].Transform.Position;
        // Removing the middle item lets the top one slide from 0.6 to 0.3, while the removed item
        // keeps its world position.
        carrier.Trainer.Drop(1);
        Assert.Equal(new[] { 0f, 0.3f }, Heights(carrier), new FloatComparer());
        Assert.Equal(new[] { items[0], items[2] }, carrier.Trainer.Stack.Cast<Item>());
        Assert.Equal(middleWorld, items[1].Transform.Position); // the machine has it: the carrier leaves it alone
        Assert.True(carrier.View.Bools["Freight"]);

        carrier.Trainer.Drop(0);
        // The stack closes up after each drop, so the last item is at index 0 again and the same
        // call removes it. A third call finds nothing there and throws.
        carrier.Trainer.Drop(0);
        Assert.False(carrier.View.Bools["Freight"]);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => carrier.Trainer.Drop(0));
        Assert.Contains("Player", error.Message);
    }

    [Fact]
    public void Taking_an_item_drops_the_carried_clients_who_walk_back_to_the_reception()
    {
        var template = level.ClientTemplate("Boy", 0.6f, FreightDestination.GrowMass);
        var first = level.ClientAt(template, new Vector3(-4, 0, 0));
        var second = level.ClientAt(template, new Vector3(-4, 0, 3));
        var shelf = level.Shelf(W, Vector3.Zero, time: 0.4f);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        int dropped = 0;
        first.Client.Dropped.Add(_ => dropped++);
        second.Client.Dropped.Add(_ => dropped++);
        carrier.Trainer.Add(first.Provider.GetFreight()!);
        carrier.Trainer.Add(second.Provider.GetFreight()!);
        // Clients stand only 0.1 apart, against 0.3 for the items above: the step comes from the
        // size of the freight below, not from a fixed spacing.
        Assert.Equal(new[] { 0f, 0.1f }, Heights(carrier), new FloatComparer());

        carrier.StandAt(Vector3.Zero);
        // A 0.4-second load needs about 24 frames, so 40 leaves some slack. The wait is on the
        // stack's type, because Count goes from two to one during the exchange.
        level.StepUntil(() => carrier.Trainer.CurrentStackType() == W, 40, "the water is taken");

        Assert.Equal(2, dropped);
        foreach (var c in new[] { first, second })
        {
            Assert.Null(c.Client.Transform.Parent);
            Assert.True(c.Client.IsIdle);
            Assert.True(c.Walking);
            Assert.Equal(c.Client.ReceptionPosition, c.Agent.Destination);
        }
        var water = Assert.Single(carrier.Trainer.Stack);
        // Height zero shows that the clients were gone before the water was placed; on top of them
        // it would stand at about 0.2.
        Assert.Equal(Vector3.Zero, water.transform.LocalPosition);
    }

    [Fact]
    public void Taking_a_client_destroys_the_carried_items()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 0.6f, FreightDestination.WeightLossGirl), Vector3.Zero);
        var carrier = level.Carrier("Player", Away);
        var water = level.Item(W);
        var protein = level.Item(P);
        carrier.Trainer.Add(water);
        carrier.Trainer.Add(protein);
        level.Step();

        carrier.StandAt(Vector3.Zero);
        level.StepUntil(() => carrier.Trainer.CurrentStackType() == C, 60, "the client is taken");
        // One more frame passes before IsAlive is read, so the items need not be gone within the
        // very frame of the take.
        level.Step();

        Assert.False(water.IsAlive());
        Assert.False(protein.IsAlive());
        Assert.Same(client.Client, Assert.Single(carrier.Trainer.Stack));
        Assert.Equal(Vector3.Zero, client.Client.Transform.LocalPosition);
        Assert.Equal("Laying", client.Body.Played);
        Assert.False(client.Client.IsIdle);
    }

    [Fact]
    public void A_machine_gets_only_the_top_client_and_the_rest_of_the_stack_stays()
    {
        var template = level.ClientTemplate("Girl", 0.6f, FreightDestination.WeightLossGirl);
        var bottom = level.ClientAt(template, new Vector3(-4, 0, 0));
        var top = level.ClientAt(template, new Vector3(-4, 0, 3));
        var machine = level.Machine("Treadmill", new Vector3(0, 0, 4), FreightDestination.WeightLossGirl);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        carrier.Trainer.Add(bottom.Provider.GetFreight()!);
        // The freight added last is the top one, so the order of these two calls decides which
        // client the machine gets.
        carrier.Trainer.Add(top.Provider.GetFreight()!);

        carrier.StandAt(machine.Transform.Position);
        level.Step();

        Assert.True(machine.IsUsing);
        Assert.Same(machine.container, top.Client.Transform.Parent);
        Assert.Same(bottom.Client, Assert.Single(carrier.Trainer.Stack));
        // The remaining client was at the bottom already, so it must not move when the one above
        // it leaves.
        Assert.Equal(Vector3.Zero, bottom.Client.Transform.LocalPosition);
        Assert.True(carrier.View.Bools["Freight"]);
    }

    [Fact]
    public void A_machine_that_refuses_the_stack_changes_nothing()
    {
        // The client's destination is GrowMass and the machine serves WeightLossGirl, and this
        // mismatch is what makes the machine refuse.
        var boy = level.ClientAt(level.ClientTemplate("Boy", 0.6f, FreightDestination.GrowMass), new Vector3(-4, 0, 0));
        var machine = level.Machine("Treadmill", new Vector3(0, 0, 4), FreightDestination.WeightLossGirl);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        carrier.Trainer.Add(boy.Provider.GetFreight()!);

        carrier.StandAt(machine.Transform.Position);
        level.Step(3);

        Assert.False(machine.IsUsing);
        Assert.Same(boy.Client, Assert.Single(carrier.Trainer.Stack));
        Assert.Same(carrier.Container, boy.Client.Transform.Parent);
    }

    [Fact]
    public void Dropping_the_stack_empties_it_and_each_freight_leaves_by_itself()
    {
        var client = level.ClientAt(level.ClientTemplate("Boy", 0.6f, FreightDestination.GrowMass), new Vector3(-4, 0, 0));
        var carrier = level.Carrier("Player", Away);
        level.Step();
        carrier.Trainer.Add(client.Provider.GetFreight()!);

        carrier.Trainer.DropStack();

        Assert.Equal(0, carrier.Trainer.Count);
        Assert.Equal(U, carrier.Trainer.CurrentStackType());
        Assert.False(carrier.View.Bools["Freight"]);
        Assert.True(client.Client.IsIdle);
        // Being available again means that a carrier can pick the client up anew after the drop.
        Assert.True(client.Provider.IsAvailable());
    }

    /// <summary>
    /// Local heights from bottom to top, in the container's units.
    /// </summary>
    private static float[] Heights(CarrierParts carrier) => carrier.Trainer.Stack.Select(f => f.transform.LocalPosition.Y).ToArray();

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that for any pair.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
