using Modules.Bars;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>An item provider that counts what carriers tell it.</summary>
public class CountingItemProvider : ItemFreightProvider
{
    public int Starts, Cancels;
    public override void StartPickup() => Starts++;
    public override void PickupCanceled() => Cancels++;
}

/// <summary>A view that keeps only the last value of each parameter, without recording calls: for allocation checks.</summary>
public class SilentView : CharacterView
{
    public readonly Dictionary<string, bool> Bools = new();
    public readonly Dictionary<string, float> Floats = new();
    public override void SetTrigger(string trigger) { }
    public override void SetBool(string key, bool value) => Bools[key] = value;
    public override void Play(string animation) { }
    public override void SetFloat(string key, float value) => Floats[key] = value;
    public override void SetRedhead(float time) { }
}

/// <summary>A carrier made by <see cref="CarrierLevel.Carrier"/>, with the parts tests look at.</summary>
public sealed record CarrierParts(GameObject Root, Trainer Trainer, RecordingView View, Transform Container)
{
    /// <summary>Walks the carrier (its trigger relay) to <paramref name="position"/>; the physics step of the next frame notices.</summary>
    public void StandAt(Vector3 position) => Root.Transform.Position = position;
}

/// <summary>One client of a <see cref="CarrierLevel"/>, with the parts tests look at.</summary>
public sealed record ClientOnFloor(Client Client, ClientFreightProvider Provider, NavAgent Agent, CharacterView BodyView)
{
    /// <summary>The recording body of a client made without <c>silent</c>.</summary>
    public RecordingView Body => (RecordingView)BodyView;
    public Mover Mover => Client.Mover;
    public bool Walking => Mover.Enabled && Agent.Enabled && !Agent.IsStopped;
}

/// <summary>
/// A small gym floor for carrier and lobby tests: an open baked floor, a camera, a progress bar pool and the
/// cash drop service given to everyone through the root scope, carriers with a trigger relay bound to their
/// stack, item providers, client templates and machines that serve clients.
/// </summary>
public class CarrierLevel
{
    public const float Frame = 1f / 60;
    public static readonly Sprite TakeIcon = new("take");
    public static readonly Sprite WorkoutIcon = new("workout");

    public readonly World World;
    public readonly TimeActionBarPool Bars;

