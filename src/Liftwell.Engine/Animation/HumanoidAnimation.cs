namespace Liftwell.Engine.Animation;

/// <summary>
/// The parameter and state names of the standard humanoid controller (<see cref="HumanoidController.Create"/>),
/// the one place game code and scene data take them from.
/// </summary>
public static class HumanoidAnimation
{
    // Parameters

    /// <summary>Float: how fast the character moves. The game feeds 4·v²/60 at any frame rate (about 0..3 in play):
    /// at or near 0 the character stands, from <see cref="WalkSpeed"/> it walks, at <see cref="RunSpeed"/> it runs.</summary>
    public const string Speed = "Speed";

    /// <summary>Bool: arms held forward and up, carrying a stack (while standing or moving).</summary>
    public const string Freight = "Freight";

    /// <summary>Bool: sit down (from standing or moving) and stay seated until it turns false.</summary>
    public const string Sitting = "Sitting";

    /// <summary>Trigger: cheer once (<see cref="Done1"/>) from whatever state plays.</summary>
    public const string Cheer = "Cheer";

    // States

    /// <summary>Standing, breathing. The default state; moves on to <see cref="Move"/> when Speed rises.</summary>
    public const string Idle = "Idle";

    /// <summary>Walking to running, blended by Speed; back to <see cref="Idle"/> when Speed falls to about 0.</summary>
    public const string Move = "Move";

    /// <summary>Seated with the hips over the root on a seat about 0.4 m high (default size), feet on the floor, thighs toward +z.</summary>
    public const string Sit = "Sit";

    /// <summary>Lying flat on the back, face up, head toward -z, hips over the root: a client being carried.</summary>
    public const string Laying = "Laying";

    /// <summary>A cheer: two jumps with the arms thrown up; then back to <see cref="Idle"/> (or <see cref="Move"/> if walking).</summary>
    public const string Done1 = "Done1";

    /// <summary>Running in place.</summary>
    public const string Treadmill = "Treadmill";

    /// <summary>Standing, curling dumbbells with both arms.</summary>
    public const string Dumbbell = "Dumbbell";

    /// <summary>Boxing stance, punching left and right in turn.</summary>
    public const string Boxing = "Boxing";

    /// <summary>A slow yoga tree pose: standing on the left leg, hands moving from the chest to overhead.</summary>
    public const string Yoga = "Yoga";

    /// <summary>Seated on a saddle about 0.7 m above the root (default size), pedalling round a crank 0.25 m up and 0.23 m ahead, hands forward on the bars.</summary>
    public const string Bike = "Bike";

    /// <summary>The workout states, one per kind of machine.</summary>
    public static IReadOnlyList<string> Workouts { get; } = new[] { Treadmill, Dumbbell, Boxing, Yoga, Bike };

    // Layers

    /// <summary>The layer that holds the arms in the carrying pose while <see cref="Freight"/> is true.</summary>
    public const string CarryLayer = "Carry";

    // Thresholds of Speed

    /// <summary>Above this Speed a standing character starts to move.</summary>
    public const float StartMovingSpeed = 0.05f;

    /// <summary>Below this Speed a moving character stands again.</summary>
    public const float StopMovingSpeed = 0.02f;

    /// <summary>Speed of a full walk (a client's pace, about 2.5 m/s).</summary>
    public const float WalkSpeed = 0.4f;

    /// <summary>Speed of a full run (the player's pace, about 5 m/s).</summary>
    public const float RunSpeed = 1.6f;
}
