using Modules.Bars;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>Stands in for a carried piece of freight that is not a real client or item.</summary>
public class FakeFreight : Behaviour, IFreightable
{
    public FreightType type;
    public FreightDestination[] destinations = Array.Empty<FreightDestination>();
    public int Takes, Drops;

    public void Take() => Takes++;
    public void Drop() => Drops++;
    Transform IFreightable.transform => Transform;
    public FreightType Type => type;
    public FreightDestination[] Destination => destinations;
    public float Size => 0.2f;
}

/// <summary>One client made by <see cref="ClientsLevel.SpawnClient"/>, with the parts tests look at.</summary>
public sealed record ClientParts(Client Client, ClientFreightProvider Provider, CharacterViewProvider ProviderView, NavAgent Agent, SphereCollider Trigger)
{
    /// <summary>The body the client wears now.</summary>
    public RecordingView Body => (RecordingView)ProviderView.CurrentView!;
}

/// <summary>
/// A small gym floor for client and machine tests: an open baked floor, a camera, a progress bar pool and
/// the cash drop service registered at the root scope, client templates with a view provider, a mover on
/// an agent, a pick-up volume and a trigger relay bound to <see cref="Client.OnInteractiveEnter"/>, and
/// machines with a seat.
/// </summary>
public sealed class ClientsLevel
{
    public const float Frame = 1f / 60;
    public static readonly Sprite WorkoutIcon = new("dumbbell");
    public static readonly Sprite ItemIcon = new("water");

    public readonly World World;
    public readonly TimeActionBarPool Bars;
    public readonly CashPool Cash;

    /// <param name="withCashDrops">false leaves the cash drop service out of the scopes, as a faulty scene would.</param>
    public ClientsLevel(int seed = 7, bool withCashDrops = true)
    {
        World = new World(seed);
        CharacterFixtures.TopDownCamera(World);
        CharacterFixtures.OpenFloor(World);
        Bars = BarFixtures.Pool(World);
        Cash = MakeCashPool(World);
        var settings = new Settings.CashSettings();
        var bars = Bars;
        var cash = Cash;
        World.Injection.Configure(b =>
        {
            b.RegisterInstance(settings);
            b.RegisterInstance(bars);
            b.RegisterInstance(cash);
            if (withCashDrops) b.Register<DropItemsInRange>(Liftwell.Engine.Injection.Lifetime.Singleton);
        });
    }

    /// <summary>Notes out of the pool now (hopping, lying or flying).</summary>
    public int NotesOut => Cash.Capacity - Cash.InactiveCount;

    /// <summary>A body template: a recording view with two hand bones.</summary>
    public RecordingView BodyTemplate(string name) => Body(World.CreateTemplate(name));

    private RecordingView Body(GameObject body)
    {
        var left = World.CreateObject("LeftHand", body.Transform);
        left.Transform.LocalPosition = new Vector3(-0.4f, 1.1f, 0.2f);
        var right = World.CreateObject("RightHand", body.Transform);
        right.Transform.LocalPosition = new Vector3(0.4f, 1.1f, 0.2f);
        return body.AddComponent<RecordingView>(v => { v.leftHand = left.Transform; v.rightHand = right.Transform; });
    }

