using Furniture;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Messaging;
using Modules.Bars;
using Settings;

namespace Liftwell.Game.Tests.Support;

/// <summary>
/// The scene scope of an economy test level, registered as the game's own scene scope does: the message
/// infrastructure, the provider of publishers, the purchase broker, the drop service and the scene's pools.
/// </summary>
public class EconomyScope : LifetimeScope
{
    [SceneField] internal CashPool? cashPool;
    [SceneField] internal TimeActionBarPool? bars;
    [SceneField] internal UI.BuyTrainersWindow? window;
    [SceneField] internal bool withBroker = true;

    public override ScopeKind Kind => ScopeKind.Scene;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterMessaging();
        builder.RegisterBuildCallback(c => World.Messages.SetProvider(c));
        if (withBroker) builder.RegisterMessageBroker<BuyRectBought>();
        builder.Register<DropItemsInRange>(Lifetime.Singleton);
        if (cashPool is not null) builder.RegisterInstance(cashPool);
        if (bars is not null) builder.RegisterInstance(bars);
        if (window is not null) builder.RegisterInstance(window);
    }
}

/// <summary>The player of an economy level: a trigger relay bound to its <see cref="Interactives"/>, and optionally a cash collector.</summary>
public sealed record EconomyPlayer(GameObject Root, Interactives Interactives, TriggerCatcher Relay)
{
    /// <summary>Walks the player to <paramref name="position"/>; the next frame's physics step notices.</summary>
    public void StandAt(Vector3 position) => Root.Transform.Position = position;
}

/// <summary>
/// A small level for the economy: settings in the root scope, a scene scope with a cash pool of small
/// sphere notes, a wallet with its HUD label, purchase zones, the player and cash collectors. Notes and
/// the player's relay never meet in the trigger pass (only queries see notes), as in the gym.
/// </summary>
public class EconomyLevel
{
    public const float Frame = 1f / 60;

    public readonly World World;
    public readonly CashSettings CashSettings = new();
    public readonly BuyRectSettings BuyRectSettings = new();
    public readonly CashPool Pool;
    public readonly EconomyScope Scope;
    public readonly UI.BuyTrainersWindow? Window;
    public readonly List<BuyRectBought> Bought = new();

