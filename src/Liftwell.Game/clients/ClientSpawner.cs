/// <summary>
/// An entrance that feeds a set of machines with clients. It keeps one client waiting for every unlocked
/// target machine: it starts with one per unlocked machine and makes another whenever one of its clients
/// begins a workout or a target machine is unlocked, never faster than one every 1.5 seconds.
/// </summary>
public partial class ClientSpawner : Behaviour
{
    /// <summary>Time between two clients of one spawner, in seconds of game time.</summary>
    internal const float SpawnInterval = 1.5f;

    [SceneField] internal Client[] clientTemplates = Array.Empty<Client>();
    /// <summary>Centre of the waiting area at the reception.</summary>
    [SceneField] internal Transform? destinationPoint;
    /// <summary>Radius of the waiting area, in metres.</summary>
    [SceneField] internal float destinationRadius;
    /// <summary>The machines this spawner feeds, unlocked or not.</summary>
    [SceneField] internal Simulator[] targetSimulators = Array.Empty<Simulator>();

    /// <summary>A client has been created. Fired plainly: a failing callback ends this spawner's spawning.</summary>
    public EventList<Client> ClientSpawned = new();

    /// <summary>This spawner's clients that have not completed their workout yet, oldest first.</summary>
    public List<Client> Clients = new();

    /// <summary>Spawn credits: clients still to create.</summary>
    private int count;

    private Action<Simulator>? onTargetSpawned;
    private Action<Client>? onClientWorkoutBegin;
    private Action<Client>? onClientCompleted;

    /// <summary>Creates one client at the spawner and sends it to a random point of the waiting area.</summary>
    public Client SpawnClient() => throw new NotImplementedException();
}
