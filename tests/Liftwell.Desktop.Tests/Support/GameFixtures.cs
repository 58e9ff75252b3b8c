using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Saving;

namespace Liftwell.Desktop.Tests.Support;

/// <summary>Games and save folders for tests; each test gets its own folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("liftwell-test-").FullName;

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a left-over temp folder harms nothing */ }
    }
}

public static class GameFixtures
{
    public const float Frame = 1f / 60f;

    public static GameSession Start(SaveSlot? slot = null, GameOptions? options = null, int seed = 1) =>
        GameSession.Start(options ?? new GameOptions(), seed, slot, sink: null);
}
