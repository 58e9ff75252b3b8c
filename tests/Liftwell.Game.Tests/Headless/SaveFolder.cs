using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

/// <summary>A temporary save folder holding a played game saved twice (so a backup of the first save lies beside it).</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "liftwell-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string SaveFile => System.IO.Path.Combine(Path, HeadlessOptions.SaveFileName);
    public string Backup => SaveFile + ".bak";

    /// <summary>The records of the first save (now the backup) and of the second (now the save).</summary>
    public string FirstSave { get; private set; } = "";
    public string SecondSave { get; private set; } = "";

    /// <summary>The wallet, stage and zone prices of the game when it was first saved.</summary>
    public GameState AtFirstSave { get; private set; } = null!;
    public GameState AtSecondSave { get; private set; } = null!;

    /// <summary>Plays a new game for a while, saves, plays on, saves again.</summary>
    public SaveFolder WithTwoSaves(double firstMinutes = 1.5, double moreMinutes = 0.5)
    {
        var session = Start(newGame: true);
        Play(session, firstMinutes);
        Assert.True(session.Save()!.Succeeded);
        AtFirstSave = GameState.Of(session);
        FirstSave = File.ReadAllText(SaveFile);
        Play(session, moreMinutes);
        Assert.True(session.Save()!.Succeeded);
        AtSecondSave = GameState.Of(session);
        SecondSave = File.ReadAllText(SaveFile);
        return this;
    }

    public HeadlessSession Start(bool newGame = false) =>
        HeadlessSession.Start(new HeadlessOptions { SaveDirectory = Path, NewGame = newGame, Minutes = 1 });

    public static void Play(HeadlessSession session, double minutes)
    {
        long frames = (long)(minutes * 60 * HeadlessOptions.FramesPerSecond);
        for (long f = 0; f < frames; f++) session.StepFrame();
    }

    /// <summary>Files in the folder whose names start with <paramref name="prefix"/>.</summary>
    public string[] FilesStartingWith(string prefix) => Directory.GetFiles(Path, prefix + "*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What a player would check after loading: the balance, the lesson, what each zone still costs, the trainers.</summary>
public sealed record GameState(int Cash, int Stage, string Zones, int Hired)
{
    public static GameState Of(HeadlessSession s)
    {
        var zones = string.Join(",", s.Play.Zones.Select(z => $"{z.Name}={(z.IsBought ? "bought" : z.Price.ToString())}"));
        return new GameState(s.Play.Wallet.Count, s.Play.Tutorial!.Stage, zones, s.Gym.HiringPoint.state.BoughtCount);
    }
}
