using AI;

namespace Liftwell.Game.Tests.Support;

/// <summary>An entrance of a <see cref="SpawningLevel"/> and the frames at which it created its clients.</summary>
public sealed record SpawnerParts(ClientSpawner Spawner, Transform Reception, List<long> SpawnFrames, List<Client> Spawned);

/// <summary>
/// A carrier level with entrances: spawners (with a volume that ends clients who worked out), reception
/// points, a "lobby" volume and benches, and machines that are locked (switched off) until unlocked.
/// </summary>
public sealed class SpawningLevel : CarrierLevel
{
    public SpawningLevel(int seed = 5) : base(seed) { }

    public SpawnerParts Spawner(string name, Vector3 at, Vector3 reception, float radius, Client[] templates, params Simulator[] targets)
    {
        var point = World.CreateObject(name + " reception");
        point.Transform.Position = reception;
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Radius = 1f; c.Center = new Vector3(0, 0.5f, 0); });
        var spawner = go.AddComponent<ClientSpawner>(s =>
        {
            s.clientTemplates = templates;
            s.destinationPoint = point.Transform;
            s.destinationRadius = radius;
            s.targetSimulators = targets;
        });
        var parts = new SpawnerParts(spawner, point.Transform, new List<long>(), new List<Client>());
        var world = World;
        spawner.ClientSpawned.Add(c => { parts.SpawnFrames.Add(world.Time.FrameCount); parts.Spawned.Add(c); });
        return parts;
    }

    /// <summary>A machine that is still locked: its object is switched off.</summary>
    public Simulator LockedMachine(string name, Vector3 at, params FreightDestination[] serves)
    {
        var machine = Machine(name, at, serves);
        machine.GameObject.SetActive(false);
        return machine;
    }

    /// <summary>Switches a locked machine on and announces it, as its purchase zone does when bought.</summary>
    public static void Unlock(Simulator machine)
    {
        machine.GameObject.SetActive(true);
        machine.Activate();
    }

    /// <summary>The reception volume: clients walking into it raise <see cref="Client.LobbyEntered"/>.</summary>
    public GameObject Lobby(Vector3 center, Vector3 size)
    {
        var go = World.CreateObject("lobby");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = size; });
        return go;
    }

    /// <summary>A bench whose places stand at <paramref name="places"/>, each facing east.</summary>
    public Bench Bench(params Vector3[] places)
    {
        var go = World.CreateObject("Bench");
        var records = new Bench.BenchPlace[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var place = World.CreateObject($"Place {i + 1}", go.Transform);
            place.Transform.Position = places[i];
            place.Transform.Rotation = Rotations.Yaw(90);
            records[i] = new Bench.BenchPlace { Place = place.Transform };
        }
        return go.AddComponent<Bench>(b => b.benchPlaces = records);
    }
}
