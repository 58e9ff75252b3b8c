using Pooling;

/// <summary>
/// An entrance that feeds a set of machines with clients. It keeps one client waiting for every unlocked
/// target machine: it starts with one per unlocked machine and makes another whenever one of its clients
/// begins a workout or a target machine is unlocked, never faster than one every 1.5 seconds.
/// <para>Clients are made from templates through one pool per template: a client that walked out comes
/// back to the pool of the spawner that made it and is sent in again later as a new visitor.</para>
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

    // One pool per entry of clientTemplates, made when first needed.
    private ObjectPool<Client>?[] pools = Array.Empty<ObjectPool<Client>?>();

    private RoutineHandle spawning;
    // The spawning was under way when the spawner was last switched off.
    private bool resumeSpawning;
    // Game time before which the next client may not come (1.5 seconds after the last).
    private double nextSpawnAt;

    private Action<Simulator>? onTargetSpawned;
    private Action<Client>? onClientWorkoutBegin;
    private Action<Client>? onClientCompleted;

    /// <summary>Spawn credits not yet spent.</summary>
    internal int Credits => count;

    protected override void Awake()
    {
        onTargetSpawned = _ => count++;
        onClientWorkoutBegin = OnClientWorkoutBegin;
        onClientCompleted = OnClientCompleted;
    }

    protected override void Start()
    {
        TakeStartingCredits();
        spawning = this.StartRoutine(SpawnClients());
    }

    // Switching the spawner's object off (or a parent's) stops its spawning, which runs for the spawner's
    // whole life: it goes on when the object is switched on again, with the credits gained meanwhile.
    protected override void OnDisable() => resumeSpawning = this.IsRoutineRunning(spawning);

    protected override void OnEnable()
    {
        if (!resumeSpawning) return;
        resumeSpawning = false;
        if (!this.IsRoutineRunning(spawning)) spawning = this.StartRoutine(SpawnClients());
    }

    protected override void OnDestroy()
    {
        if (onTargetSpawned is null) return;
        for (int i = 0; i < targetSimulators.Length; i++)
            if (targetSimulators[i].IsAlive()) targetSimulators[i].Spawned.Remove(onTargetSpawned);
    }

    /// <summary>The client pools, one per template entry (null where none was needed yet).</summary>
    internal IReadOnlyList<ObjectPool<Client>?> Pools => pools;

    /// <summary>
    /// Sends in a random client at the spawner, on the ground at the spawner's position, to a uniformly random
    /// point of the waiting area around <see cref="destinationPoint"/>: a stored one of that template, or a new one.
    /// </summary>
    public Client SpawnClient()
    {
        if (clientTemplates.Length == 0)
            throw new InvalidOperationException($"Client spawner '{Name}' has no client templates to create clients from.");
        int r = World.Random.Range(0, clientTemplates.Length);
        var template = clientTemplates[r];
        if (!template.IsAlive())
            throw new InvalidOperationException($"Client spawner '{Name}' has no client template at entry {r}.");
        var centre = destinationPoint?.Position
            ?? throw new InvalidOperationException($"Client spawner '{Name}' has no reception point.");

        var position = Transform.Position;
        var client = PoolOf(r, template).Pop(autoEnable: false);
        client.BeginVisit(pools[r], position);
        var disc = World.Random.InsideUnitCircle() * destinationRadius;
        client.GoOutDestination = position;
        client.ReceptionPosition = centre + new Vector3(disc.X, 0f, disc.Y);
        client.Mover.Move(client.ReceptionPosition);
        return client;
    }

    private ObjectPool<Client> PoolOf(int index, Client template)
    {
        if (pools.Length != clientTemplates.Length) Array.Resize(ref pools, clientTemplates.Length);
        var pool = pools[index];
        if (pool is null || !ReferenceEquals(pool.Template, template)) pools[index] = pool = new ObjectPool<Client>(template);
        return pool;
    }
}
