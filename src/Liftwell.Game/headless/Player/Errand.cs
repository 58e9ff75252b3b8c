using Furniture;

namespace Liftwell.Game.Headless;

/// <summary>What the scripted player is doing.</summary>
public enum ErrandKind
{
    None,
    /// <summary>Standing in a waiting client until it is on the stack.</summary>
    TakeClient,
    /// <summary>Walking a carried client into a free machine that trains it.</summary>
    DeliverClient,
    /// <summary>Standing at a shelf until the stack holds enough of its item.</summary>
    FetchItem,
    /// <summary>Walking a carried item into the machine that asks for it.</summary>
    DeliverItem,
    /// <summary>Standing on a purchase zone until it is bought.</summary>
    Buy,
    /// <summary>Walking into the hiring point and clicking the next trainer's buy button.</summary>
    Hire,
    /// <summary>Walking to cash notes lying on the floor.</summary>
    Collect,
    /// <summary>Nothing to do for now.</summary>
    Wait,
}

/// <summary>One errand and its target.</summary>
public struct Errand
{
    public ErrandKind Kind;
    public Client? Client;
    public Simulator? Machine;
    public ItemFreightProvider? Provider;
    public BuyRect? Zone;
    public FreightType Item;
    /// <summary>Items wanted on the stack (fetching), or the hired count to reach (hiring).</summary>
    public int Want;
    public Vector3 Spot;
    /// <summary>Seconds spent on the errand.</summary>
    public float Age;
    /// <summary>Seconds spent inside the target without anything happening.</summary>
    public float Stalled;
    /// <summary>A number that changes whenever the errand gets on (stack size, price, hired count).</summary>
    public long Progress;

    public static Errand Of(ErrandKind kind) => new() { Kind = kind };

    public override readonly string ToString() => Kind switch
    {
        ErrandKind.TakeClient => $"take client {Client?.Name}",
        ErrandKind.DeliverClient => $"deliver a client to {Machine?.Name}",
        ErrandKind.FetchItem => $"fetch {Want} {Item} from {Provider?.Name}",
        ErrandKind.DeliverItem => $"bring {Item} to {Machine?.Name}",
        ErrandKind.Buy => $"buy {Zone?.Name}",
        ErrandKind.Hire => $"hire trainer {Want}",
        ErrandKind.Collect => "collect cash",
        ErrandKind.Wait => "wait",
        _ => "nothing",
    };
}
