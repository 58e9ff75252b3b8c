/// <summary>
/// Hands the client itself to a carrier who stands in its pick-up volume long enough. A client is handed
/// out once; it becomes available again only when a carrier drops it.
/// </summary>
public class ClientFreightProvider : FreightProvider
{
    [SceneField] internal Client? client;
    private bool isDone;

    private Client OwnClient => client ?? throw new InvalidOperationException($"Client provider '{Name}' has no client.");

    protected override void Init() => FreightType = FreightType.DefaultClient;

    /// <summary>A carrier begins to take the client: it stands still while the take bar fills.</summary>
    public override void StartPickup()
    {
        // A client already handed out (carried, on a machine, walking out) is not frozen by a passing carrier.
        if (isDone) return;
        OwnClient.Mover.Enabled = false;
    }

    /// <summary>The carrier left early: the client walks back to its reception point.</summary>
    public override void PickupCanceled()
    {
        // A client already handed out belongs to its carrier or a machine, or is walking out: it stays on its way.
        if (isDone) return;
        var c = OwnClient;
        c.Mover.Enabled = true;
        c.Mover.Move(c.ReceptionPosition);
    }

    public override bool IsAvailable() => !isDone;

    public override IFreightable? GetFreight()
    {
        if (isDone) return null;
        isDone = true;
        return OwnClient;
    }

    /// <summary>The client was dropped off a stack and may be taken again.</summary>
    internal void MakeAvailable() => isDone = false;
}