    /// <summary>
    /// A client template. The pick-up volume sits on the root (so carriers find the provider there); the
    /// relay sits on a small child volume of its own, so the client notices the volumes it walks into even
    /// while its pick-up volume is off, and carriers that touch the relay's volume find nothing to take.
    /// </summary>
    public Client ClientTemplate(string name, params FreightDestination[] destinations)
    {
        var root = World.CreateTemplate(name);
        var body = Body(World.CreateObject("Body", root.Transform));
        var agent = root.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 100f; });
        var view = root.AddComponent<CharacterViewProvider>(p => p.view = body);
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = 4f; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        var trigger = root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f; c.Center = new Vector3(0, 0.9f, 0); });
        var client = root.AddComponent<Client>(c => { c.freightDestination = destinations; c.trigger = trigger; });
        root.AddComponent<ClientFreightProvider>(p => { p.client = client; p.time = 0.6f; });
        var sensor = World.CreateObject("Sensor", root.Transform);
        sensor.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; c.Center = new Vector3(0, 0.9f, 0); });
        var relay = sensor.AddComponent<TriggerCatcher>();
        relay.Entered.Add(client.OnInteractiveEnter);
        return client;
    }

    /// <summary>Creates a client from <paramref name="template"/> the way a spawner does, and sends it to its reception point.</summary>
    public ClientParts SpawnClient(Client template, Vector3 at, Vector3 reception, Vector3? goOut = null, bool walk = true)
    {
        var client = World.Instantiate(template, at, Quaternion.Identity);
        client.GoOutDestination = goOut ?? at;
        client.ReceptionPosition = reception;
        if (walk) client.Mover.Move(reception);
        return Parts(client);
    }

    public static ClientParts Parts(Client client) => new(
        client,
        client.GetComponent<ClientFreightProvider>()!,
        (CharacterViewProvider)client.View,
        client.GetComponent<NavAgent>()!,
        (SphereCollider)client.trigger!);

    /// <summary>A client taken off the floor the way a carrier does: handed out by its provider, then put on a stack.</summary>
    public Transform Carry(ClientParts c, Transform? stack = null)
    {
        stack ??= World.CreateObject("Stack").Transform;
        c.Provider.StartPickup();
        var freight = c.Provider.GetFreight();
        Assert.Same(c.Client, freight);
        c.Client.Transform.SetParent(stack, worldPositionStays: true);
        c.Client.Transform.LocalPosition = Vector3.Zero;
        c.Client.Take();
        return stack;
    }

    /// <summary>A carrier at <paramref name="at"/>: a trigger relay bound to its <see cref="Trainer"/> and a stack container above the hands.</summary>
    public Trainer Carrier(string name, Vector3 at)
    {
        var root = World.CreateObject(name);
        root.SetActive(false);
        root.Transform.Position = at;
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
        var view = root.AddComponent<RecordingView>();
        root.AddComponent<CharacterScope>(s => s.animator = view);
        var container = World.CreateObject("Stack", root.Transform);
        container.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        var trainer = root.AddComponent<Trainer>(t => { t.container = container.Transform; t.takeIcon = new Sprite("take"); });
        var relay = root.AddComponent<TriggerCatcher>();
        relay.Entered.Add(trainer.OnInteractiveEntered);
        relay.Exited.Add(trainer.OnInteractiveExited);
        root.SetActive(true);
        return trainer;
    }

    /// <summary>A shelf at <paramref name="at"/> handing out items of <paramref name="type"/>, one per visit.</summary>
    public ItemFreightProvider Shelf(FreightType type, Vector3 at, float time)
    {
        var item = World.CreateTemplate(type + " item");
        item.AddComponent<Item>(i => { i.type = type; i.size = 0.3f; });
        var go = World.CreateObject(type + " shelf");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(1.5f, 2f, 1.5f); c.Center = new Vector3(0, 1, 0); });
        return go.AddComponent<ItemFreightProvider>(p => { p.itemTemplate = item; p.time = time; });
    }

    /// <summary>A machine with a seat and a trigger volume, switched on.</summary>
    public Simulator Machine(string name, Vector3 at, FreightType asks, float duration, int reward, params (FreightDestination freight, CharacterView? skin)[] serves)
    {
        var go = World.CreateObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        var seat = World.CreateObject("Seat", go.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); c.Center = new Vector3(0, 1, 0); });
        var records = new Simulator.FreightData[serves.Length];
        for (int i = 0; i < serves.Length; i++) records[i] = new Simulator.FreightData { Freight = serves[i].freight, Skin = serves[i].skin };
        var effect = World.CreateTemplate("Workout effect");
        effect.AddComponent<EffectLifetime>(e => e.lifetime = 1f);
        var sim = go.AddComponent<Simulator>(s =>
        {
            s.availableFreights = records;
            s.animationName = "Run";
            s.container = seat.Transform;
            s.duration = duration;
            s.icon = WorkoutIcon;
            s.waterIcon = ItemIcon;
            s.freightType = asks;
            s.reward = reward;
            s.temp_particle = effect;
        });
        go.SetActive(true);
        return sim;
    }

    /// <summary>An item of <paramref name="type"/> lying in the scene, as a provider hands it out.</summary>
    public Item Item(FreightType type, params FreightDestination[] destinations)
    {
        var go = World.CreateObject(type + " item");
        return go.AddComponent<Item>(i => { i.type = type; i.size = 0.3f; i.destinations = destinations; });
    }

    /// <summary>A trigger volume of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public GameObject Volume(string name, Vector3 center, Vector3 size)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.IsStatic = true; });
        return go;
    }

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what) => Frames.StepUntil(World, done, maxFrames, what);

    private static CashPool MakeCashPool(World world)
    {
        var note = world.CreateTemplate("Note");
        note.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.3f, 0.05f, 0.2f); });
        var container = world.CreateObject("Notes");
        return world.CreateObject("CashPool").AddComponent<CashPool>(p => { p.itemTemplate = note; p.container = container.Transform; });
    }
}
