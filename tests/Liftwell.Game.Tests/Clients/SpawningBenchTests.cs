/*
 * Checks how the reception bench hands out its places, seats clients and gets places back. Most
 * tests use InLobby, which does by hand what an entrance and a lobby trigger do: the bench is told
 * of the client first, then the client enters the lobby. The bench hears of that entry through the
 * client's LobbyEntered list, so the order of the two calls matters. After that, each stepped
 * frame lets the bench give away free places and seat the owners that are near enough. Carriers
 * take clients away again to test how places become free.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>The reception bench: who gets which place, when a client sits, and when its place is free again.</summary>
public class SpawningBenchTests
{
    private readonly SpawningLevel level = new();
    /// <summary>
    /// The object clients enter. InLobby passes it to OnInteractiveEnter directly, so those clients
    /// need not walk into it.
    /// </summary>
    private readonly GameObject lobby;

    public SpawningBenchTests() => lobby = level.Lobby(new Vector3(0, 1, -5), new Vector3(6, 2, 1));

    private Client Girl() => level.ClientTemplate("Girl", 0.6f, FreightDestination.WeightLossGirl);

    /// <summary>A client that has entered the lobby and followed by <paramref name="bench"/>, standing still at <paramref name="at"/>.</summary>
    private ClientOnFloor InLobby(Bench bench, Client template, Vector3 at, Vector3? reception = null)
    {
        var c = level.ClientAt(template, at);
        c.Client.ReceptionPosition = reception ?? at;
        // With a speed of 0 the agent still takes a destination, so a test can read where the
        // bench sent the client without the client moving there.
        c.Agent.Speed = 0f; // stays where the test puts it
        bench.OnClientSpawned(c.Client);
        c.Client.OnInteractiveEnter(lobby);
        return c;
    }

    /// <summary>
    /// Reads what the body was last told; a body that never received the "Sitting" flag counts as
    /// standing.
    /// </summary>
    private static bool Sitting(ClientOnFloor c) => c.Body.Bools.TryGetValue("Sitting", out var s) && s;

    [Fact]
    public void A_new_client_walks_through_the_lobby_to_a_free_place_and_sits_there()
    {
        var machine = level.Machine("Treadmill", new Vector3(4, 0, 6), FreightDestination.WeightLossGirl);
        var bench = level.Bench(new Vector3(-4, 0, -3), new Vector3(-4, 0, -2));
        var entrance = level.Spawner("Girls", new Vector3(0, 0, -8), new Vector3(0, 0, -3), 0.5f, new[] { Girl() }, machine);
        // Here the real path is used: the spawner announces the client to the bench, and the
        // client walks through the lobby itself.
        entrance.Spawner.ClientSpawned.Add(bench.OnClientSpawned);
        level.Step();
        var client = CarrierLevel.Parts(Assert.Single(entrance.Spawned));
        int lobbyEntries = 0;
        client.Client.LobbyEntered.Add(_ => lobbyEntries++);

        level.StepUntil(() => Sitting(client), 600, "the client sits down");

        // Both places are free, and the first in the list is the one given away.
        var place = bench.benchPlaces[0];
        Assert.Same(client.Client, place.Owner);
        Assert.Null(bench.benchPlaces[1].Owner);
        Assert.Equal(1, lobbyEntries);
        Assert.Equal(place.Place!.Position, client.Client.Transform.Position);
        Assert.Equal(place.Place.Rotation, client.Client.Transform.Rotation);
        level.Step(30);
        Assert.Equal(place.Place.Position, client.Client.Transform.Position); // held on its place
    }

    /// <summary>
    /// The limit itself does not count as near enough. In the last case the distance is the square
    /// root of 0.36 + 0.36, about 0.85, so the client stays standing, while the flat distance of
    /// 0.6 would have seated it.
    /// </summary>
    [Theory]
    [InlineData(0.79f, 0f, true)]
    [InlineData(0.8f, 0f, false)]   // exactly 0.8 away: not yet
    [InlineData(0.6f, 0.6f, false)] // measured in three dimensions: the place stands 0.6 higher
    public void A_client_sits_only_when_nearer_than_0_8_to_its_place(float dx, float placeHeight, bool sits)
    {
        var bench = level.Bench(new Vector3(0, placeHeight, 0));
        var c = InLobby(bench, Girl(), new Vector3(dx, 0, 0));

        level.Step(3);

        // The place belongs to the client in all three cases; being too far away delays the
        // sitting, not the ownership.
        Assert.Same(c.Client, bench.benchPlaces[0].Owner);
        Assert.Equal(sits, Sitting(c));
        Assert.Equal(sits ? bench.benchPlaces[0].Place!.Position : new Vector3(dx, 0, 0), c.Client.Transform.Position);
    }

    [Fact]
    public void With_every_place_owned_later_clients_wait_and_the_earliest_takes_a_freed_place_next_frame()
    {
        var bench = level.Bench(new Vector3(-4, 0, -3), new Vector3(-4, 0, -2));
        var template = Girl();
        // The first two stand 0.2 from their places, so they sit at once and leave none free for
        // the other two.
        var first = InLobby(bench, template, new Vector3(-4.2f, 0, -3));
        var second = InLobby(bench, template, new Vector3(-4.2f, 0, -2));
        var third = InLobby(bench, template, new Vector3(1, 0, -3), reception: new Vector3(1, 0, -2.5f));
        var fourth = InLobby(bench, template, new Vector3(2, 0, -3), reception: new Vector3(2, 0, -2.5f));
        // Gives the waiting clients a destination the test knows, so any later change must come
        // from the bench.
        third.Mover.Move(third.Client.ReceptionPosition);
        fourth.Mover.Move(fourth.Client.ReceptionPosition);
        level.Step(2);
        Assert.True(Sitting(first) && Sitting(second));
        Assert.Equal(third.Client.ReceptionPosition, third.Agent.Destination);
        Assert.Equal(fourth.Client.ReceptionPosition, fourth.Agent.Destination);

        var carrier = level.Carrier("Player", new Vector3(6, 0, 0));
        carrier.Trainer.Add(first.Provider.GetFreight()!);
        // Losing its owner and getting a new one take a frame each: after this step the place is
        // empty and the third client has not been sent yet.
        level.Step();
        Assert.Null(bench.benchPlaces[0].Owner);
        Assert.False(Sitting(first));
        Assert.Equal(third.Client.ReceptionPosition, third.Agent.Destination);

        level.Step();
        Assert.Same(third.Client, bench.benchPlaces[0].Owner);
        Assert.Equal(bench.benchPlaces[0].Place!.Position, third.Agent.Destination);
        // One free place moves one client; the fourth keeps waiting at its reception point.
        Assert.Equal(fourth.Client.ReceptionPosition, fourth.Agent.Destination);
    }

    [Fact]
    public void A_dropped_client_is_sent_to_a_free_place_again_in_the_next_frame()
    {
        var bench = level.Bench(new Vector3(-4, 0, -3));
        var c = InLobby(bench, Girl(), new Vector3(-4.2f, 0, -3), reception: new Vector3(0, 0, -2));
        level.Step();
        var carrier = level.Carrier("Player", new Vector3(6, 0, 0));
        carrier.Trainer.Add(c.Provider.GetFreight()!);
        level.Step();
        Assert.Null(bench.benchPlaces[0].Owner);

        carrier.Trainer.DropStack();
        // Dropping sends the client to its reception point at once, without a step. The bench then
        // replaces that destination in the next frame, because the client owns no place and one is
        // free.
        Assert.Equal(new Vector3(0, 0, -2), c.Agent.Destination);
        level.Step();

        Assert.Same(c.Client, bench.benchPlaces[0].Owner);
        Assert.Equal(new Vector3(-4, 0, -3), c.Agent.Destination);
    }

    [Fact]
    public void A_client_released_by_a_carrier_on_its_way_to_its_place_goes_on_to_it_and_sits()
    {
        var bench = level.Bench(new Vector3(-4, 0, -3));
        var c = InLobby(bench, Girl(), new Vector3(1, 0, -3), reception: new Vector3(3, 0, -2));
        c.Agent.Speed = 2f;
        level.Step(10);
        Assert.Equal(new Vector3(-4, 0, -3), c.Agent.Destination);
        var carrier = level.Carrier("Player", new Vector3(6, 0, 0));

        carrier.StandAt(c.Client.Transform.Position);
        // Ten frames of standing there begin the take, which turns the client's mover off, but do
        // not complete it. Walking off then cancels it.
        level.Step(10);
        Assert.False(c.Mover.Enabled);
        carrier.StandAt(new Vector3(6, 0, 0));
        level.Step();

        // The cancelled take sent it back to its reception point; the bench sends it on to its place.
        Assert.True(c.Walking);
        Assert.Equal(new Vector3(-4, 0, -3), c.Agent.Destination);
        // The client starts 5 units from its place and walks at 2 units a second, so it needs
        // about 150 frames, well within the cap.
        level.StepUntil(() => Sitting(c), 300, "the client sits on its place");
        Assert.Same(c.Client, bench.benchPlaces[0].Owner);
    }

    [Fact]
    public void A_seated_client_whose_take_is_cancelled_stays_seated_instead_of_walking_on_the_spot()
    {
        var bench = level.Bench(new Vector3(-4, 0, -3));
        // The reception point lies far from the seat, so a client wrongly sent there would show in
        // its destination and its velocity.
        var c = InLobby(bench, Girl(), new Vector3(-4.2f, 0, -3), reception: new Vector3(3, 0, -2));
        c.Agent.Speed = 2f;
        level.StepUntil(() => Sitting(c), 60, "the client sits");
        var carrier = level.Carrier("Player", new Vector3(6, 0, 0));

        carrier.StandAt(c.Client.Transform.Position);
        level.Step(10);
        Assert.False(c.Mover.Enabled);
        carrier.StandAt(new Vector3(6, 0, 0));
        level.Step(30);

        // The cancelled take sent it toward its reception point, but a seated client keeps its place.
        var seat = bench.benchPlaces[0].Place!.Position;
        Assert.True(Sitting(c));
        Assert.Same(c.Client, bench.benchPlaces[0].Owner);
        Assert.Equal(seat, c.Client.Transform.Position);
        Assert.Equal(seat, c.Agent.Destination);
        // The position alone would not reveal the problem, because a seated client is held on its
        // place even if its agent tries to walk away.
        Assert.True(c.Agent.Velocity.LengthSquared() < 1e-6f, $"the seated client's agent still walks at {c.Agent.Velocity}");
    }

    [Fact]
    public void A_destroyed_owner_frees_its_place_and_only_the_first_lobby_entry_counts()
    {
        var bench = level.Bench(new Vector3(-4, 0, -3));
        var template = Girl();
        var gone = InLobby(bench, template, new Vector3(-4.2f, 0, -3));
        var waiting = InLobby(bench, template, new Vector3(1, 0, -3));
        // The waiting client has entered the lobby once, and its list is empty again, so another
        // entry could not put it in the queue twice.
        Assert.Equal(0, waiting.Client.LobbyEntered.Count); // the bench stopped listening after the first entry
        level.Step();
        Assert.Same(gone.Client, bench.benchPlaces[0].Owner);

        level.World.Destroy(gone.Client.GameObject);
        // Two frames leave time for the place of the destroyed client to become free and go to the
        // waiting one. The log must stay free of errors, as the bench still held the destroyed
        // owner.
        level.Step(2);

        Assert.Same(waiting.Client, bench.benchPlaces[0].Owner);
        Assert.Equal(new Vector3(-4, 0, -3), waiting.Agent.Destination);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }
}
