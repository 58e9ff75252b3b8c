using Furniture;
using Liftwell.Game.Level;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Level;

public class LevelValidatorTests
{
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { "spawner without templates", "Level/Spawner", "at least one client template" },
        { "machine without destinations", "Level/Machine", "at least one destination" },
        { "zone without target", "Level/Zone", "needs a target" },
        { "provider without template", "Level/Shelf", "needs an item template" },
        // A machine asking for something nobody can bring would hold its client after every workout for good.
        { "machine asking for a client", "Level/Machine", "cannot ask for a client" },
        { "machine asking for an item nobody hands out", "Level/Machine", "no item provider hands out BoxBelt" },
        // Its copies would never end: one more object in the scene for every workout paid.
        { "machine with an effect that never ends", "Level/Machine", "'Sparkle' has no lifetime" },
        { "machine with an effect whose lifetime never ends", "Level/Machine", "its workout effect 'Sparkle' lasts Infinity seconds; it must be a finite number of seconds, 0 or more" },
        { "machine with an effect whose lifetime is no number", "Level/Machine", "its workout effect 'Sparkle' lasts NaN seconds; it must be a finite number of seconds, 0 or more" },
        // Never bought: nothing is drained into a zone that has nothing left to pay.
        { "zone laid out unbought at price 0", "Level/Zone", "price of at least 1" },
        // The zone hides its target until bought, and itself with it: nobody could ever stand on it.
        { "zone inside its own target", "Level/Zone", "inside its own target" },
        // The second one's record would never be saved: it would be bought again after every reload.
        { "two zones with one save id", "Level/Zone", "save id 'zone:bench' is also used by 'Level/Zone twin'" },
        // The hiring lesson ends at the first hire: with nobody on offer it could never end.
        { "hiring point with nobody on offer", "Level/Hiring", "at least one trainer on offer" },
        { "hiring point giving a trainer away", "Level/Hiring", "trainer 2 costs 0" },
        // A workout that never ends holds its client for good; one of no length pays at once.
        { "machine whose workout never ends", "Level/Machine", "workout duration Infinity must be a finite number of seconds above 0" },
        { "machine whose workout lasts no number", "Level/Machine", "workout duration NaN must be a finite number of seconds above 0" },
        // A load that never comes keeps a hired trainer standing at the shelf for good.
        { "provider whose load never comes", "Level/Shelf", "load time Infinity must be a finite number of seconds, 0 or more" },
        { "provider whose load time is no number", "Level/Shelf", "load time NaN must be a finite number of seconds, 0 or more" },
        { "client whose pick-up time is negative", "Level/Spawner", "client template 0 'Client': its pick-up time -1 must be a finite number of seconds, 0 or more" },
        // Carried items of no height stand inside one another: a stack of four looks like one.
        { "item of no height", "Level/Shelf", "the item template 'Water' has the height 0; it must be a finite number above 0" },
        { "item whose height is no number", "Level/Shelf", "the item template 'Water' has the height NaN; it must be a finite number above 0" },
        // An item that reads as a client fails every machine it is carried into; an undefined one is eaten by any free machine.
        { "item that reads as a client", "Level/Shelf", "the item template 'Water' hands out DefaultClient, which is no item" },
        { "item of no type", "Level/Shelf", "the item template 'Water' hands out Undefined, which is no item" },
        // Clients would be sent to a point that is no number and never reach the reception.
        { "spawner whose reception radius is no number", "Level/Spawner", "the reception radius NaN must be a finite number, 0 or more" },
        // The machine would never be counted, so it would never get a client of this spawner.
        { "spawner with a missing target machine", "Level/Spawner", "target machine 1 is missing" },
        // Such a client would wait at the reception for good, holding a bench place and a spawn credit.
        { "client that no machine trains", "Level/Spawner", "client template 0 'Client' trains for GrowMass, WeightLossMan, which no machine of the level serves" },
        { "client that trains for nothing", "Level/Spawner", "client template 0 'Client' trains for nothing, which no machine of the level serves" },
        // The one still to buy would hide what the other has unlocked, at every start.
        { "two zones with one target", "Level/Zone", "its target 'Bench' is also the target of 'Level/Zone twin'" },
        // Each hides the other until it is bought: neither can ever be stood on.
        { "zones inside each other's targets", "Level/Room A/Zone", "it can never be reached: it lies inside 'Level/Room A', which only 'Level/Room B/Zone' unlocks, and that zone can never be reached either" },
        // Nothing ever switches its room on.
        { "zone in a room no zone unlocks", "Level/Room/Zone", "it can never be reached: it lies inside 'Level/Room', which is switched off and which no zone unlocks" },
        // Drawn nowhere, reached by no one.
        { "object at a point that is no number", "Level/Machine", "its position <NaN, 0, 2> is not a finite point" },
        // A door that never closes again (no number, infinite), or one that closes in the frame it opens (below 0).
        { "door open for no number of seconds", "Level/Door", "it stays open NaN seconds after a touch; it must be a finite number of seconds, 0 or more" },
        { "door open for ever", "Level/Door", "it stays open Infinity seconds after a touch; it must be a finite number of seconds, 0 or more" },
        { "door open for less than no time", "Level/Door", "it stays open -0.3 seconds after a touch; it must be a finite number of seconds, 0 or more" },
        // Lists left out altogether (null) are named like empty ones, not reported as a bare null reference.
        { "spawner with no list of templates", "Level/Spawner", "at least one client template" },
        { "spawner with no list of target machines", "Level/Spawner", "its list of target machines is missing" },
        { "client with no list of destinations", "Level/Spawner", "client template 0 'Client' has no list of destinations" },
        { "machine with no list of destinations", "Level/Machine", "at least one destination" },
        { "hiring point with no list of trainers", "Level/Hiring", "at least one trainer on offer" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void Bad_level_data_fails_at_start_up_naming_the_object(string broken, string objectPath, string reason)
    {
        var world = new World();
        var root = world.CreateObject("Level");
        root.SetActive(false);
        var o = world.CreateObject(objectPath.Split('/')[1], root.Transform);
        switch (broken)
        {
            case "spawner without templates":
                o.AddComponent<ClientSpawner>(s => s.destinationPoint = o.Transform);
                break;
            case "machine without destinations":
                o.AddComponent<Simulator>(s => { s.container = o.Transform; s.duration = 4; });
                break;
            case "zone without target":
                o.AddComponent<BuyRect>(z => { z.label = o.AddComponent<WorldText>(); z.state = new BuyRect.State { Price = 10 }; });
                break;
            case "provider without template":
                o.AddComponent<ItemFreightProvider>();
                break;
            case "machine asking for a client":
                ServingMachine(o, FreightType.DefaultClient);
                break;
            case "machine asking for an item nobody hands out":
                ServingMachine(o, FreightType.BoxBelt);
                var water = world.CreateTemplate("Water");
                water.AddComponent<Item>(i => { i.type = FreightType.Water; i.size = 0.36f; });
                world.CreateObject("Cooler", root.Transform).AddComponent<ItemFreightProvider>(p => p.itemTemplate = water);
                break;
            case "machine with an effect that never ends":
                ServingMachine(o, FreightType.Undefined).temp_particle = world.CreateTemplate("Sparkle");
                break;
            case "machine with an effect whose lifetime never ends":
            case "machine with an effect whose lifetime is no number":
                var sparkle = world.CreateTemplate("Sparkle");
                float lasts = broken.EndsWith("never ends") ? float.PositiveInfinity : float.NaN;
                sparkle.AddComponent<EffectLifetime>(e => e.lifetime = lasts);
                ServingMachine(o, FreightType.Undefined).temp_particle = sparkle;
                break;
            case "zone laid out unbought at price 0":
                Zone(o, world.CreateObject("Machine", root.Transform), price: 0);
                break;
            case "zone inside its own target":
                Zone(o, root, price: 10);
                break;
            case "two zones with one save id":
                Zone(world.CreateObject("Zone twin", root.Transform), world.CreateObject("Bench 1", root.Transform), price: 10, saveId: "zone:bench");
                Zone(o, world.CreateObject("Bench 2", root.Transform), price: 10, saveId: "zone:bench");
                break;
            case "hiring point with nobody on offer":
                HiringPoint(o);
                break;
            case "hiring point giving a trainer away":
                HiringPoint(o, 50, 0, 120);
                break;
            case "machine whose workout never ends":
                ServingMachine(o, FreightType.Undefined).duration = float.PositiveInfinity;
                break;
            case "machine whose workout lasts no number":
                ServingMachine(o, FreightType.Undefined).duration = float.NaN;
                break;
            case "provider whose load never comes":
                Shelf(o, FreightType.Water, size: 0.3f).time = float.PositiveInfinity;
                break;
            case "provider whose load time is no number":
                Shelf(o, FreightType.Water, size: 0.3f).time = float.NaN;
                break;
            case "client whose pick-up time is negative":
                Spawner(o, pickupTime: -1f);
                break;
            case "item of no height":
                Shelf(o, FreightType.Water, size: 0f);
                break;
            case "item whose height is no number":
                Shelf(o, FreightType.Water, size: float.NaN);
                break;
            case "item that reads as a client":
                Shelf(o, FreightType.DefaultClient, size: 0.3f);
                break;
            case "item of no type":
                Shelf(o, FreightType.Undefined, size: 0.3f);
                break;
            case "spawner whose reception radius is no number":
                Spawner(o).destinationRadius = float.NaN;
                break;
            case "spawner with a missing target machine":
                var present = ServingMachine(world.CreateObject("Bench", root.Transform), FreightType.Undefined);
                Spawner(o).targetSimulators = new[] { present, null! };
                break;
            case "client that no machine trains":
                ServingMachine(world.CreateObject("Bag", root.Transform), FreightType.Undefined);
                Spawner(o, destinations: new[] { FreightDestination.GrowMass, FreightDestination.WeightLossMan });
                break;
            case "client that trains for nothing":
                ServingMachine(world.CreateObject("Bag", root.Transform), FreightType.Undefined);
                Spawner(o, destinations: Array.Empty<FreightDestination>());
                break;
            case "two zones with one target":
                var shared = world.CreateObject("Bench", root.Transform);
                Zone(world.CreateObject("Zone twin", root.Transform), shared, price: 10);
                Zone(o, shared, price: 20);
                break;
            case "zones inside each other's targets":
            {
                var roomA = o;
                var roomB = world.CreateObject("Room B", root.Transform);
                var zoneA = world.CreateObject("Zone", roomA.Transform);
                var zoneB = world.CreateObject("Zone", roomB.Transform);
                Zone(zoneA, roomB, price: 10);
                Zone(zoneB, roomA, price: 10);
                break;
            }
            case "zone in a room no zone unlocks":
                o.SetActive(false);
                Zone(world.CreateObject("Zone", o.Transform), world.CreateObject("Machine", o.Transform), price: 10);
                break;
            case "door open for no number of seconds":
            case "door open for ever":
            case "door open for less than no time":
                float open = broken.EndsWith("number of seconds") ? float.NaN : broken.EndsWith("ever") ? float.PositiveInfinity : -0.3f;
                var right = world.CreateObject("Right leaf", o.Transform).Transform;
                var left = world.CreateObject("Left leaf", o.Transform).Transform;
                o.AddComponent<Door>(d => { d.rightPart = right; d.leftPart = left; d.time = open; });
                break;
            case "spawner with no list of templates":
                Spawner(o).clientTemplates = null!;
                break;
            case "spawner with no list of target machines":
                ServingMachine(world.CreateObject("Bag", root.Transform), FreightType.Undefined);
                Spawner(o).targetSimulators = null!;
                break;
            case "client with no list of destinations":
                ServingMachine(world.CreateObject("Bag", root.Transform), FreightType.Undefined);
                Spawner(o).clientTemplates[0].freightDestination = null!;
                break;
            case "machine with no list of destinations":
                ServingMachine(o, FreightType.Undefined).availableFreights = null!;
                break;
            case "hiring point with no list of trainers":
                HiringPoint(o);
                o.GetComponent<TrainersSpawner>()!.TrainerData = null!;
                break;
            case "object at a point that is no number":
                ServingMachine(o, FreightType.Undefined);
                o.Transform.LocalPosition = new Vector3(float.NaN, 0f, 2f);
                break;
        }

        var error = Assert.Throws<LevelDataException>(() => LevelValidator.Check(root));

        Assert.Equal(objectPath, error.ObjectName);
        Assert.Contains(reason, error.Message);
        Assert.Contains(objectPath, error.Message);
    }

    private static void Zone(GameObject o, GameObject target, int price, string? saveId = null)
    {
        if (saveId is not null) o.AddComponent<Liftwell.Engine.Saving.SaveId>(s => s.Id = saveId);
        o.AddComponent<BuyRect>(z => { z.target = target; z.label = o.AddComponent<WorldText>(); z.state = new BuyRect.State { Price = price }; });
    }

    private static void HiringPoint(GameObject o, params int[] prices)
    {
        var trainer = o.World.CreateTemplate("Trainer").AddComponent<Trainer>();
        var brain = o.World.CreateObject("Brain", o.Transform.Parent).AddComponent<AI.CollectiveBrain>();
        var offer = prices.Select(p => new TrainerData { Price = p }).ToArray();
        o.AddComponent<TrainersSpawner>(h => { h.trainerTemplate = trainer; h.brain = brain; h.TrainerData = offer; });
    }

    /// <summary>A shelf handing out a water bottle laid out as <paramref name="type"/>, <paramref name="size"/> high.</summary>
    private static ItemFreightProvider Shelf(GameObject o, FreightType type, float size)
    {
        var bottle = o.World.CreateTemplate("Water");
        bottle.AddComponent<Item>(i => { i.type = type; i.size = size; });
        return o.AddComponent<ItemFreightProvider>(p => { p.itemTemplate = bottle; p.time = 0.4f; });
    }

    /// <summary>A spawner that would pass every check, its one client picked up in <paramref name="pickupTime"/> seconds.</summary>
    private static ClientSpawner Spawner(GameObject o, float pickupTime = 0.6f, FreightDestination[]? destinations = null)
    {
        var template = o.World.CreateTemplate("Client");
        var client = template.AddComponent<Client>(c => c.freightDestination = destinations ?? new[] { FreightDestination.Boxing });
        template.AddComponent<ClientFreightProvider>(p => { p.client = client; p.time = pickupTime; });
        return o.AddComponent<ClientSpawner>(s => { s.clientTemplates = new[] { client }; s.destinationPoint = o.Transform; s.destinationRadius = 1f; });
    }

    /// <summary>A machine that would pass every check but what it asks for.</summary>
    private static Simulator ServingMachine(GameObject o, FreightType asks)
    {
        var skin = o.World.CreateTemplate("Fit body").AddComponent<RecordingView>();
        var serves = new[] { new Simulator.FreightData { Freight = FreightDestination.Boxing, Skin = skin } };
        return o.AddComponent<Simulator>(s => { s.availableFreights = serves; s.container = o.Transform; s.duration = 4; s.freightType = asks; });
    }

    [Fact]
    public void The_standard_gym_passes_its_own_checks()
    {
        var world = new World();
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 1 });
        LevelValidator.Check(gym.Root);
    }

    [Fact]
    public void A_zone_laid_out_without_a_price_is_refused()
    {
        var world = new World();
        var layers = new GymLayers(world.Physics.Layers);
        var target = world.CreateObject("Machine");
        var error = Assert.Throws<LevelDataException>(() =>
            ZoneBuilder.Zone(world, layers, target.Transform, "Free machine", Vector3.Zero, Vector2.One, 0, target, bought: false));
        Assert.Contains("Free machine", error.Message);
    }
}

