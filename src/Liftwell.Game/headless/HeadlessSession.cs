using Liftwell.Engine.Saving;
using Liftwell.Game.Level;

namespace Liftwell.Game.Headless;

/// <summary>
/// The standard gym built for a run without a window: a seeded world, the save read from the save folder
/// (unless a new game is asked for), the gym, and around it the scripted player, the ledger, the client
/// register and the invariant checks. <see cref="StepFrame"/> plays one frame of exactly 1/60 s.
/// </summary>
public sealed class HeadlessSession
{
    public const float FrameSeconds = 1f / HeadlessOptions.FramesPerSecond;

    private readonly List<string> notices = new();
    private FirstErrorSink errors = new();
    private bool insideWorldStep;

    private HeadlessSession(HeadlessOptions options, World world, Gym gym, SaveLoadReport? load)
    {
        Options = options;
        World = world;
        Gym = gym;
        LoadReport = load;
        Play = PlayField.Of(gym);
        Ledger = new CashLedger(Play);
        Clients = new ClientRegister(world, Play.Spawners);
        Checker = InvariantChecker.ForGym(Play, Ledger, Clients);
        if (options.ScriptedPlayer) Player = new ScriptedPlayer(Play, FrameSeconds);
    }

    public HeadlessOptions Options { get; }
    public World World { get; }
    public Gym Gym { get; }
    public PlayField Play { get; }
    public CashLedger Ledger { get; }
    public ClientRegister Clients { get; }
    public InvariantChecker Checker { get; }
    public ScriptedPlayer? Player { get; }

    /// <summary>What reading the save found, or null when the run did not read one.</summary>
    public SaveLoadReport? LoadReport { get; }

    /// <summary>What the run found and did about the save when it started, one line each.</summary>
    public IReadOnlyList<string> Notices => notices;

    /// <summary>The first error the world logged, or null.</summary>
    public string? FirstError => errors.First;

    /// <summary>Receives every line the world logs (the desktop command prints them); null prints nothing.</summary>
    public Action<Liftwell.Engine.Logging.LogEntry>? LogEcho { get => errors.Echo; set => errors.Echo = value; }

    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }

    public double GameSeconds => Frame * (double)FrameSeconds;

    /// <summary>
    /// False once an error came out of the middle of the world's step: the world may be half way through a
    /// change, and a save of it would be worse than the last one. Errors of the scripted player or the checks,
    /// before or after the step, leave it sound.
    /// </summary>
    public bool WorldIsSound => !insideWorldStep;

    /// <summary>Builds the world and the gym as <paramref name="options"/> say; the save, if any, is read first.</summary>
    public static HeadlessSession Start(HeadlessOptions options)
    {
        var problem = options.Problem();
        if (problem is not null) throw new ArgumentException($"Headless run: {problem}.", nameof(options));
        var world = new World(options.Seed);
        world.Log.KeepLimit = 200;
        // Nobody watches: the animators keep their states, but no rig is posed.
        world.Animation.PoseRigs = false;
        var errors = new FirstErrorSink();
        world.Log.Sink = errors.Write;
        SaveLoadReport? load = null;
        string? path = options.SavePath;
        if (path is not null && !options.NewGame) load = world.Saves.Load(path);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = options.FullGym, Trainers = options.Trainers, StartingCash = options.StartingCash }.ForGame(load));
        var session = new HeadlessSession(options, world, gym, load) { errors = errors };
        session.Describe(path);
        return session;
    }

    /// <summary>Plays one frame: the scripted player sets the input, the world steps, the checks look.</summary>
    public void StepFrame()
    {
        Player?.BeforeFrame();
        insideWorldStep = true;
        World.Step(FrameSeconds);
        insideWorldStep = false;
        Frame++;
        Clients.Update();
        Checker.AfterFrame(Frame);
    }

    /// <summary>Writes the game to the save folder; null when the run has none.</summary>
    public SaveWriteReport? Save()
    {
        var path = Options.SavePath;
        return path is null ? null : World.Saves.Save(path);
    }

    /// <summary>Trainers the gym holds now (hired and sent in).</summary>
    public int TrainerCount()
    {
        var found = new List<AI.AI>();
        World.FindAll(found, includeInactive: true);
        return found.Count;
    }

    private void Describe(string? path)
    {
        if (path is null) { notices.Add("save: none (the run neither reads nor writes a save)"); return; }
        if (Options.NewGame) { notices.Add($"save: new game; '{path}' is not read, and the game is saved there at the end"); return; }
        var load = LoadReport!;
        notices.Add(load.Status switch
        {
            SaveLoadStatus.Loaded => $"save: loaded {load.RecordCount} record{(load.RecordCount == 1 ? "" : "s")} from '{load.Path}'",
            SaveLoadStatus.Missing => $"save: none at '{load.Path}', a new game starts",
            SaveLoadStatus.RecoveredFromBackup => $"save: {load.Problem}; {(load.KeptAsidePath is not null ? $"it was kept as '{load.KeptAsidePath}'" : "it could not be moved aside")} and the backup was loaded instead",
            _ => $"save: {load.Problem}; {(load.KeptAsidePath is not null ? $"it was kept as '{load.KeptAsidePath}'" : "it could not be moved aside")}, and a new game starts",
        });
        foreach (var unread in load.UnreadRecords)
            notices.Add($"save: the record '{unread.Key}' could not be read; {(unread.FromBackup ? "its value from the backup was loaded instead" : "it starts from its defaults")}");
        foreach (var repaired in load.RepairedRecords)
            notices.Add($"save: the record '{repaired.Key}' was repaired as it was read: {repaired.Repair}");
        if (load.Status == SaveLoadStatus.Missing && load.KeptAsidePath is not null)
            notices.Add($"save: a backup found without its save could not be read; it was kept as '{load.KeptAsidePath}'");
        if (load.Status == SaveLoadStatus.Loaded && load.KeptAsidePath is not null)
            notices.Add($"save: the file as it was is kept as '{load.KeptAsidePath}'");
        if (load.InterruptedSaveKeptAs is not null)
            notices.Add($"save: a half-written save left by an interrupted save was kept as '{load.InterruptedSaveKeptAs}' and not read");
        if (!load.StartsFresh && NewGameOnlyOptions() is { } unused)
            notices.Add($"save: {unused} set up a new game only: the saved game goes on as it was saved (add --new-game to start over with them)");
    }

    /// <summary>The options given that set up a new game only (such as "--full-gym and --cash"), or null for none.</summary>
    private string? NewGameOnlyOptions()
    {
        var given = new List<string>(3);
        if (Options.FullGym) given.Add("--full-gym");
        if (Options.Trainers > 0) given.Add("--trainers");
        if (Options.StartingCash > 0) given.Add("--cash");
        return given.Count switch
        {
            0 => null,
            1 => given[0],
            _ => string.Join(", ", given.GetRange(0, given.Count - 1)) + " and " + given[^1],
        };
    }

    private sealed class FirstErrorSink
    {
        public string? First;
        public Action<Liftwell.Engine.Logging.LogEntry>? Echo;

        public void Write(Liftwell.Engine.Logging.LogEntry entry)
        {
            if (entry.Level == Liftwell.Engine.Logging.LogLevel.Error) First ??= entry.Message;
            Echo?.Invoke(entry);
        }
    }
}
