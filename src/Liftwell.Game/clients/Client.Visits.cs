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
    // Game time at which each delay is due, while it runs or was stopped by the client's switching off.
    private double? triggerReturnAt;
    private double? walkOutAt;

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
        triggerReturnAt = walkOutAt = null;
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

    // A client switched off and on again during a delay (not one stored for its next visit) still takes the
    // step: when it was due, or at once when that time has passed. Otherwise a client switched off while
    // standing up would never walk out, and one just dropped could never be picked up again.
    protected override void OnEnable()
    {
        if (IsStored) return;
        GoOnWith(triggerReturn, triggerReturnAt);
        GoOnWith(walkOut, walkOutAt);
    }

    private void GoOnWith(DelayedCall? delay, double? dueAt)
    {
        if (delay is null || dueAt is not double due || delay.IsRunning) return;
        delay.Start(this, (float)Math.Max(0.0, due - World.Time.Time));
    }

    /// <summary>Starts <paramref name="delay"/> for <paramref name="milliseconds"/> of game time; returns when it is due.</summary>
    private double StartDelay(DelayedCall delay, int milliseconds)
    {
        delay.Start(this, milliseconds / 1000f);
        return World.Time.Time + milliseconds / 1000.0;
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
