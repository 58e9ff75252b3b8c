/// <summary>The steps of a client's road: taken, dropped, on a machine, walking out, ended at a spawner.</summary>
public partial class Client
{
    /// <summary>A carrier has put the client on its stack: it lies still and cannot be found by other carriers.</summary>
    public void Take()
    {
        View.Play("Laying");
        Mover.Enabled = false;
        if (trigger.IsAlive()) trigger.Enabled = false;
        IsIdle = false;
        Pickup.InvokeSafe(this, World.Log);
    }

    /// <summary>
    /// A carrier dropped its stack: the client gets off, walks back to its reception point and can be taken
    /// again once its pick-up volume returns, 1.5 s later.
    /// </summary>
    public void Drop()
    {
        View.Play("Idle");
        Mover.Enabled = true;
        Transform.SetParent(null, worldPositionStays: true);
        Mover.Move(ReceptionPosition);
        triggerReturnAt = StartDelay(triggerReturn ??= new DelayedCall(EnableTrigger), TriggerReturnDelayMs);
        IsIdle = true;
        Dropped.InvokeSafe(this, World.Log);
        var provider = GetComponent<ClientFreightProvider>();
        if (provider.IsAlive()) provider.MakeAvailable();
    }

    /// <summary>A machine begins this client's workout.</summary>
    public void StartWorkout() => WorkOutBegin.InvokeSafe(this, World.Log);

    /// <summary>
    /// The machine paid for the workout: the client gets off the seat in the body made from
    /// <paramref name="nextView"/> and cheers; 800 ms later it walks to <see cref="GoOutDestination"/>.
    /// The first three steps run inside this call.
    /// </summary>
    public void CompleteExercises(CharacterView? nextView)
    {
        Transform.SetParent(null, worldPositionStays: true);
        // A faulty template must not leave the client stuck on the seat: it keeps its body and still walks out.
        if (View is not CharacterViewProvider provider)
            World.Log.Error($"Client '{Name}' cannot change its body: its view is not a CharacterViewProvider.");
        else if (!nextView.IsAlive())
            World.Log.Error($"Client '{Name}' finished a workout but the machine gave it no new body.");
        else
            provider.ChangeView(nextView);
        View.Play("Done1");
        walkOutAt = StartDelay(walkOut ??= new DelayedCall(WalkOut), WalkOutDelayMs);
    }

    /// <summary>Bound to the client's own trigger relay: told of every volume the client walks into.</summary>
    public void OnInteractiveEnter(GameObject obj)
    {
        if (obj is null) return;
        if (obj.Name == LobbyVolumeName)
        {
            LobbyEntered.InvokeSafe(this, World.Log);
            return;
        }
        if (IsDoneExercises && obj.GetComponent<ClientSpawner>().IsAlive()) Leave();
    }

    // The two delays are routines of the client: they end with it. Switching it off stops them, and switching
    // it on again goes on with them (see OnEnable), unless it was stored for its next visit meanwhile.
    private void EnableTrigger()
    {
        triggerReturnAt = null;
        if (trigger.IsAlive()) trigger.Enabled = true;
    }

    private void WalkOut()
    {
        walkOutAt = null;
        Mover.Enabled = true;
        Mover.Move(GoOutDestination);
        IsDoneExercises = true;
        Completed.InvokeSafe(this, World.Log);
    }
}
