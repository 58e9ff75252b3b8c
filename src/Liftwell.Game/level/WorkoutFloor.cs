/*
 * Builds the working part of the gym (machines, item providers, lobby, bench, door and client
 * spawners) and returns the pieces in a WorkoutFloorParts for the rest of the level to connect.
 * WorkoutFloor.Build goes through StandardMachines.All first and fills the parts object as it
 * proceeds; the spawners come last because they pick their target machines from that object. The
 * roomOf callback decides which transform a machine or provider hangs under, so things in the
 * boxing and yoga rooms belong to those rooms and not to the hall.
 */
using AI;

namespace Liftwell.Game.Level;

/// <summary>What the workout floor builder made, for the rest of the level to wire.</summary>
public sealed class WorkoutFloorParts
{
    /// <summary>
    /// Kept in the order of StandardMachines.All, each machine beside the plan it was built from,
    /// so later steps can still read its price and room.
    /// </summary>
    public readonly List<(MachinePlan plan, Simulator machine)> Machines = new();
    public readonly Dictionary<FreightType, ItemFreightProvider> Providers = new();
    /// <summary>
    /// These fields stay null until WorkoutFloor.Build assigns them, and Build passes this object
    /// to Spawner before both spawners are set; code called from there must not rely on them.
    /// </summary>
    public ClientSpawner GirlsSpawner = null!;
    public ClientSpawner BoysSpawner = null!;
    public Bench Bench = null!;
    public Door Door = null!;
    public GameObject Lobby = null!;

    /// <summary>
    /// Finds the first machine whose plan has exactly this name, and throws rather than returning
    /// null. The tutorial setup looks up "Treadmill 1" and "Dumbbell bench 1" this way, so renaming
    /// those plans stops the gym from building.
    /// </summary>
    public Simulator Machine(string name)
    {
        foreach (var (plan, machine) in Machines) if (plan.Name == name) return machine;
        throw new LevelDataException(name, "no such machine in the gym");
    }
}

/// <summary>Builds the machines, item providers, client spawners, reception bench, lobby volume and entrance door.</summary>
public static class WorkoutFloor
{
    public static WorkoutFloorParts Build(World world, GymLayers layers, Transform hall, Func<string, Transform> roomOf)
    {
        var parts = new WorkoutFloorParts();
        var sparkle = Sparkle.Template(world);
        var fitBodies = new Dictionary<FreightDestination, CharacterView>();
        // One body template per destination, shared by all machines that serve it. Covering the
        // whole enum means the lookup in Machine finds an entry for any declared destination.
        foreach (var d in Enum.GetValues<FreightDestination>()) fitBodies[d] = CharacterLooks.BodyTemplate(world, CharacterLooks.Fit(d));

        foreach (var plan in StandardMachines.All)
            parts.Machines.Add((plan, Machine(world, layers, roomOf(plan.Room), plan, fitBodies, sparkle)));

        parts.Providers[FreightType.Water] = Provider(world, layers, hall, "Water cooler", GymLayout.WaterCooler, 90, FreightType.Water);
        parts.Providers[FreightType.Protein] = Provider(world, layers, hall, "Protein shelf", GymLayout.ProteinShelf, 270, FreightType.Protein);
        parts.Providers[FreightType.BoxBelt] = Provider(world, layers, roomOf("boxing"), "Belt rack", GymLayout.BeltRack, 270, FreightType.BoxBelt);
        parts.Providers[FreightType.GreenYoga] = Provider(world, layers, roomOf("yoga"), "Mat shelf", GymLayout.MatShelf, 180, FreightType.GreenYoga);

        parts.Lobby = Lobby(world, layers, hall);
        parts.Bench = Bench(world, hall);
        parts.Door = Door(world, layers, hall);

        var girls = new Client[CharacterLooks.Girls.Length];
        // Looks and destinations are paired by index, so GirlDestinations needs at least as many
        // rows as there are girls' looks, or this throws. The same holds for the boys below.
        for (int i = 0; i < girls.Length; i++)
            girls[i] = CharacterTemplates.Client(world, layers, CharacterLooks.Girls[i], StandardMachines.GirlDestinations[i]);
        var boys = new Client[CharacterLooks.Boys.Length];
        for (int i = 0; i < boys.Length; i++)
            boys[i] = CharacterTemplates.Client(world, layers, CharacterLooks.Boys[i], StandardMachines.BoyDestinations[i]);

        // Must follow the machine loop: Spawner copies its targets out of parts.Machines, and a
        // machine added later would never be among them.
        parts.GirlsSpawner = Spawner(world, layers, hall, "Girls' spawner", GymLayout.GirlsSpawner, GymLayout.GirlsReception, girls, parts, girlsSide: true);
        parts.BoysSpawner = Spawner(world, layers, hall, "Boys' spawner", GymLayout.BoysSpawner, GymLayout.BoysReception, boys, parts, girlsSide: false);
        return parts;
    }