    /// <param name="saved">A save file's text, held before anything is created (as a loaded game is).</param>
    /// <param name="withWindow">Whether the scene has a hiring window (a level without hiring has none).</param>
    /// <param name="withBroker">Whether the scene scope registers the broker of purchases.</param>
    public EconomyLevel(string? saved = null, int seed = 7, Action<EconomyLevel>? tune = null, bool withWindow = true, bool withBroker = true)
    {
        World = new World(seed);
        tune?.Invoke(this);
        if (saved is not null) World.Saves.LoadFromText(saved);
        var layers = World.Physics.Layers;
        foreach (var note in new[] { "Item", "ItemCollectable" })
            for (int other = 0; other < LayerTable.Count; other++)
                layers.SetCollision(layers.LayerOf(note), other, false);
        var cash = CashSettings;
        var buy = BuyRectSettings;
        World.Injection.Configure(b => { b.RegisterInstance(cash); b.RegisterInstance(buy); });

        var noteTemplate = World.CreateTemplate("Note");
        noteTemplate.Layer = layers.LayerOf("Item");
        noteTemplate.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.1f; });
        var container = World.CreateObject("Notes");
        Pool = World.CreateObject("Cash pool").AddComponent<CashPool>(p => { p.itemTemplate = noteTemplate; p.container = container.Transform; });
        var bars = BarFixtures.Pool(World);
        var pool = Pool;
        var window = Window = withWindow ? World.CreateObject("Hiring window").AddComponent<UI.BuyTrainersWindow>() : null;
        window?.GameObject.SetActive(false);
        Scope = World.CreateObject("Scene").AddComponent<EconomyScope>(s => { s.cashPool = pool; s.bars = bars; s.window = window; s.withBroker = withBroker; });
        if (withBroker) World.Messages.GetSubscriber<BuyRectBought>().Subscribe(Bought.Add);
    }

    public DropItemsInRange Drops => Scope.Container.Resolve<DropItemsInRange>();

    public void Step(int frames = 1) => World.Step(Frame, frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what) => Frames.StepUntil(World, done, maxFrames, what);

    /// <summary>The wallet with its HUD label; <paramref name="start"/> is the level's starting balance.</summary>
    public Cash Wallet(int start = 0, float speed = 40f, string name = "Wallet")
    {
        var go = World.CreateObject(name);
        var label = go.AddComponent<TextLabel>();
        return go.AddComponent<Cash>(c => { c.label = label; c.speed = speed; c.state = new Cash.State { Count = start }; });
    }

    /// <summary>
    /// An unbought zone of 2 × 2 m at <paramref name="at"/> guarding <paramref name="target"/> (a new empty
    /// object when none is given), its label laid out as <paramref name="format"/>.
    /// </summary>
    public BuyRect Zone(string name, Vector3 at, int price, GameObject? target = null, string format = "{0} <sprite index=0>", bool bought = false)
    {
        target ??= World.CreateObject(name + " target");
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 1, 2); c.Center = new Vector3(0, 0.5f, 0); });
        var labelObject = World.CreateObject("Price", go.Transform);
        var label = labelObject.AddComponent<WorldText>(t => t.Text = format);
        return go.AddComponent<BuyRect>(z =>
        {
            z.state = new BuyRect.State { IsBought = bought, Price = price };
            z.target = target;
            z.label = label;
        });
    }

    /// <summary>A trigger volume of 2 × 2 m that is neither a zone nor the hiring point.</summary>
    public GameObject Volume(string name, Vector3 at)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 1, 2); c.Center = new Vector3(0, 0.5f, 0); });
        return go;
    }

    /// <summary>A hiring point with a 2 × 2 m volume at <paramref name="at"/>, offering trainers at <paramref name="prices"/>.</summary>
    public TrainersSpawner HiringPoint(Vector3 at, params int[] prices)
    {
        var go = Volume("Hiring point", at);
        var entries = new TrainerData[prices.Length];
        for (int i = 0; i < prices.Length; i++) entries[i] = new TrainerData { Price = prices[i] };
        return go.AddComponent<TrainersSpawner>(s => s.TrainerData = entries);
    }

    /// <summary>The player at <paramref name="at"/>: a trigger relay of radius 0.3 bound to its <see cref="Interactives"/>.</summary>
    public EconomyPlayer Player(Vector3 at)
    {
        var root = World.CreateObject("Player");
        root.SetActive(false);
        root.Transform.Position = at;
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; c.Center = new Vector3(0, 0.5f, 0); });
        var interactives = root.AddComponent<Interactives>();
        var relay = root.AddComponent<TriggerCatcher>();
        relay.Entered.Add(interactives.OnInteractiveEntered);
        relay.Exited.Add(interactives.OnInteractiveExited);
        root.SetActive(true);
        return new EconomyPlayer(root, interactives, relay);
    }

    /// <summary>A cash collector standing at <paramref name="at"/>.</summary>
    public ItemsCollector Collector(Vector3 at, string name = "Collector")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<ItemsCollector>();
    }

    /// <summary>A note lying collectable at <paramref name="at"/>, as a landed drop leaves it.</summary>
    public Transform LyingNote(Vector3 at)
    {
        var note = Pool.Pop();
        note.Position = at;
        note.GameObject.Layer = World.Physics.Layers.LayerOf("ItemCollectable");
        return note;
    }

    /// <summary>The notes out of the pool now (hopping, lying or flying).</summary>
    public List<Transform> NotesOut()
    {
        var all = new List<SphereCollider>();
        World.FindAll(all);
        var notes = new List<Transform>();
        foreach (var c in all)
            if (c.GameObject.Name.StartsWith("Note", StringComparison.Ordinal) && c.GameObject.ActiveInHierarchy) notes.Add(c.Transform);
        return notes;
    }

    public int LayerOf(string name) => World.Physics.Layers.LayerOf(name);
}
