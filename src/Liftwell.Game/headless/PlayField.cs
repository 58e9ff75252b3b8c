using AI;
using Furniture;
using Modules.Bars;
using UI;

namespace Liftwell.Game.Headless;

/// <summary>
/// What the headless player, the invariant checks and the ledger look at: the player's carrier, the wallet,
/// the pools, the machines, providers, spawners, purchase zones, the hiring point and its window, the
/// brain and the tutorial. Built once from a gym (or a small test level); the references never change.
/// </summary>
public sealed class PlayField
{
    public required World World { get; init; }
    public required Trainer Player { get; init; }
    public required TriggerCatcher PlayerSensor { get; init; }
    public required Cash Wallet { get; init; }
    public required CashPool CashPool { get; init; }
    public TimeActionBarPool? BarPool { get; init; }
    public required IReadOnlyList<Simulator> Machines { get; init; }
    public required IReadOnlyList<ItemFreightProvider> Providers { get; init; }
    public required IReadOnlyList<ClientSpawner> Spawners { get; init; }
    public required IReadOnlyList<BuyRect> Zones { get; init; }
    public TrainersSpawner? Hiring { get; init; }
    public BuyTrainersWindow? HiringWindow { get; init; }
    public CollectiveBrain? Brain { get; init; }
    public Tutorial? Tutorial { get; init; }

    /// <summary>The player's cash collector, if it has one.</summary>
    public ItemsCollector? PlayerCollector => Player.GetComponent<ItemsCollector>();

    /// <summary>The item provider that hands out <paramref name="type"/>, or null.</summary>
    public ItemFreightProvider? ProviderOf(FreightType type)
    {
        for (int i = 0; i < Providers.Count; i++)
            if (Providers[i].IsAlive() && ProvidedType(Providers[i]) == type) return Providers[i];
        return null;
    }

    /// <summary>What a provider hands out, read from its item template (valid before the provider has started).</summary>
    public static FreightType ProvidedType(ItemFreightProvider provider)
    {
        var template = provider.itemTemplate;
        var freight = template.IsAlive() ? template.GetComponent<IFreightable>() : null;
        return freight?.Type ?? provider.FreightType;
    }

    /// <summary>What the headless run looks at in a built standard gym.</summary>
    public static PlayField Of(Level.Gym gym)
    {
        var machines = new List<Simulator>(gym.Machines.Count);
        foreach (var (_, machine) in gym.Machines) machines.Add(machine);
        var providers = new List<ItemFreightProvider>(gym.Floor.Providers.Values);
        return new PlayField
        {
            World = gym.World,
            Player = gym.Player.Trainer,
            PlayerSensor = gym.Player.Sensor,
            Wallet = gym.Wallet,
            CashPool = gym.CashPool,
            BarPool = gym.BarPool,
            Machines = machines,
            Providers = providers,
            Spawners = new[] { gym.GirlsSpawner, gym.BoysSpawner },
            Zones = gym.Zones,
            Hiring = gym.HiringPoint,
            HiringWindow = gym.Hud.HiringWindow,
            Brain = gym.Brain,
            Tutorial = gym.Tutorial,
        };
    }
}
