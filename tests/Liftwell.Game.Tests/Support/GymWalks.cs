using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Support;

/// <summary>
/// Walks navigation agents between the places the characters of a standard gym walk between, all at once,
/// and notes every way a walk goes wrong: no path, a path that ends short of where its walker must get to,
/// a step into a wall or a piece of furniture, a step off the floor, a walker that does not arrive in time.
/// </summary>
public sealed class GymWalks
{
    private const float Speed = CharacterTuning.TrainerSpeed;
    // The floor keeps walkers this far from every solid; a solid inside it is a step into something.
    private const float BodyRadius = 0.349f;
    private static readonly float[] BodyHeights = { 0.4f, 0.9f, 1.4f };

    /// <summary>A place a character walks to; it must get within <paramref name="Reach"/> of it (a trainer takes from 1 m).</summary>
    public readonly record struct Place(string Name, Vector3 Point, float Reach);

    private sealed class Walk
    {
        public required string Pair;
        public required Place To;
        public required NavAgent Agent;
        public required int Limit;
        public bool OnFloor, Done;
        public int Frames;
    }

    private readonly World world;
    private readonly int solidMask;
    private readonly List<Walk> walks = new();
    private readonly Collider[] hits = new Collider[16];

    public GymWalks(World world)
    {
        this.world = world;
        solidMask = 1 << world.Physics.Layers.NameToLayer("Default");
    }

    public List<string> Faults { get; } = new();

    public int Walkers => walks.Count;

    /// <summary>
    /// The places a character of the gym walks to or from, among those switched on: spawners, the doorway,
    /// the reception discs (centre and rim), the bench places, the brain, every machine and its seat, every
    /// item provider, the hiring point and every purchase zone.
    /// </summary>
    public static List<Place> PlacesOf(Gym gym)
    {
        const float Reach = 1f, Exact = 0.15f;
        var places = new List<Place>
        {
            new("girls' spawner", gym.GirlsSpawner.Transform.Position, Exact),
            new("boys' spawner", gym.BoysSpawner.Transform.Position, Exact),
            new("outside the door", new Vector3(0, 0, GymLayout.HallMin.Y - 1.2f), Exact),
            new("inside the door", new Vector3(0, 0, GymLayout.HallMin.Y + 1.2f), Exact),
            new("brain", gym.Brain.Transform.Position, Exact),
        };
        foreach (var (name, centre) in new[] { ("girls' reception", GymLayout.GirlsReception), ("boys' reception", GymLayout.BoysReception) })
        {
            float r = GymLayout.ReceptionRadius * 0.98f;
            places.Add(new(name, centre, Exact));
            places.Add(new($"{name} east rim", centre + new Vector3(r, 0, 0), Exact));
            places.Add(new($"{name} west rim", centre - new Vector3(r, 0, 0), Exact));
            places.Add(new($"{name} north rim", centre + new Vector3(0, 0, r), Exact));
            places.Add(new($"{name} south rim", centre - new Vector3(0, 0, r), Exact));
        }
        foreach (var place in gym.Bench.benchPlaces) places.Add(new($"bench {place.Place!.Name}", place.Place.Position, Exact));
        foreach (var (plan, machine) in gym.Machines)
        {
            if (!machine.GameObject.ActiveInHierarchy) continue;
            places.Add(new(plan.Name, machine.Transform.Position, Reach));
            places.Add(new($"{plan.Name} seat", machine.container!.Position, Reach));
        }
        foreach (var provider in gym.Floor.Providers.Values)
            if (provider.GameObject.ActiveInHierarchy) places.Add(new(provider.Name, provider.Transform.Position, Reach));
        if (gym.HiringPoint.GameObject.ActiveInHierarchy) places.Add(new("hiring point", gym.HiringPoint.Transform.Position, Reach));
        foreach (var zone in gym.Zones)
            if (zone.GameObject.ActiveInHierarchy) places.Add(new(zone.Name, zone.Transform.Position, Reach));
        return places;
    }

    /// <summary>Plans every ordered pair of places and starts a walker on each; a pair with no path is a fault at once.</summary>
    public void StartAll(IReadOnlyList<Place> places)
    {
        var path = new List<Vector3>();
        foreach (var from in places)
            foreach (var to in places)
            {
                if (from.Name == to.Name) continue;
                string pair = $"{from.Name} -> {to.Name}";
                if (!world.Navigation.FindPath(from.Point, to.Point, path, out bool reaches) || path.Count == 0)
                {
                    Faults.Add($"{pair}: no path");
                    continue;
                }
                if (!reaches && Flat(path[^1] - to.Point) > to.Reach)
                    Faults.Add($"{pair}: the path ends at {path[^1]}, {Flat(path[^1] - to.Point):0.00} m from it");
                float length = Flat(path[0] - from.Point);
                for (int i = 1; i < path.Count; i++) length += Flat(path[i] - path[i - 1]);

                var o = world.CreateObject($"Walker {pair}");
                o.Transform.Position = new Vector3(from.Point.X, 0, from.Point.Z);
                var agent = o.AddComponent<NavAgent>(a => { a.Speed = Speed; a.Acceleration = 20f; a.AngularSpeed = 720f; a.StoppingDistance = 0.1f; a.Radius = 0.35f; });
                agent.SetDestination(to.Point);
                // Time to walk the path at full speed, with room for speeding up and braking.
                walks.Add(new Walk { Pair = pair, To = to, Agent = agent, Limit = (int)(length / Speed * 60f * 1.3f) + 60 });
            }
    }

    /// <summary>Steps the world until every walker has arrived or run out of time, checking every walker before each step.</summary>
    public void Run()
    {
        int longest = 0;
        foreach (var w in walks) longest = Math.Max(longest, w.Limit);
        for (int frame = 0; frame <= longest; frame++)
        {
            bool walking = false;
            foreach (var w in walks)
            {
                if (w.Done) continue;
                walking = true;
                Check(w);
            }
            if (!walking) return;
            world.Step(Frames.Frame);
        }
    }

    private void Check(Walk w)
    {
        var agent = w.Agent;
        var p = agent.Transform.Position;
        // A start inside an obstacle's margin (a seat, a machine's own spot) walks out first; from then on it stays on the floor.
        if (world.Navigation.IsWalkable(p)) w.OnFloor = true;
        else if (w.OnFloor)
        {
            Fail(w, $"left the floor at {p} (frame {w.Frames})");
            return;
        }
        if (w.OnFloor)
            foreach (var h in BodyHeights)
            {
                int n = world.Physics.OverlapSphere(p + new Vector3(0, h, 0), BodyRadius, hits, solidMask, QueryTriggers.Ignore);
                for (int i = 0; i < n; i++)
                    if (hits[i].IsStatic)
                    {
                        Fail(w, $"walked into '{PathOf(hits[i].Transform)}' at {p} (frame {w.Frames})");
                        return;
                    }
            }
        if (!agent.HasPath && w.Frames > 0)
        {
            w.Done = true;
            float off = Flat(p - w.To.Point);
            if (off > w.To.Reach) Faults.Add($"{w.Pair}: stopped at {p}, {off:0.00} m from it");
            return;
        }
        if (++w.Frames > w.Limit) Fail(w, $"not there after {w.Limit} frames: at {p} with {agent.RemainingDistance:0.00} m to go");
    }

    private void Fail(Walk w, string what)
    {
        Faults.Add($"{w.Pair}: {what}");
        w.Done = true;
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : $"{PathOf(t.Parent)}/{t.GameObject.Name}";

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
