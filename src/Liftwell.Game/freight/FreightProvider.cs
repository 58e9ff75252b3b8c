/// <summary>
/// The base of everything a carrier takes freight from: item providers and clients. A carrier standing in
/// the provider's trigger waits <see cref="Time"/> seconds per load and takes up to <see cref="MaxCount"/> loads.
/// </summary>
public abstract class FreightProvider : Behaviour
{
    [SceneField] internal float time;

    /// <summary>How many loads one visit may take.</summary>
    public int MaxCount = 1;

    /// <summary>Seconds a carrier waits for one load.</summary>
    public float Time => time;

    /// <summary>What the provider hands out; valid once an item provider has started.</summary>
    public FreightType FreightType { get; protected set; }

    protected virtual void Init() => throw new NotImplementedException($"{GetType().Name} does not say what it provides.");

    /// <summary>Told when a carrier begins to take from the provider.</summary>
    public virtual void StartPickup() { }

    /// <summary>Told when the carrier leaves before its take has finished.</summary>
    public virtual void PickupCanceled() { }

    /// <summary>Whether the provider can still hand something out.</summary>
    public virtual bool IsAvailable() => true;

    /// <summary>Hands out one freight, or null.</summary>
    public virtual IFreightable? GetFreight() => throw new NotImplementedException($"{GetType().Name} cannot hand out freight.");
}
