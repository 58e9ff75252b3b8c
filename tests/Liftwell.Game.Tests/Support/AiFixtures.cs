using AI;
using Liftwell.Engine.Saving;
using UI;

namespace Liftwell.Game.Tests.Support;

/// <summary>A hired trainer made by an <see cref="AiLevel"/>, with the parts tests look at.</summary>
public sealed record HiredTrainer(AI.AI Ai, Trainer Carrier, NavAgent Agent)
{
    public State State => Ai.CurrentState;
    public Vector3 Position => Ai.Transform.Position;

    public static HiredTrainer Of(AI.AI ai) => new(ai, ai.trainer!, ai.GetComponent<NavAgent>()!);
}

/// <summary>One row of a window made by <see cref="AiLevel.Window"/>.</summary>
public sealed record WindowRow(TrainerItem Item, TextLabel Label, TextLabel PriceLabel, Button Buy, GameObject Lock)
{
    public bool BuyShown => Buy.GameObject.ActiveInHierarchy;
    public bool LockShown => Lock.ActiveInHierarchy;
}

/// <summary>The hiring window of an <see cref="AiLevel"/> and its rows.</summary>
public sealed record WindowParts(BuyTrainersWindow Window, WindowRow[] Rows)
{
    public bool Open => Window.GameObject.ActiveInHierarchy;
}

/// <summary>
/// A carrier level with what the staff needs: a wallet, machines with short workouts that pay and give the
/// client a new body, a reception (lobby volume and bench), the collective brain, a hired trainer's template
/// (a navigation agent at about the player's speed, a carrier whose trigger relay is bound to it, a
/// character scope and the trainer AI), the hiring point and its window on the interface layer.
/// </summary>
public sealed class AiLevel : CarrierLevel
{
    public static readonly Sprite CashIcon = new("cash");

    public AiLevel(int seed = 17) : base(seed) { }

    /// <summary>The scene's wallet, starting at <paramref name="count"/>.</summary>
    public Cash Wallet(int count)
    {
        var go = World.CreateObject("Wallet");
        return go.AddComponent<Cash>(c => { c.state = new Cash.State { Count = count }; c.speed = 100f; });
    }

    /// <summary>A body template a client gets after its workout.</summary>
    public RecordingView Skin(string name) => World.CreateTemplate(name).AddComponent<RecordingView>();

    /// <summary>A machine with a 2 m trigger volume that runs <paramref name="duration"/> seconds, asks for <paramref name="asks"/> and pays <paramref name="reward"/> notes.</summary>
    public Simulator Machine(string name, Vector3 at, FreightType asks, float duration, int reward, params FreightDestination[] serves)
    {
        var records = new Simulator.FreightData[serves.Length];
        for (int i = 0; i < serves.Length; i++) records[i] = new Simulator.FreightData { Freight = serves[i], Skin = Skin(name + " body " + i) };
        return Machine(name, at, records, s =>
        {
            s.duration = duration;
            s.waterIcon = WorkoutIcon;
            s.freightType = asks;
            s.reward = reward;
        });
    }

    /// <summary>A machine still behind its purchase zone: switched off.</summary>
    public Simulator LockedMachine(string name, Vector3 at, FreightType asks, float duration, int reward, params FreightDestination[] serves)
    {
        var machine = Machine(name, at, asks, duration, reward, serves);
        machine.GameObject.SetActive(false);
        return machine;
    }

    /// <summary>The collective brain at <paramref name="at"/>, watching <paramref name="machines"/> and fetching from <paramref name="providers"/>.</summary>
    public CollectiveBrain Brain(Vector3 at, Simulator[] machines, params ItemFreightProvider[] providers)
    {
        var go = World.CreateObject("Brain");
        go.Transform.Position = at;
        return go.AddComponent<CollectiveBrain>(b =>
        {
            b.simulators = new List<Simulator>(machines);
            b.ItemsProvider = providers;
        });
    }