    internal static Simulator Machine(World world, GymLayers layers, Transform parent, MachinePlan plan,
        Dictionary<FreightDestination, CharacterView> fitBodies, GameObject sparkle)
    {
        // Checked before anything is created, so a bad plan leaves no half-built machine behind.
        if (plan.Serves.Length == 0) throw new LevelDataException(plan.Name, "a machine needs at least one destination");
        var o = world.CreateObject(plan.Name, parent);
        o.Layer = layers.Interactive;
        o.Transform.Position = plan.Position;
        o.Transform.Rotation = Rotations.Yaw(plan.Yaw);
        MachineKinds.Decorate(o, plan.Kind);
        var (seatPos, seatYaw) = MachineKinds.Seat(plan.Kind);
        var seat = o.Point("Seat", seatPos, seatYaw);
        o.TriggerBox(new Vector3(0, 1, 0), new Vector3(2.2f, 2f, 2.6f));
        // A kind for which Solid returns null gets no solid box. The box goes on a child, apart
        // from the machine object with its Interactive layer and trigger.
        if (MachineKinds.Solid(plan.Kind) is { } solid)
        {
            var body = world.CreateObject("Body", o.Transform);
            body.SolidBox(solid.center, solid.size);
        }

        // One entry per destination served, pairing it with the matching fit body: a treadmill,
        // serving only WeightLossGirl, gets a single entry.
        var data = new Simulator.FreightData[plan.Serves.Length];
        for (int i = 0; i < data.Length; i++)
            data[i] = new Simulator.FreightData { Freight = plan.Serves[i], Skin = fitBodies[plan.Serves[i]] };
        var machine = o.AddComponent<Simulator>(s =>
        {
            s.availableFreights = data;
            s.animationName = MachineKinds.Animation(plan.Kind);
            s.container = seat.Transform;
            s.duration = plan.Duration;
            s.icon = MachineKinds.Icon(plan.Kind);
            s.waterIcon = Sprites.ForItem(plan.Asks);
            s.freightType = plan.Asks;
            s.reward = plan.Reward;
            s.temp_particle = sparkle;
        });
        // Comes after the Simulator is added because Equipment subscribes to its Begin and
        // Complete events.
        if (plan.Kind is MachineKind.DumbbellBench or MachineKind.PunchingBag) Equipment(world, o, machine, plan.Kind);
        return machine;
    }

    /// <summary>Hand-held equipment resting on the machine that follows the client's hands during a workout.</summary>
    private static void Equipment(World world, GameObject machine, Simulator simulator, MachineKind kind)
    {
        // Every kind other than the dumbbell bench gets gloves and their resting places, so a
        // further kind let in by the caller needs its own case here.
        bool dumbbells = kind == MachineKind.DumbbellBench;
        GameObject Piece(string name, Vector3 rest)
        {
            var p = world.CreateObject(name, machine.Transform);
            p.Transform.LocalPosition = rest;
            if (dumbbells) Props.Dumbbell(p); else Props.Glove(p);
            return p;
        }
        // Resting places are local to the machine. The dumbbells lie side by side along z, 0.15
        // either way; the gloves hang apart along x, 0.35 either way.
        var left = Piece("Left equipment", dumbbells ? new Vector3(0.8f, 0.78f, -0.15f) : new Vector3(-0.35f, 1.2f, -0.75f));
        var right = Piece("Right equipment", dumbbells ? new Vector3(0.8f, 0.78f, 0.15f) : new Vector3(0.35f, 1.2f, -0.75f));
        // Both attachers start disabled, so the pieces stay at their resting places until a
        // workout needs them.
        var leftAttacher = left.AddComponent<BoneAttacher>(a => a.Enabled = false);
        var rightAttacher = right.AddComponent<BoneAttacher>(a => a.Enabled = false);
        var equipment = machine.AddComponent<SimulatorEquipment>(e =>
        {
            e.leftHandEquip = left.Transform; e.rightHandEquip = right.Transform;
            e.leftAttacher = leftAttacher; e.rightAttacher = rightAttacher;
        });
        simulator.Begin.Add(equipment.OnWorkOutBegin);
        simulator.Complete.Add(equipment.OnWorkOutStop);
    }

