/*
 * Gathers the finished gym into init-only references; `required` makes the compiler reject an
 * initializer that omits one, and the last four properties read through to `Floor`, keeping no
 * state of their own.
 */
using AI;
using Furniture;
using Modules.Bars;

namespace Liftwell.Game.Level;

/// <summary>
/// A built standard gym: the references the desktop program, the headless player, benchmarks and tests
/// need. Everything here lives in <see cref="World"/>.
/// </summary>
public sealed class Gym
{
    public required World World { get; init; }
    /// <summary>
    /// Reuse this instance: constructing another `GymLayers` on the same table first clears its 32
    /// × 32 collision matrix, including pairs enabled elsewhere.
    /// </summary>
    public required GymLayers Layers { get; init; }
    public required GameObject Root { get; init; }
    /// <summary>
    /// `CharacterTemplates.Player` returns its parts with `Root` still switched off, so the builder
    /// must activate it afterwards.
    /// </summary>
    public required PlayerParts Player { get; init; }
    public required Camera Camera { get; init; }
    public required Cash Wallet { get; init; }
    public required CashPool CashPool { get; init; }
    public required TimeActionBarPool BarPool { get; init; }
    public required WorkoutFloorParts Floor { get; init; }
    public required IReadOnlyList<BuyRect> Zones { get; init; }
    public required GameObject Canvas { get; init; }
    public required HudParts Hud { get; init; }
    public required CollectiveBrain Brain { get; init; }
    public required TrainersSpawner HiringPoint { get; init; }
    public required Tutorial Tutorial { get; init; }
    public required Interactives Interactives { get; init; }
    public required GameObject BoxingRoom { get; init; }
    public required GameObject YogaRoom { get; init; }

    /// <summary>
    /// Each tuple keeps a plan with its own machine, so no index matching is needed.
    /// </summary>
    public IReadOnlyList<(MachinePlan plan, Simulator machine)> Machines => Floor.Machines;
    public ClientSpawner GirlsSpawner => Floor.GirlsSpawner;
    public ClientSpawner BoysSpawner => Floor.BoysSpawner;
    public Bench Bench => Floor.Bench;
}
