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
}
