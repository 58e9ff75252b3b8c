using Liftwell.Engine.Injection;

/// <summary>
/// An exercise machine. A carrier walking in with a client who trains on this kind of machine hands the
/// client over; the machine seats it, runs a progress bar over its head for <c>duration</c> seconds, then
/// asks for its item and waits for a carrier to bring one. Then it pays: it throws <c>reward</c> cash notes
/// around itself, gives the client its new body and sends it out.
/// <para>A machine runs at most one workout at a time: it takes a client only while <see cref="IsUsing"/>
/// is false, and sets it before <see cref="PutFreight"/> returns.</para>
/// </summary>
public partial class Simulator : Behaviour
{
    /// <summary>The client destinations this machine serves, each with the body a client gets after working out here.</summary>
    [SceneField] internal FreightData[] availableFreights = Array.Empty<FreightData>();

    /// <summary>Animation state played on the client during the workout.</summary>
    [SceneField] internal string animationName = "";

    /// <summary>The seat: the client is parented here during the workout.</summary>
    [SceneField] internal Transform? container;

    /// <summary>Length of the progress phase, in seconds of game time.</summary>
    [SceneField] internal float duration;

    /// <summary>Icon of the progress bar during the workout.</summary>
    [SceneField] internal Sprite? icon;

    /// <summary>Icon of the bar while the machine waits for its item (whatever the item is).</summary>
    [SceneField] internal Sprite? waterIcon;

    /// <summary>The item asked for after each progress phase; <see cref="FreightType.Undefined"/> asks for nothing.</summary>
    [SceneField] internal FreightType freightType;

    /// <summary>Cash notes thrown per workout, one unit of cash each.</summary>
    [SceneField] internal int reward;

    [Inject] internal DropItemsInRange? dropItemsInRange;
    [Inject] internal TimeActionBarPool? timeActionBarPool;

    /// <summary>The machine has been unlocked and is available (safe firing).</summary>
    public EventList<Simulator> Spawned = new();

    /// <summary>A workout has started (plain firing: a failing callback ends the workout there).</summary>
    public EventList<Simulator, Client> Begin = new();

    /// <summary>The machine asks for its item (safe firing).</summary>
    public EventList<Simulator> HelpRequested = new();

    /// <summary>A workout has been paid, the last step of the workout (plain firing).</summary>
    public EventList<Simulator, Client> Complete = new();

    /// <summary>Effect created above the client when the workout is paid.</summary>
    [SceneField] internal GameObject? temp_particle;

    /// <summary>A client is on the machine, from the start of its workout until payment.</summary>
    public bool IsUsing { get; private set; }

    /// <summary>The item the machine waits for; <see cref="FreightType.Undefined"/> when it waits for none.</summary>
    public FreightType RequiredFreight { get; private set; }

    /// <summary>Announces that the machine has been unlocked. Called by the purchase zone that shows it.</summary>
    public void Activate() => Spawned.InvokeSafe(this, World.Log);

    /// <summary>
    /// Whether the machine would take <paramref name="freight"/> now: the item it waits for, or a client it
    /// serves. A machine switched off (locked, or its room hidden) takes nothing: it could not run a workout.
    /// </summary>
    public bool CanPutFreight(IFreightable freight) =>
        GameObject.ActiveInHierarchy && (freight.Type == RequiredFreight || GetFreightData(freight) is not null);

    /// <summary>
    /// Offers one piece of freight; true when the machine took it over. An item of the required type is used
    /// up at once; a client it serves, offered while the machine is free, starts a workout.
    /// </summary>
    public bool PutFreight(IFreightable freight)
    {
        if (!CanPutFreight(freight)) return false;
        if (freight.Type != FreightType.DefaultClient || IsUsing)
        {
            if (freight.Type != RequiredFreight) return false;
            // A client is never used up as an item, whatever the machine asks for.
            if (freight.Type == FreightType.DefaultClient) return false;
            RequiredFreight = FreightType.Undefined;
            if (freight is Item item) item.Consume();
            else World.Destroy(freight.transform.GameObject);
            return true;
        }
        if (freight is not Client client) throw new InvalidOperationException("Freight must be client!");
        StartExercises(client);
        return true;
    }

    /// <summary>Seats <paramref name="user"/> and starts its workout; its first step runs inside this call.</summary>
    public void StartExercises(Client user)
    {
        var seat = container ?? throw new InvalidOperationException($"Simulator '{Name}' has no seat (container).");
        if (timeActionBarPool is null) throw new InvalidOperationException($"Simulator '{Name}' has no progress bar pool: the scene scope registers none.");
        // Checked before the client is seated: a switched-off machine cannot run the workout, and the client would be left hidden on its seat.
        if (!GameObject.ActiveInHierarchy) throw new InvalidOperationException($"Simulator '{Name}' is switched off and cannot start a workout for '{user.Name}'.");
        var t = user.Transform;
        t.SetParent(seat, worldPositionStays: true);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        user.View.Play(animationName);
        StartWorkoutRoutine(user);
    }

    /// <summary>
    /// The record for the first of the freight's destinations that this machine serves (the client's order of
    /// preference wins), the first such record in the machine's list; null when none matches.
    /// </summary>
    private FreightData? GetFreightData(IFreightable freight)
    {
        var wanted = freight.Destination;
        if (wanted is null) return null;
        for (int i = 0; i < wanted.Length; i++)
        {
            for (int j = 0; j < availableFreights.Length; j++)
            {
                var record = availableFreights[j];
                if (record is not null && record.Freight == wanted[i]) return record;
            }
        }
        return null;
    }
}
