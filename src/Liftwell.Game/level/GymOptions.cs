namespace Liftwell.Game.Level;

/// <summary>How to build the standard gym.</summary>
public sealed class GymOptions
{
    /// <summary>Places the development aids (cash-drop key and the like).</summary>
    public bool DevelopmentAids;

    /// <summary>Starts with every purchase zone bought (benchmarks, headless runs).</summary>
    public bool FullGym;

    /// <summary>Starts with this many trainers hired (benchmarks, headless runs).</summary>
    public int Trainers;

    /// <summary>Starting balance when no save says otherwise.</summary>
    public int StartingCash;

    /// <summary>Where this copy of the gym stands (benchmarks lay several side by side).</summary>
    public Vector3 Origin;

    /// <summary>
    /// Bakes the walkable floor of this gym when it is built. A world holding several copies bakes once
    /// over all of them instead (see <see cref="StandardGym.BakeFloor"/>).
    /// </summary>
    public bool BakeNavigation = true;

    /// <summary>Builds the HUD (the desktop game and the headless player need it; some benchmarks do not).</summary>
    public bool Hud = true;

    /// <summary>
    /// These options for a game that may come back from its save (<paramref name="load"/>, null for none): the
    /// starting gym, trainers and cash make a new game only; a game read from its save goes on as saved (a zone
    /// with no record, in a room not bought yet, would otherwise come bought with the room).
    /// </summary>
    public GymOptions ForGame(Liftwell.Engine.Saving.SaveLoadReport? load)
    {
        if (load is null || load.StartsFresh) return this;
        var resumed = (GymOptions)MemberwiseClone();
        resumed.FullGym = false;
        resumed.Trainers = 0;
        resumed.StartingCash = 0;
        return resumed;
    }
}
