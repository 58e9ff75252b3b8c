using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>
/// Clients are reused: one that walked out to its spawner goes back to the spawner's pool and comes in again
/// as a new visitor, with nothing of its last visit left on it.
/// </summary>
public class ClientReuseTests
{
    private static readonly Vector3 Entrance = new(0, 0, -8);
    private static readonly Vector3 Reception = new(0, 0, 0);
    private static readonly Vector3 MachineAt = new(6, 0, 6);
    private static readonly Vector3 Away = new(-12, 0, -12);

    private readonly ClientsLevel level = new();

    /// <summary>What a client looked like at the moment its spawner sent it in.</summary>
    private sealed record Arrival(Client Client, int Visit, bool Idle, bool Done, bool Stored, bool TriggerOn, bool MoverOn, bool AgentOn,
        bool AgentStopped, Vector3 AgentDestination, Vector3 Reception, Transform? Parent, Vector3 Position, CharacterView? Body,
        bool BodyActive, bool Available, int BodiesActive);

    private static Arrival Look(Client c)
    {
        var parts = ClientsLevel.Parts(c);
        int bodies = 0;
        var views = new List<CharacterView>();
        c.GameObject.GetComponentsInChildren(views, true);
        foreach (var v in views)
            if (v is not CharacterViewProvider && v.GameObject.ActiveInHierarchy) bodies++;
        return new Arrival(c, c.Visit, c.IsIdle, c.IsDoneExercises, c.IsStored, parts.Trigger.Enabled, c.Mover.Enabled, parts.Agent.Enabled,
            parts.Agent.IsStopped, parts.Agent.Destination, c.ReceptionPosition, c.Transform.Parent, c.Transform.Position,
            parts.ProviderView.CurrentView, parts.ProviderView.CurrentView!.GameObject.ActiveInHierarchy, parts.Provider.IsAvailable(), bodies);
    }

    [Fact]
    public void A_client_comes_back_from_its_pool_visit_after_visit_as_fresh_as_a_new_copy()
    {
        var fit = level.BodyTemplate("Fit body");
        var machine = level.Machine("Treadmill", MachineAt, FreightType.Undefined, 0.5f, 2, (FreightDestination.WeightLossGirl, fit));
        var template = level.ClientTemplate("Girl", FreightDestination.WeightLossGirl);
        var point = level.World.CreateObject("Reception point");
        point.Transform.Position = Reception;
        var door = level.World.CreateObject("Entrance");
        door.Transform.Position = Entrance;
        door.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(3, 2, 1); c.Center = new Vector3(0, 1, 0); });
        var spawner = door.AddComponent<ClientSpawner>(s =>
        {
            s.clientTemplates = new[] { template };
            s.destinationPoint = point.Transform;
            s.targetSimulators = new[] { machine };
        });
        var player = level.Carrier("Player", Away);

        var arrivals = new List<Arrival>();
        var firstBodies = new Dictionary<Client, CharacterView>();
        var fitBodies = new List<CharacterView>();
        int staleCalls = 0;
        spawner.ClientSpawned.Add(c =>
        {
            arrivals.Add(Look(c));
            firstBodies.TryAdd(c, ((CharacterViewProvider)c.View).CurrentView!);
            // A follower of this visit only: it must not hear anything of the client's later visits.
            int visit = c.Visit;
            c.Pickup.Add(p => { if (p.Visit != visit) staleCalls++; });
            c.Completed.Add(p => { if (p.Visit != visit) staleCalls++; });
        });
        machine.Complete.Add((_, c) => fitBodies.Add(((CharacterViewProvider)c.View).CurrentView!));

        const int Visits = 5;
        for (int v = 0; v < Visits; v++)
        {
            level.StepUntil(() => Waiting(spawner) is not null, 60 * 20, $"client {v + 1} waits at the reception");
            var client = Waiting(spawner)!;
            int visit = client.Visit;
            player.Transform.Position = Reception + new Vector3(0.3f, 0, 0);
            level.StepUntil(() => player.Count == 1, 120, $"client {v + 1} is on the stack");
            player.Transform.Position = MachineAt;
            level.StepUntil(() => machine.IsUsing && player.Count == 0, 10, $"client {v + 1} is on the machine");
            player.Transform.Position = Away;
            level.StepUntil(() => client.IsStored || client.Visit != visit, 60 * 30, $"client {v + 1} walks out to the entrance");
        }

        // Two clients took turns: the pool made no more than it needed.
        Assert.True(arrivals.Count >= Visits);
        Assert.Contains(arrivals, a => a.Visit >= 2);
        Assert.True(spawner.Pools[0]!.Capacity <= 2, $"the pool made {spawner.Pools[0]!.Capacity} clients for {arrivals.Count} visits");
        foreach (var a in arrivals)
        {
            string who = $"{a.Client.Name} at visit {a.Visit}";
            Assert.True(a.Idle && !a.Done && !a.Stored, who);
            Assert.True(a.TriggerOn && a.MoverOn && a.AgentOn && !a.AgentStopped, who);
            Assert.True(a.Available, who);
            Assert.Equal(a.Reception, a.AgentDestination);
            Assert.Null(a.Parent);
            Assert.Equal(Entrance, a.Position);
            // In the body it first came in, with its workout body given back.
            Assert.Same(firstBodies[a.Client], a.Body);
            Assert.True(a.BodyActive, who);
            Assert.Equal(1, a.BodiesActive);
        }
        Assert.Equal(0, staleCalls);
        // Workout bodies are reused too: fewer were made than workouts were paid.
        Assert.True(fitBodies.Count >= Visits);
        Assert.True(new HashSet<CharacterView>(fitBodies).Count < fitBodies.Count);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    /// <summary>The spawner's client waiting at the reception, if any.</summary>
    private static Client? Waiting(ClientSpawner spawner)
    {
        foreach (var c in spawner.Clients)
            if (c.IsIdle && c.Transform.Parent is null && Vector3.Distance(c.Transform.Position, Reception) < 0.3f) return c;
        return null;
    }
}