/// <summary>The level's settings assets, checked where the level registers them.</summary>
public class LevelSettingsTests
{
    public static TheoryData<string, string, string> BrokenSettings => new()
    {
        // Notes caught would hang in the air for good (or fly off), and their cash with them.
        { "collect speed 0", "CashSettings", "the collect speed 0 must be a finite number above 0" },
        { "collect speed below 0", "CashSettings", "the collect speed -14 must be a finite number above 0" },
        { "collect speed no number", "CashSettings", "the collect speed NaN must be a finite number above 0" },
        // No note would ever be in reach: they would lie on the floor for good.
        { "collect radius 0", "CashSettings", "the collect radius 0 must be a finite number above 0" },
        // The collector's query refuses it, an error every frame.
        { "collect radius no number", "CashSettings", "the collect radius NaN must be a finite number above 0" },
        // Thrown notes would land at no point, out of everyone's reach.
        { "drop distance no number", "CashSettings", "the drop distances 0.8 to NaN must be finite numbers, 0 or more, the first not above the second" },
        { "drop distances the wrong way round", "CashSettings", "the drop distances 1.8 to 0.8 must be finite numbers, 0 or more, the first not above the second" },
        { "drop distance below 0", "CashSettings", "the drop distances -1 to 1.8 must be finite numbers, 0 or more, the first not above the second" },
        // A purchase that never starts: the player stands on the zone and nothing is paid.
        { "purchase delay no number", "BuyRectSettings", "the purchase delay NaN must be a finite number of seconds, 0 or more" },
        { "purchase delay that never ends", "BuyRectSettings", "the purchase delay Infinity must be a finite number of seconds, 0 or more" },
        { "purchase delay below 0", "BuyRectSettings", "the purchase delay -0.5 must be a finite number of seconds, 0 or more" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_settings_asset_of_impossible_values_fails_at_start_up_naming_the_asset(string broken, string asset, string reason)
    {
        var cash = StandardGym.DefaultCashSettings();
        var buyRect = StandardGym.DefaultBuyRectSettings();
        switch (broken)
        {
            case "collect speed 0": cash.CollectSpeed = 0f; break;
            case "collect speed below 0": cash.CollectSpeed = -14f; break;
            case "collect speed no number": cash.CollectSpeed = float.NaN; break;
            case "collect radius 0": cash.CollectRadius = 0f; break;
            case "collect radius no number": cash.CollectRadius = float.NaN; break;
            case "drop distance no number": cash.DropMaxDistance = float.NaN; break;
            case "drop distances the wrong way round": (cash.DropMinDistance, cash.DropMaxDistance) = (1.8f, 0.8f); break;
            case "drop distance below 0": cash.DropMinDistance = -1f; break;
            case "purchase delay no number": buyRect.Delay = float.NaN; break;
            case "purchase delay that never ends": buyRect.Delay = float.PositiveInfinity; break;
            case "purchase delay below 0": buyRect.Delay = -0.5f; break;
        }
        var world = new World();

        var error = Assert.Throws<LevelDataException>(() => GameSceneScope.ConfigureRoot(world, cash, buyRect));

        Assert.Equal(asset, error.ObjectName);
        Assert.Contains(reason, error.Message);
        Assert.False(world.Injection.IsBuilt);
    }

    [Fact]
    public void The_standard_gym_settings_pass_their_checks()
    {
        var world = new World();
        var cash = StandardGym.DefaultCashSettings();
        GameSceneScope.ConfigureRoot(world, cash, StandardGym.DefaultBuyRectSettings());
        Assert.Same(cash, world.Injection.Container.Resolve<Settings.CashSettings>());
    }

    // A caller may set up the root scope with settings of its own before the gym is built: the gym keeps them
    // and adds its own only for what is not registered.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_gym_built_on_a_root_with_its_own_settings_keeps_them_and_starts_clean(bool ownCash, bool ownBuyRect)
    {
        var world = new World(seed: 1);
        var cash = new Settings.CashSettings { CollectRadius = 5f, CollectSpeed = 20f, DropMinDistance = 1f, DropMaxDistance = 2f };
        var buyRect = new Settings.BuyRectSettings { Delay = 0.2f };
        if (ownCash && ownBuyRect) GameSceneScope.ConfigureRoot(world, cash, buyRect);
        else world.Injection.Configure(b => { if (ownCash) b.RegisterInstance(cash); else b.RegisterInstance(buyRect); });

        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        world.Step(1f / 60, 5);

        Assert.True(world.Log.ErrorCount == 0, string.Join("\n", world.Log.Entries.Select(e => e.Message)));
        var inForce = world.Injection.ResolverFor(gym.Player.Trainer);
        Assert.Equal(ownCash ? 5f : StandardGym.DefaultCashSettings().CollectRadius, inForce.Resolve<Settings.CashSettings>().CollectRadius);
        Assert.Equal(ownBuyRect ? 0.2f : StandardGym.DefaultBuyRectSettings().Delay, inForce.Resolve<Settings.BuyRectSettings>().Delay);
    }
}
