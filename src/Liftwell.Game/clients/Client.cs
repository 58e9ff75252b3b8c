using Liftwell.Engine.Injection;

/// <summary>
/// A visitor of the gym. It walks in on its own mover, waits at the reception, is carried on a carrier's
/// stack, works out on a machine and then walks out in a new body, until the first spawner it reaches
/// ends it. It switches its mover, its pick-up volume and its animation at each step, and announces every
/// step through five event lists, all fired safely with the client as argument.
/// </summary>
public partial class Client : Behaviour, IFreightable
{
    /// <summary>The name of the reception volume that raises <see cref="LobbyEntered"/>.</summary>
    public const string LobbyVolumeName = "lobby";

    /// <summary>A dropped client cannot be picked up again for this long, in milliseconds of game time.</summary>
    internal const int TriggerReturnDelayMs = 1500;

    /// <summary>Time between the payment of a workout and the walk out, in milliseconds of game time.</summary>
    internal const int WalkOutDelayMs = 800;

    /// <summary>The kinds of machine this client trains on, in order of preference.</summary>
    [SceneField] internal FreightDestination[] freightDestination = Array.Empty<FreightDestination>();

    /// <summary>The volume by which carriers find the client; off while it is carried or on a machine.</summary>
    [SceneField] internal Collider? trigger;

    [Inject] internal CharacterView? view;
    [Inject] internal Mover? mover;

    /// <summary>A carrier has taken the client onto its stack.</summary>
    public EventList<Client> Pickup = new();

    /// <summary>The client walked into a volume named "lobby" (every time it does).</summary>
    public EventList<Client> LobbyEntered = new();

    /// <summary>A machine started the client's workout.</summary>
    public EventList<Client> WorkOutBegin = new();

    /// <summary>A carrier dropped the client off its stack.</summary>
    public EventList<Client> Dropped = new();

    /// <summary>The workout was paid and, 800 ms later, the client starts walking out.</summary>
    public EventList<Client> Completed = new();

    /// <summary>Where the client walks after its workout (set by its spawner).</summary>
    public Vector3 GoOutDestination { get; set; }

    /// <summary>Where the client waits to be picked up (set by its spawner).</summary>
    public Vector3 ReceptionPosition { get; set; }

    /// <summary>True while the client is neither carried nor on a machine.</summary>
    public bool IsIdle { get; private set; } = true;

    /// <summary>True once the workout is over and the client is on its way out.</summary>
    public bool IsDoneExercises { get; private set; }

    public Mover Mover => mover ?? throw new InvalidOperationException($"Client '{Name}' has no mover: its character scope provides none.");

    public CharacterView View => view ?? throw new InvalidOperationException($"Client '{Name}' has no view: its character scope provides none.");

    public FreightType Type => FreightType.DefaultClient;

    public FreightDestination[] Destination => freightDestination;

    /// <summary>The height a client takes in a carrier's stack.</summary>
    public float Size => 0.1f;

    Transform IFreightable.transform => Transform;
}