    /// <summary>The template of a hired trainer.</summary>
    public Trainer TrainerTemplate(float speed = 6f)
    {
        var root = World.CreateTemplate("Hired trainer");
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; c.Center = new Vector3(0, 0.9f, 0); });
        var agent = root.AddComponent<NavAgent>(a => { a.Speed = speed; a.Acceleration = 100f; });
        var view = root.AddComponent<RecordingView>();
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = speed; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        var container = World.CreateObject("Stack", root.Transform);
        container.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        var trainer = root.AddComponent<Trainer>(t => { t.container = container.Transform; t.takeIcon = TakeIcon; });
        var relay = root.AddComponent<TriggerCatcher>();
        relay.Entered.Add(trainer.OnInteractiveEntered);
        relay.Exited.Add(trainer.OnInteractiveExited);
        root.AddComponent<AI.AI>(a => { a.trainer = trainer; a.mover = mover; });
        return trainer;
    }

    /// <summary>A trainer made from <paramref name="template"/> at <paramref name="at"/> working for <paramref name="brain"/>, as the hiring point makes one.</summary>
    public HiredTrainer Hire(Trainer template, CollectiveBrain brain, Vector3 at)
    {
        var copy = World.Instantiate(template, at, Quaternion.Identity);
        var ai = copy.GetComponent<AI.AI>()!;
        ai.brain = brain;
        return HiredTrainer.Of(ai);
    }

    /// <summary>
    /// The hiring point at <paramref name="at"/>, one entry per price; the first <paramref name="bought"/>
    /// entries are hired already (or those <paramref name="marks"/> says), and the record counts <paramref name="bought"/>.
    /// </summary>
    public TrainersSpawner HiringPoint(Vector3 at, Trainer template, CollectiveBrain brain, int[] prices, int bought = 0, bool[]? marks = null)
    {
        var go = World.CreateObject("Hiring point");
        go.Transform.Position = at;
        go.AddComponent<SaveId>(s => s.Id = "hiring");
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(2, 2, 2); c.Center = new Vector3(0, 1, 0); });
        var entries = new TrainerData[prices.Length];
        for (int i = 0; i < prices.Length; i++) entries[i] = new TrainerData { Price = prices[i], IsBought = marks?[i] ?? i < bought };
        return go.AddComponent<TrainersSpawner>(s =>
        {
            s.trainerTemplate = template;
            s.brain = brain;
            s.TrainerData = entries;
            s.state = new TrainersSpawner.State { BoughtCount = bought };
        });
    }

    /// <summary>The hired trainers in the scene, in creation order.</summary>
    public List<HiredTrainer> Trainers()
    {
        var found = new List<AI.AI>();
        World.FindAll(found);
        return found.ConvertAll(HiredTrainer.Of);
    }

    /// <summary>The reception volume: clients walking into it raise <see cref="Client.LobbyEntered"/>.</summary>
    public GameObject Lobby(Vector3 center, Vector3 size)
    {
        var go = World.CreateObject(Client.LobbyVolumeName);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = size; c.Center = new Vector3(0, 1, 0); });
        return go;
    }

    /// <summary>A reception bench with places at <paramref name="places"/>.</summary>
    public Bench Bench(params Vector3[] places)
    {
        var go = World.CreateObject("Bench");
        var records = new Bench.BenchPlace[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var place = World.CreateObject($"Place {i + 1}", go.Transform);
            place.Transform.Position = places[i];
            records[i] = new Bench.BenchPlace { Place = place.Transform };
        }
        return go.AddComponent<Bench>(b => b.benchPlaces = records);
    }

    /// <summary>
    /// An entrance at <paramref name="at"/> feeding <paramref name="targets"/>; its volume ends clients that
    /// worked out. The bench and the brain follow every client it makes, as the level binds them.
    /// </summary>
    public ClientSpawner Spawner(Vector3 at, Vector3 reception, float radius, Client[] templates, Simulator[] targets, CollectiveBrain brain, Bench bench)
    {
        var point = World.CreateObject("Reception");
        point.Transform.Position = reception;
        var go = World.CreateObject("Entrance");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Radius = 1f; c.Center = new Vector3(0, 0.5f, 0); });
        var spawner = go.AddComponent<ClientSpawner>(s =>
        {
            s.clientTemplates = templates;
            s.destinationPoint = point.Transform;
            s.destinationRadius = radius;
            s.targetSimulators = targets;
        });
        spawner.ClientSpawned.Add(bench.OnClientSpawned);
        spawner.ClientSpawned.Add(brain.OnClientSpawned);
        return spawner;
    }

    /// <summary>
    /// Creates a client at <paramref name="at"/> the way a spawner does: the bench and the brain follow it,
    /// and it walks to <paramref name="reception"/>; after its workout it walks to <paramref name="goOut"/>.
    /// </summary>
    public Client Arrive(Client template, Vector3 at, Vector3 reception, CollectiveBrain brain, Bench? bench = null, Vector3? goOut = null)
    {
        var client = World.Instantiate(template, at, Quaternion.Identity);
        client.ReceptionPosition = reception;
        client.GoOutDestination = goOut ?? at;
        bench?.OnClientSpawned(client);
        brain.OnClientSpawned(client);
        client.Mover.Move(reception);
        return client;
    }

    /// <summary>Puts a client made from <paramref name="template"/> straight onto <paramref name="machine"/>, as a carrier would; the workout starts.</summary>
    public Client Occupy(Simulator machine, Client template)
    {
        var client = World.Instantiate(template, machine.Transform.Position, Quaternion.Identity);
        client.ReceptionPosition = client.GoOutDestination = machine.Transform.Position + new Vector3(0, 0, -12);
        Assert.True(machine.PutFreight(client), $"{machine.Name} takes {client.Name}");
        return client;
    }

    /// <summary>
    /// The hiring window on a canvas, closed, with <paramref name="rows"/> rows stacked from the top; each row
    /// has its number and price labels, a buy button bound to the row and a lock icon.
    /// </summary>
    public WindowParts Window(int rows)
    {
        var canvasObject = World.CreateObject("HiringCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 10);
        canvasObject.AddComponent<RectElement>();
        var windowObject = World.CreateObject("HiringWindow", canvasObject.Transform);
        windowObject.AddComponent<RectElement>(r => r.Size = new Vector2(600, 120 * rows));
        windowObject.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.1f, 0.1f, 0.9f));
        var parts = new WindowRow[rows];
        var items = new TrainerItem[rows];
        for (int i = 0; i < rows; i++)
        {
            var row = World.CreateObject($"Row {i + 1}", windowObject.Transform);
            row.AddComponent<RectElement>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2(0, -120 * i);
                r.Size = new Vector2(600, 110);
            });
            var label = Text(row, "Label", new Vector2(-200, 0));
            var price = Text(row, "Price", new Vector2(0, 0));
            price.SpriteSheet.Add(CashIcon);
            var buttonObject = World.CreateObject("Buy", row.Transform);
            buttonObject.AddComponent<RectElement>(r => { r.AnchoredPosition = new Vector2(200, 0); r.Size = new Vector2(140, 80); });
            buttonObject.AddComponent<Image>(i => i.Color = Color.White);
            var button = buttonObject.AddComponent<Button>();
            var lockIcon = World.CreateObject("Lock", row.Transform);
            lockIcon.AddComponent<RectElement>(r => { r.AnchoredPosition = new Vector2(200, 0); r.Size = new Vector2(60, 60); });
            lockIcon.AddComponent<Image>(i => i.Color = Color.Black);
            var item = row.AddComponent<TrainerItem>(t => { t.label = label; t.priceLabel = price; t.buyButton = button; t.lockIcon = lockIcon; });
            button.OnClick.Add(item.OnBuyClick);
            items[i] = item;
            parts[i] = new WindowRow(item, label, price, button, lockIcon);
        }
        var window = windowObject.AddComponent<BuyTrainersWindow>(w => w.items = items);
        windowObject.SetActive(false);
        return new WindowParts(window, parts);
    }

    /// <summary>Clicks the middle of <paramref name="button"/> on the screen; the click lands at the next step.</summary>
    public void Click(Button button)
    {
        var (topLeft, size) = button.GetComponent<RectElement>()!.ScreenRect;
        World.Input.Click(topLeft + size / 2);
    }

    private TextLabel Text(GameObject row, string name, Vector2 at)
    {
        var go = World.CreateObject(name, row.Transform);
        go.AddComponent<RectElement>(r => { r.AnchoredPosition = at; r.Size = new Vector2(180, 60); });
        return go.AddComponent<TextLabel>();
    }
}
