using AI;
using Furniture;
using Liftwell.Engine.Saving;
using Settings;
using TEMP;

namespace Liftwell.Game.Level;

/// <summary>
/// Builds the standard gym into a world: the injection scopes first (root, then scene), then the wallet,
/// the HUD and pools, the building, the machines and their zones, the staff, the player and the tutorial.
/// Everything is built under one switched-off root and switched on at the end, so that every saved record
/// (loaded into <c>world.Saves</c> before this call) reaches its component before the component's creation
/// hook, and the scene scope is built before anything it serves.
/// </summary>
public static class StandardGym
{
    public static CashSettings DefaultCashSettings() => new() { CollectRadius = 3f, CollectSpeed = 14f, DropMinDistance = 0.8f, DropMaxDistance = 1.8f };
    public static BuyRectSettings DefaultBuyRectSettings() => new() { Delay = 0.5f };

    public const float CashLabelSpeed = 40f;
    public const int HiringPointPrice = 20;
    public const int BoxingRoomPrice = 400;
    public const int YogaRoomPrice = 650;

    public static Gym Build(World world, GymOptions? options = null)
    {
        options ??= new GymOptions();
        // Out of range, the game's own save would read back as damaged, or the balance overflow as it earns.
        if (options.StartingCash is < 0 or > Cash.MaxStartingBalance)
            throw new ArgumentOutOfRangeException(nameof(GymOptions.StartingCash), options.StartingCash, $"A new gym starts with 0 to {Cash.MaxStartingBalance} in the wallet.");
        if (options.Trainers < 0)
            throw new ArgumentOutOfRangeException(nameof(GymOptions.Trainers), options.Trainers, "A new gym starts with 0 or more trainers hired.");
        var layers = new GymLayers(world.Physics.Layers);
        // The root is built at the first injected component; until then the gym's settings join what a caller registered.
        if (!world.Injection.IsBuilt) GameSceneScope.ConfigureRootDefaults(world, DefaultCashSettings(), DefaultBuyRectSettings());

        var root = world.CreateObject("Gym");
        root.SetActive(false);
        // The scope sits on the root, so every object of this gym finds it first; a second gym in the same
        // world nests its scope in the first one's and shares the first one's wallet.
        var firstGym = world.FindFirst<GameSceneScope>() is null && world.FindFirst<Cash>() is null;
        var scope = root.AddComponent<GameSceneScope>(s => s.nested = !firstGym);

        Cash cash;
        if (firstGym)
        {
            var wallet = world.CreateObject("Wallet", root.Transform);
            wallet.AddComponent<SaveId>(s => s.Id = "wallet");
            cash = wallet.AddComponent<Cash>(c => { c.speed = CashLabelSpeed; c.state = new Cash.State { Count = options.StartingCash }; });
        }
        else
        {
            cash = world.FindFirst<Cash>() ?? throw new LevelDataException("Gym", "a second gym found no wallet to share");
        }

        var cameraObject = world.CreateObject("Main Camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.NearClip = 0.3f; c.FarClip = 120f; });
        if (firstGym) world.Interface.MainCamera = camera;
        // Late updates run in the order things were made: the camera moves before the HUD places what it shows
        // over the world, so the tutorial's arrow is placed through the camera the frame is drawn with.
        var rig = cameraObject.AddComponent<CameraRig>();

        var hud = HudBuilder.Build(world, root.Transform);
        if (firstGym) cash.label = hud.CashLabel;
        var barPool = HudBars.Pool(world, hud.Bars, root.Transform);
        var cashPool = CashPoolObject(world, layers, root.Transform);

        var hall = GymShell.BuildHall(world);
        hall.Transform.SetParent(root.Transform, worldPositionStays: false);
        var boxingRoom = Room(world, root.Transform, hall, "Boxing room", GymLayout.BoxingMin, GymLayout.BoxingMax, Palette.BoxingFloor, "west",
            new Vector2(GymLayout.HallMax.X, GymLayout.BoxingDoorZ - GymLayout.BoxingDoorHalfWidth), new Vector2(GymLayout.HallMax.X, GymLayout.BoxingDoorZ + GymLayout.BoxingDoorHalfWidth));
        var yogaRoom = Room(world, root.Transform, hall, "Yoga room", GymLayout.YogaMin, GymLayout.YogaMax, Palette.YogaFloor, "south",
            new Vector2(GymLayout.YogaDoorX - GymLayout.YogaDoorHalfWidth, GymLayout.HallMax.Y), new Vector2(GymLayout.YogaDoorX + GymLayout.YogaDoorHalfWidth, GymLayout.HallMax.Y));
        Transform RoomOf(string room) => room switch
        {
            "boxing" => boxingRoom.Transform,
            "yoga" => yogaRoom.Transform,
            _ => hall.Transform,
        };
        var floor = WorkoutFloor.Build(world, layers, hall.Transform, RoomOf);

        var brain = StaffBuilder.Brain(world, hall.Transform, floor);
        var trainerTemplate = StaffBuilder.TrainerTemplate(world, layers);
        var hiringPoint = StaffBuilder.HiringPoint(world, layers, hall.Transform, brain, trainerTemplate, options.Trainers);

        var zones = new List<BuyRect>();
        bool all = options.FullGym;
        zones.Add(ZoneBuilder.Zone(world, layers, hall.Transform, "Hiring point", GymLayout.HiringPoint, new Vector2(2.4f, 2.4f), HiringPointPrice, hiringPoint.GameObject, all || options.Trainers > 0));
        foreach (var (plan, machine) in floor.Machines)
        {
            if (plan.ZonePrice == 0) continue;
            zones.Add(ZoneBuilder.Zone(world, layers, RoomOf(plan.Room), plan.Name, plan.Position, new Vector2(2.4f, 2.8f), plan.ZonePrice, machine.GameObject, all));
        }
        var boxingZone = ZoneBuilder.Zone(world, layers, hall.Transform, "Boxing room", GymLayout.BoxingZone, new Vector2(2.4f, 2.4f), BoxingRoomPrice, boxingRoom, all);
        var yogaZone = ZoneBuilder.Zone(world, layers, hall.Transform, "Yoga room", GymLayout.YogaZone, new Vector2(2.4f, 2.4f), YogaRoomPrice, yogaRoom, all);
        zones.Add(boxingZone);
        zones.Add(yogaZone);

        var player = CharacterTemplates.Player(world, layers, root.Transform, GymLayout.PlayerStart);
        player.Root.AddComponent<ItemsCollector>();
        var interactives = player.Root.AddComponent<Interactives>();
        player.Sensor.Entered.Add(interactives.OnInteractiveEntered);
        player.Sensor.Exited.Add(interactives.OnInteractiveExited);
        if (options.DevelopmentAids) player.Root.AddComponent<DropCashTest>();
        var playerArrow = PlayerArrow(world, player.Root);
        player.Root.SetActive(true);

        rig.target = player.Root.Transform;
        // Its bounds are world points laid out for a gym at the origin: they move with this copy.
        var shift = new Vector2(options.Origin.X, options.Origin.Z);
        rig.boundsMin += shift;
        rig.boundsMax += shift;

        var tutorialObject = world.CreateObject("Tutorial", root.Transform);
        tutorialObject.AddComponent<SaveId>(s => s.Id = "tutorial");
        var tutorial = tutorialObject.AddComponent<Tutorial>(t =>
        {
            t.player = player.Trainer;
            t.worldArrow = hud.WorldArrow;
            t.buyHelpArrow = hud.HelpArrow;
            t.playerArrow = playerArrow;
            t.girlsSpawner = floor.GirlsSpawner;
            t.girlSimulator = floor.Machine("Treadmill 1");
            t.waterMachine = floor.Providers[FreightType.Water].Transform;
            t.boysSpawner = floor.BoysSpawner;
            t.boySimulator = floor.Machine("Dumbbell bench 1");
            t.protein = floor.Providers[FreightType.Protein].Transform;
            t.trainersSpawn = hiringPoint;
            t.boxRoom = boxingZone.Transform;
            t.yogaRoom = yogaZone.Transform;
        });
        root.AddComponent<NavigationRebaker>();

        scope.cashPool = cashPool;
        scope.timeActionBarPool = barPool;
        scope.buyTrainersWindow = hud.HiringWindow;
        world.Input.BindJoystick(player.Controller.OnInput);

        // The builders place things by world position in the gym's own frame; moving the root afterwards
        // carries every part of this copy to where it stands.
        root.Transform.Position = options.Origin;
        LevelValidator.Check(root);
        root.SetActive(true);
        if (options.BakeNavigation)
            BakeFloor(world, GymLayout.NavMin + new Vector2(options.Origin.X, options.Origin.Z), GymLayout.NavMax + new Vector2(options.Origin.X, options.Origin.Z));
        rig.Snap();

        return new Gym
        {
            World = world, Layers = layers, Root = root, Player = player, Camera = camera, Wallet = cash,
            CashPool = cashPool, BarPool = barPool, Floor = floor, Zones = zones, Canvas = hud.Canvas,
            Hud = hud, Brain = brain, HiringPoint = hiringPoint, Tutorial = tutorial, Interactives = interactives,
            BoxingRoom = boxingRoom, YogaRoom = yogaRoom,
        };
    }

    /// <summary>Bakes the walkable floor between two corners (x–z) from the walls and furniture built so far.</summary>
    public static void BakeFloor(World world, Vector2 min, Vector2 max) =>
        world.Navigation.Bake(new NavBakeSettings
        {
            Min = min,
            Max = max,
            CellSize = 0.25f,
            AgentRadius = 0.35f,
            ObstacleLayerMask = 1 << world.Physics.Layers.NameToLayer("Default"),
        });

    private static GameObject Room(World world, Transform root, GameObject hall, string name, Vector2 min, Vector2 max, Color floor, string openSide, Vector2 doorA, Vector2 doorB)
    {
        // A wall fills the doorway until the room is bought.
        var partition = GymShell.Wall(hall, $"{name} partition", doorA, doorB, GymLayout.WallHeight);
        var room = world.CreateObject(name, root);
        GymShell.BuildRoom(room, min, max, floor, openSide);
        room.AddComponent<GOActivator>(a => { a.targets = new List<GameObject?> { partition }; a.isInverse = true; });
        return room;
    }

    internal static CashPool CashPoolObject(World world, GymLayers layers, Transform parent)
    {
        var note = world.CreateTemplate("Cash note");
        note.Layer = layers.Item;
        Props.CashNote(note);
        note.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; });
        var o = world.CreateObject("Cash pool", parent);
        var container = world.CreateObject("Cash notes", o.Transform);
        return o.AddComponent<CashPool>(p => { p.itemTemplate = note; p.container = container.Transform; });
    }

    /// <summary>The arrow at the player's feet that points the way during the tutorial.</summary>
    private static Transform PlayerArrow(World world, GameObject player)
    {
        var arrow = world.CreateObject("Player arrow", player.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        arrow.Shape("shaft", MeshShape.Box, new Vector3(0, 0, 1.0f), new Vector3(0.26f, 0.02f, 0.8f), HudBuilder.Gold);
        arrow.Shape("head", MeshShape.Cone, new Vector3(0, 0, 1.65f), new Vector3(0.72f, 0.55f, 0.02f), HudBuilder.Gold, PropBuilder.Pitch(90));
        arrow.SetActive(false);
        return arrow.Transform;
    }
}
