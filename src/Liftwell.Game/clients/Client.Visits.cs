using Pooling;

/// <summary>
/// Clients are reused: a client that has walked out to a spawner goes back to the pool of the spawner that
/// made it, switched off, and comes in again later as a new visitor. Everything a visit changes is put
/// back before the next one begins, so a reused client starts as a fresh copy of its template would.
/// </summary>
public partial class Client
{
    private ObjectPool<Client>? home;
    private DelayedCall? triggerReturn;
    private DelayedCall? walkOut;

    // What the template gave the client, taken when it was made, to start each visit from.
    private bool freshState;
    private bool triggerEnabledAtStart;
    private Vector3 scaleAtStart;
    private EventListState<Action<Client>> pickupAtStart, lobbyEnteredAtStart, workOutBeginAtStart, droppedAtStart, completedAtStart;

    /// <summary>Counts the client's visits: 1 for the first, one more each time it comes back from its pool.</summary>
    public int Visit { get; private set; }

    /// <summary>True while the client rests in its spawner's pool between two visits.</summary>
    public bool IsStored { get; private set; }

    protected override void Awake()
    {
        TakeFreshState();
        // Made once per client, so that drops and walk-outs allocate nothing.
        triggerReturn = new DelayedCall(EnableTrigger);
        walkOut = new DelayedCall(WalkOut);
    }

    /// <summary>
    /// Begins a visit of a client taken from <paramref name="pool"/> (switched off): back to its template's
    /// state, at <paramref name="position"/> on the scene root, then switched on. Its spawner then sends it in.
    /// </summary>
    internal void BeginVisit(ObjectPool<Client>? pool, Vector3 position)
    {
        TakeFreshState();
        // Every reset below happens while it is switched off, so its enable hooks see the new visit.
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        home = pool;
        var t = Transform;
        t.SetParent(null, worldPositionStays: false);
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.LocalScale = scaleAtStart;
        IsIdle = true;
        IsDoneExercises = false;
        IsStored = false;
        GoOutDestination = ReceptionPosition = default;
        Pickup.Restore(pickupAtStart);
        LobbyEntered.Restore(lobbyEnteredAtStart);
        WorkOutBegin.Restore(workOutBeginAtStart);
        Dropped.Restore(droppedAtStart);
        Completed.Restore(completedAtStart);
        if (trigger.IsAlive()) trigger.Enabled = triggerEnabledAtStart;
        if (view is CharacterViewProvider provider) provider.RestoreOwnBody();
        var freightProvider = GetComponent<ClientFreightProvider>();
        if (freightProvider.IsAlive()) freightProvider.MakeAvailable();
        if (mover.IsAlive())
        {
            mover.Enabled = true;
            if (mover.agent.IsAlive())
            {
                mover.agent.ResetPath();
                mover.agent.IsStopped = false;
            }
        }
        Visit++;
        GameObject.SetActive(true);
    }

    /// <summary>The client has walked out to a spawner: back to its pool, or gone when it has none.</summary>
    private void Leave()
    {
        if (home is null)
        {
            World.Destroy(GameObject);
            return;
        }
        IsStored = true;
        // Its workout body goes back to the body pool now, not at the next visit: a stored client holds none.
        if (view is CharacterViewProvider provider) provider.RestoreOwnBody();
        // Switching off stops its delays and drops its volumes' contacts; the pool parents it and switches it off.
        home.Push(this);
    }

    private void TakeFreshState()
    {
        if (freshState) return;
        freshState = true;
        triggerEnabledAtStart = trigger.IsAlive() && trigger.Enabled;
        scaleAtStart = Transform.LocalScale;
        pickupAtStart = Pickup.Save();
        lobbyEnteredAtStart = LobbyEntered.Save();
        workOutBeginAtStart = WorkOutBegin.Save();
        droppedAtStart = Dropped.Save();
        completedAtStart = Completed.Save();
    }
}