    internal static ItemFreightProvider Provider(World world, GymLayers layers, Transform parent, string name, Vector3 position, float yaw, FreightType type)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = layers.Interactive;
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Yaw(yaw);
        // The default branch serves GreenYoga and would also catch a newly added type, giving it a
        // mat shelf without any error.
        switch (type)
        {
            case FreightType.Water: Props.WaterCooler(o); break;
            case FreightType.Protein: Props.ProteinShelf(o); break;
            case FreightType.BoxBelt: Props.BeltRack(o); break;
            default: Props.MatShelf(o); break;
        }
        var body = world.CreateObject("Body", o.Transform);
        // The box is 1.4 high and centred at 0.7, so it stands on the provider's own ground level.
        // The cooler is narrow and square; the other providers share one wide, shallow box.
        body.SolidBox(new Vector3(0, 0.7f, 0), type == FreightType.Water ? new Vector3(0.55f, 1.4f, 0.55f) : new Vector3(1.2f, 1.4f, 0.45f));
        // Shifted 0.6 along local z, the trigger runs from -0.4 to 1.6, so most of it lies on the
        // side the provider faces.
        o.TriggerBox(new Vector3(0, 1, 0.6f), new Vector3(2.2f, 2f, 2f));
        var item = ItemTemplate(world, type);
        return o.AddComponent<ItemFreightProvider>(p => { p.itemTemplate = item; p.time = 0.4f; p.MaxCount = 4; });
    }

    private static GameObject ItemTemplate(World world, FreightType type)
    {
        var t = world.CreateTemplate(type.ToString());
        float size;
        switch (type)
        {
            case FreightType.Water: Props.WaterBottle(t); size = 0.36f; break;
            case FreightType.Protein: Props.ProteinTub(t); size = 0.34f; break;
            case FreightType.BoxBelt: Props.BoxBelt(t); size = 0.14f; break;
            default: Props.GreenMatRoll(t); size = 0.2f; break;
        }
        // These must agree with what the machines ask for in StandardMachines.All. Water, for
        // example, lists two destinations because both the treadmills and the exercise bike ask
        // for it.
        var destinations = type switch
        {
            FreightType.Water => new[] { FreightDestination.WeightLossGirl, FreightDestination.WeightLossMan },
            FreightType.Protein => new[] { FreightDestination.GrowMass },
            FreightType.BoxBelt => new[] { FreightDestination.Boxing },
            _ => new[] { FreightDestination.WeightLossGirl },
        };
        t.AddComponent<Item>(i => { i.type = type; i.size = size; i.destinations = destinations; });
        return t;
    }

    private static GameObject Lobby(World world, GymLayers layers, Transform hall)
    {
        // The name comes from the constant on Client rather than a literal, so the two stay the
        // same if it changes.
        var lobby = world.CreateObject(Client.LobbyVolumeName, hall);
        lobby.Layer = layers.Zones;
        lobby.Transform.Position = GymLayout.LobbyCenter;
        lobby.TriggerBox(Vector3.Zero, GymLayout.LobbySize);
        // A doormat marks the way in; the volume itself reaches across the whole entrance.
        lobby.Shape("mat", MeshShape.Plane, new Vector3(0, -0.99f, -0.2f), new Vector3(3.6f, 1, 1.4f), Palette.Desk);
        // The edge is slightly larger than the mat and lies 0.005 lower, so it shows as a border;
        // at equal height the two surfaces would flicker.
        lobby.Shape("mat-edge", MeshShape.Plane, new Vector3(0, -0.995f, -0.2f), new Vector3(3.8f, 1, 1.6f), Palette.WallTrim);
        return lobby;
    }

    private static Bench Bench(World world, Transform hall)
    {
        var bench = world.CreateObject("Reception bench", hall);
        var zs = GymLayout.BenchPlaceZ;
        // The bench stands midway between the first and last place, and places are stored relative
        // to it. With z values 2, 3 and 4, mid is 3, the offsets are -1, 0 and 1, and the seat is
        // 3 long, half a unit beyond each end place. This needs at least one value, with the
        // lowest first and the highest last.
        float mid = (zs[0] + zs[^1]) / 2;
        bench.Transform.Position = new Vector3(GymLayout.BenchX, 0, mid);
        Props.BenchSeat(bench, zs[^1] - zs[0] + 1f);
        var places = new Bench.BenchPlace[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            // Seats face east, into the hall; the seated pose puts the hips over the place.
            var place = bench.Point($"Place {i + 1}", new Vector3(0.05f, 0, zs[i] - mid), 90f);
            places[i] = new Bench.BenchPlace { Place = place.Transform };
        }
        return bench.AddComponent<Bench>(b => b.benchPlaces = places);
    }

    private static Door Door(World world, GymLayers layers, Transform hall)
    {
        float e = GymLayout.EntranceHalfWidth;
        var door = world.CreateObject("Entrance door", hall);
        door.Layer = layers.Doors;
        // HallMin is a floor-plan vector, so its Y is a world z.
        door.Transform.Position = new Vector3(0, 0, GymLayout.HallMin.Y);
        door.TriggerBox(new Vector3(0, 1, 0), new Vector3(2 * e, 2, 0.4f));
        // Both leaves reach from their hinge toward local −x; the left one is turned round, and both open
        // inward to a local yaw of 90 degrees.
        Transform Leaf(string name, float hingeX, float yaw)
        {
            var hinge = door.Point(name, new Vector3(hingeX, 0, 0), yaw);
            // The leaf is 0.05 shorter than the half-width and centred between hinge and middle,
            // so it stops 0.025 short of the middle. Two closed leaves therefore leave a gap of
            // 0.05.
            hinge.Box("leaf", new Vector3(-e / 2, 1.05f, 0), new Vector3(e - 0.05f, 2.1f, 0.08f), new Color(0.75f, 0.9f, 1f, 1f));
            hinge.Box("handle", new Vector3(-e + 0.2f, 1.0f, 0.07f), new Vector3(0.04f, 0.3f, 0.04f), Palette.Metal);
            return hinge.Transform;
        }
        var right = Leaf("Right leaf", e, 0f);
        // Turning the hinge by 180 degrees makes the same leaf reach toward +x, and puts its
        // handle on the opposite face from the right leaf's.
        var left = Leaf("Left leaf", -e, 180f);
        return door.AddComponent<Door>(d => { d.rightPart = right; d.leftPart = left; d.time = 0.3f; });
    }

    private static ClientSpawner Spawner(World world, GymLayers layers, Transform hall, string name, Vector3 position, Vector3 reception,
        Client[] templates, WorkoutFloorParts parts, bool girlsSide)
    {
        var o = world.CreateObject(name, hall);
        o.Layer = layers.Zones;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.2f; c.Center = new Vector3(0, 0.5f, 0); c.IsStatic = true; });
        o.Shape("pad", MeshShape.Disc, new Vector3(0, 0.01f, 0), new Vector3(2.4f, 1, 2.4f), girlsSide ? Color.FromHex("#FF9CC2") : Color.FromHex("#8EC5FF"));
        var point = world.CreateObject($"{name} reception", hall);
        point.Transform.Position = reception;
        // Each machine goes to exactly one spawner, as FedByGirls decides: the girls' side gets
        // two treadmills and three mats, the boys' side two benches, the bike and two bags.
        // Machines that still have to be bought are included too.
        var targets = new List<Simulator>();
        foreach (var (plan, machine) in parts.Machines)
            if (StandardMachines.FedByGirls(plan) == girlsSide) targets.Add(machine);
        return o.AddComponent<ClientSpawner>(s =>
        {
            s.clientTemplates = templates;
            s.destinationPoint = point.Transform;
            s.destinationRadius = GymLayout.ReceptionRadius;
            s.targetSimulators = targets.ToArray();
        });
    }
}
