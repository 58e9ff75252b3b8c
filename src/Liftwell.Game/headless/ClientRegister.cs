namespace Liftwell.Game.Headless;

/// <summary>Where a client is on its road, as seen from outside.</summary>
public enum ClientPlace
{
    /// <summary>Walking in, waiting at the reception or seated on the bench: idle, not yet worked out.</summary>
    Waiting,
    /// <summary>On a carrier's stack.</summary>
    Carried,
    /// <summary>On a machine's seat, working out or waiting for the machine's item.</summary>
    OnMachine,
    /// <summary>Paid for: cheering beside the machine or walking out.</summary>
    Leaving,
    /// <summary>Ended by a spawner after its workout: back in its spawner's pool (or destroyed, for a client made without one).</summary>
    Gone,
    /// <summary>None of the above: the client has been lost.</summary>
    Lost,
}

/// <summary>
/// Every client the spawners send in, followed to its end. After each frame it places each client on its
/// road by what can be seen of it (its flags, what it is parented to) and keeps the first client found
/// lost: in no place of the road, switched off, destroyed or put back in its pool before its workout or
/// away from a spawner, or walking out for far too long.
/// <para>Clients are reused, so the register follows visits: an entry is one visit of one client, and a
/// visit ends when the client goes back to its pool (or is destroyed), even when the same client comes in
/// again as a new visitor within that frame.</para>
/// </summary>
public sealed class ClientRegister
{
    /// <summary>A client walking out this long without reaching a spawner is taken as stuck.</summary>
    public const float LeavingLimitSeconds = 120f;

    /// <summary>How far from a spawner's centre a client may be when it is ended there (its volume plus the client's sensor and a step).</summary>
    public const float SpawnerReach = 2.5f;

    private struct Entry
    {
        public Client Client;
        public int Visit;
        public ClientPlace Place;
        public Vector3 LastPosition;
        public float LeavingFor;
    }

    private readonly World world;
    private readonly IReadOnlyList<ClientSpawner> spawners;
    private readonly List<Entry> entries = new(128);
    private readonly int[] placeCounts = new int[6];

    public ClientRegister(World world, IReadOnlyList<ClientSpawner> spawners)
    {
        this.world = world;
        this.spawners = spawners;
        Action<Client> onSpawned = Follow;
        for (int i = 0; i < spawners.Count; i++) spawners[i].ClientSpawned.Add(onSpawned);
    }

    /// <summary>Visits begun: clients sent in by the spawners, new or back from their pools.</summary>
    public long Created { get; private set; }

    /// <summary>Visits ended by a spawner after the workout.</summary>
    public long Gone { get; private set; }

    /// <summary>Live clients now.</summary>
    public int Live => entries.Count;

    /// <summary>The first lost client and why, or null.</summary>
    public string? FirstLoss { get; private set; }

    /// <summary>Live clients in a place, as of the last update.</summary>
    public int Count(ClientPlace place) => placeCounts[(int)place];

    private void Follow(Client client)
    {
        Created++;
        entries.Add(new Entry { Client = client, Visit = client.Visit, Place = ClientPlace.Waiting, LastPosition = client.Transform.Position });
    }

    /// <summary>Places every client after a frame; ended clients leave the register.</summary>
    public void Update()
    {
        Array.Clear(placeCounts);
        float dt = world.Time.DeltaTime;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            bool destroyed = !e.Client.IsAlive();
            if (destroyed || e.Client.Visit != e.Visit || e.Client.IsStored)
            {
                string how = destroyed ? "destroyed" : "put back in its pool";
                if (e.Place != ClientPlace.Leaving)
                    Lose($"client '{e.Client.Name}' was {how} while {Describe(e.Place)}");
                else if (!NearSpawner(e.LastPosition))
                    Lose($"client '{e.Client.Name}' was {how} walking out at {Format(e.LastPosition)}, away from every spawner");
                else Gone++;
                entries[i] = entries[^1];
                entries.RemoveAt(entries.Count - 1);
                continue;
            }
            if (!e.Client.GameObject.ActiveInHierarchy)
            {
                // Switched off outside its pool: nobody sees it, nobody serves it.
                Lose($"client '{e.Client.Name}' was switched off while {Describe(e.Place)}");
                entries[i] = entries[^1];
                entries.RemoveAt(entries.Count - 1);
                continue;
            }
            var place = PlaceOf(e.Client, e.Place);
            if (place == ClientPlace.Lost)
            {
                Lose($"client '{e.Client.Name}' is in no place of its road (idle {e.Client.IsIdle}, done {e.Client.IsDoneExercises}, parent '{e.Client.Transform.Parent?.Name ?? "none"}', was {Describe(e.Place)})");
                place = e.Place;
            }
            e.LeavingFor = place == ClientPlace.Leaving ? e.LeavingFor + dt : 0f;
            if (e.LeavingFor > LeavingLimitSeconds)
            {
                Lose($"client '{e.Client.Name}' has been walking out for {LeavingLimitSeconds:0} s without reaching a spawner (at {Format(e.Client.Transform.Position)})");
                e.LeavingFor = float.MinValue; // reported once
            }
            e.Place = place;
            e.LastPosition = e.Client.Transform.Position;
            entries[i] = e;
            placeCounts[(int)place]++;
        }
    }

    /// <summary>
    /// Where the client is, judged from what it is parented to and its flags; <paramref name="before"/> is its
    /// place after the previous frame (a client let go by a machine is cheering before it walks out).
    /// </summary>
    private static ClientPlace PlaceOf(Client client, ClientPlace before)
    {
        var parent = client.Transform.Parent;
        if (parent is not null)
        {
            var machine = parent.GameObject.GetComponentInParent<Simulator>();
            if (machine.IsAlive() && machine.container == parent)
                return machine.IsUsing && !client.IsIdle && !client.IsDoneExercises ? ClientPlace.OnMachine : ClientPlace.Lost;
            var carrier = parent.GameObject.GetComponentInParent<Trainer>();
            if (carrier.IsAlive())
                return carrier.container == parent && OnStack(carrier, client) && !client.IsIdle ? ClientPlace.Carried : ClientPlace.Lost;
            return ClientPlace.Lost;
        }
        if (client.IsDoneExercises) return ClientPlace.Leaving;
        if (client.IsIdle) return ClientPlace.Waiting;
        // Off the seat, not idle, not yet walking: the machine has just paid and the client cheers for 800 ms.
        return before is ClientPlace.OnMachine or ClientPlace.Leaving ? ClientPlace.Leaving : ClientPlace.Lost;
    }

    private static bool OnStack(Trainer carrier, Client client)
    {
        var stack = carrier.Stack;
        for (int i = 0; i < stack.Count; i++)
            if (ReferenceEquals(stack[i], client)) return true;
        return false;
    }

    private bool NearSpawner(Vector3 position)
    {
        for (int i = 0; i < spawners.Count; i++)
        {
            if (!spawners[i].IsAlive()) continue;
            var d = spawners[i].Transform.Position - position;
            d.Y = 0f;
            if (d.LengthSquared() <= SpawnerReach * SpawnerReach) return true;
        }
        return false;
    }

    private void Lose(string why) => FirstLoss ??= why;

    private static string Describe(ClientPlace place) => place switch
    {
        ClientPlace.Waiting => "waiting",
        ClientPlace.Carried => "carried",
        ClientPlace.OnMachine => "on a machine",
        ClientPlace.Leaving => "walking out",
        _ => place.ToString().ToLowerInvariant(),
    };

    private static string Format(Vector3 p) => $"({p.X:0.0}, {p.Z:0.0})";
}
