namespace Liftwell.Game.Headless;

/// <summary>How to run the standard gym without a window.</summary>
public sealed class HeadlessOptions
{
    /// <summary>The frame rate of the simulation; every frame steps exactly 1 / this many seconds.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>Name of the save file inside the save folder.</summary>
    public const string SaveFileName = "save.json";

    /// <summary>Most game time a run plays: a week.</summary>
    public const double MaxMinutes = 60 * 24 * 7;

    /// <summary>Most trainers a gym can hold.</summary>
    public const int MaxTrainers = 100;

    /// <summary>Minutes of game time to play.</summary>
    public double Minutes = 30;

    /// <summary>Seed of the world's random source: the same seed plays the same game.</summary>
    public int Seed = 1;

    /// <summary>Starts with every purchase zone bought.</summary>
    public bool FullGym;

    /// <summary>
    /// Starts with this many trainers hired (beyond the hiring window's list they get entries of their own,
    /// which no save keeps, so a run with a save folder starts with no more than the list).
    /// </summary>
    public int Trainers;

    /// <summary>The wallet of a new game (the standard gym starts at 0).</summary>
    public int StartingCash;

    /// <summary>Ignores the save in <see cref="SaveDirectory"/> and starts a new game (which is then saved there).</summary>
    public bool NewGame;

    /// <summary>Folder of the save file; none means the run neither loads nor saves.</summary>
    public string? SaveDirectory;

    /// <summary>Whether the scripted player plays (benchmarks of a gym running itself switch it off).</summary>
    public bool ScriptedPlayer = true;

    /// <summary>Game seconds between two progress reports; 0 or less reports none.</summary>
    public double ProgressEverySeconds = 60;

    public long TotalFrames => (long)Math.Round(Minutes * 60 * FramesPerSecond);

    public string? SavePath => SaveDirectory is null ? null : Path.Combine(SaveDirectory, SaveFileName);

    /// <summary>The values that make no run, or null when they are all fine.</summary>
    public string? Problem()
    {
        if (!(Minutes > 0) || double.IsInfinity(Minutes)) return $"the game time must be a positive number of minutes, not {Minutes}";
        if (Minutes > MaxMinutes) return $"the game time of {Minutes} minutes is more than a week";
        if (TotalFrames < 1) return $"the game time of {Minutes} minutes is shorter than one frame (1/{FramesPerSecond} s)";
        if (Trainers < 0) return $"the number of trainers cannot be negative ({Trainers})";
        if (Trainers > MaxTrainers) return $"{Trainers} trainers are more than the gym can hold (at most {MaxTrainers})";
        // The hiring point lists the window's trainers and reads back no more than that many: the extra
        // trainers of a bigger start would be dropped from the save and the file reported as damaged.
        int saveable = Level.StaffBuilder.TrainerPrices.Length;
        if (SaveDirectory is not null && Trainers > saveable)
            return $"{Trainers} trainers cannot be saved: a save keeps at most {saveable} hired trainers (more are for runs without a save folder)";
        if (StartingCash < 0) return $"the starting cash cannot be negative ({StartingCash})";
        if (SaveDirectory is { Length: 0 }) return "the save folder is empty";
        return null;
    }
}
