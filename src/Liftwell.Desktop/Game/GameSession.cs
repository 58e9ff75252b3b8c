using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Saving;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Desktop.Game;

/// <summary>
/// One game in progress: a world with the standard gym built in it from the save (when there is one). The
/// save is read before the gym is built, so every record reaches its component before the component's
/// creation hook.
/// </summary>
public sealed class GameSession
{
    private GameSession(World world, Gym gym, SaveLoadReport? load, int seed)
    {
        World = world;
        Gym = gym;
        LoadReport = load;
        Seed = seed;
        PlayerStart = gym.Player.Root.Transform.Position;
    }

    public World World { get; }
    public Gym Gym { get; }
    public int Seed { get; }

    /// <summary>What reading the save found; null when the game runs without a save (benchmarks).</summary>
    public SaveLoadReport? LoadReport { get; }

    /// <summary>Where the player stood when the game started.</summary>
    public Vector3 PlayerStart { get; }

    public Vector3 PlayerPosition => Gym.Player.Root.Transform.Position;

    /// <summary>
    /// Builds a world of <paramref name="seed"/> and the gym in it. With a <paramref name="slot"/> its save is
    /// read first; <paramref name="sink"/> receives the world's log lines.
    /// </summary>
    public static GameSession Start(GameOptions options, int seed, SaveSlot? slot, Action<LogEntry>? sink)
    {
        var world = new World(seed);
        world.Log.Keep = false;
        world.Log.Sink = sink;
        var load = slot?.LoadInto(world);
        var gym = StandardGym.Build(world, new GymOptions
        {
            DevelopmentAids = options.Dev,
            FullGym = options.FullGym,
            Trainers = options.Trainers,
            StartingCash = options.Cash,
        }.ForGame(load));
        if (options.Dev) DevelopmentKeys.AddTo(gym);
        return new GameSession(world, gym, load, seed);
    }
}