    public CarrierLevel(int seed = 11)
    {
        World = new World(seed);
        CharacterFixtures.TopDownCamera(World);
        CharacterFixtures.OpenFloor(World);
        Bars = BarFixtures.Pool(World);
        var bars = Bars;
        var cash = MakeCashPool(World);
        var settings = new Settings.CashSettings();
        World.Injection.Configure(b =>
        {
            b.RegisterInstance(bars);
            b.RegisterInstance(settings);
            b.RegisterInstance(cash);
            b.Register<DropItemsInRange>(Liftwell.Engine.Injection.Lifetime.Singleton);
        });
    }

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what) => Frames.StepUntil(World, done, maxFrames, what);

    /// <summary>A carrier standing at <paramref name="at"/>: a trigger relay of radius 0.4 bound to its <see cref="Trainer"/>, a recording view, a stack container above the hands.</summary>
    public CarrierParts Carrier(string name, Vector3 at, Action<Trainer>? configure = null)
    {
        var root = World.CreateObject(name);
        root.SetActive(false);
        root.Transform.Position = at;
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
        var view = root.AddComponent<RecordingView>();
        root.AddComponent<CharacterScope>(s => s.animator = view);
        var container = World.CreateObject("Stack", root.Transform);
        container.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        var trainer = root.AddComponent<Trainer>(t =>
        {
            t.container = container.Transform;
            t.takeIcon = TakeIcon;
            configure?.Invoke(t);
        });
        var relay = root.AddComponent<TriggerCatcher>();
        relay.Entered.Add(trainer.OnInteractiveEntered);
        relay.Exited.Add(trainer.OnInteractiveExited);
        root.SetActive(true);
        return new CarrierParts(root, trainer, view, container.Transform);
    }

    /// <summary>A shelf at <paramref name="at"/> with a 1.5 m trigger volume, handing out items of <paramref name="type"/>.</summary>
    public CountingItemProvider Shelf(FreightType type, Vector3 at, float time, int maxCount = 1, float size = 0.3f)
    {
        var item = World.CreateTemplate(type + " item");
        item.AddComponent<Item>(i => { i.type = type; i.size = size; });
        var go = World.CreateObject(type + " shelf");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(1.5f, 2f, 1.5f); c.Center = new Vector3(0, 1, 0); });
        return go.AddComponent<CountingItemProvider>(p => { p.itemTemplate = item; p.time = time; p.MaxCount = maxCount; });
    }

    /// <summary>An item of <paramref name="type"/> lying in the scene, as a provider hands it out.</summary>
    public Item Item(FreightType type, float size = 0.3f) =>
        World.CreateObject(type + " item").AddComponent<Item>(i => { i.type = type; i.size = size; });

    /// <summary>
    /// A client template: a view provider over a recording body, a mover on an agent, a pick-up volume on the
    /// root (where carriers find its provider) and a small relay volume on a child, bound to <see cref="Client.OnInteractiveEnter"/>.
    /// </summary>
    public Client ClientTemplate(string name, float pickupTime = 0.6f, params FreightDestination[] destinations) =>
        ClientTemplate(name, pickupTime, silent: false, destinations);

    /// <summary>As above; a <paramref name="silent"/> client's body is a <see cref="SilentView"/>.</summary>
    public Client ClientTemplate(string name, float pickupTime, bool silent, params FreightDestination[] destinations)
    {
        var root = World.CreateTemplate(name);
        var bodyObject = World.CreateObject("Body", root.Transform);
        CharacterView body = silent ? bodyObject.AddComponent<SilentView>() : bodyObject.AddComponent<RecordingView>();
        var agent = root.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 100f; });
        var view = root.AddComponent<CharacterViewProvider>(p => p.view = body);
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = 4f; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        var trigger = root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f; c.Center = new Vector3(0, 0.9f, 0); });
        var client = root.AddComponent<Client>(c => { c.freightDestination = destinations; c.trigger = trigger; });
        root.AddComponent<ClientFreightProvider>(p => { p.client = client; p.time = pickupTime; });
        var sensor = World.CreateObject("Sensor", root.Transform);
        sensor.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; c.Center = new Vector3(0, 0.9f, 0); });
        sensor.AddComponent<TriggerCatcher>().Entered.Add(client.OnInteractiveEnter);
        return client;
    }

    /// <summary>A client made from <paramref name="template"/> standing at <paramref name="at"/>, waiting for a carrier there.</summary>
    public ClientOnFloor ClientAt(Client template, Vector3 at)
    {
        var client = World.Instantiate(template, at, Quaternion.Identity);
        client.GoOutDestination = at + new Vector3(0, 0, -10);
        client.ReceptionPosition = at;
        return Parts(client);
    }

    public static ClientOnFloor Parts(Client client) => new(
        client,
        client.GetComponent<ClientFreightProvider>()!,
        client.GetComponent<NavAgent>()!,
        ((CharacterViewProvider)client.View).CurrentView!);

    /// <summary>A free machine at <paramref name="at"/> with a seat and a 2 m trigger volume; its workout outlasts any test.</summary>
    public Simulator Machine(string name, Vector3 at, params FreightDestination[] serves)
    {
        var records = new Simulator.FreightData[serves.Length];
        for (int i = 0; i < serves.Length; i++) records[i] = new Simulator.FreightData { Freight = serves[i] };
        return Machine(name, at, records, s => { s.duration = 1000f; s.freightType = FreightType.Water; });
    }

    /// <summary>A machine at <paramref name="at"/> with a seat and a 2 m trigger volume serving <paramref name="records"/>; <paramref name="workout"/> sets its workout.</summary>
    protected Simulator Machine(string name, Vector3 at, Simulator.FreightData[] records, Action<Simulator> workout)
    {
        var go = World.CreateObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        var seat = World.CreateObject("Seat", go.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 2, 2); c.Center = new Vector3(0, 1, 0); });
        var machine = go.AddComponent<Simulator>(s =>
        {
            s.availableFreights = records;
            s.animationName = "Run";
            s.container = seat.Transform;
            s.icon = WorkoutIcon;
            workout(s);
        });
        go.SetActive(true);
        return machine;
    }

    private static CashPool MakeCashPool(World world)
    {
        var note = world.CreateTemplate("Note");
        note.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.3f, 0.05f, 0.2f); });
        var container = world.CreateObject("Notes");
        return world.CreateObject("CashPool").AddComponent<CashPool>(p => { p.itemTemplate = note; p.container = container.Transform; });
    }
}

public static class BarQueries
{
    /// <summary>The bar shown over <paramref name="anchor"/> now, or null.</summary>
    public static TimeActionBar? BarOver(this World world, Transform anchor)
    {
        var bars = new List<TimeActionBar>();
        world.FindAll(bars);
        foreach (var bar in bars)
            if (bar.GameObject.ActiveInHierarchy && bar.Attacher!.AttachedTransform == anchor) return bar;
        return null;
    }
}
