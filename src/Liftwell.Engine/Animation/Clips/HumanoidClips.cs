/*
 * Creates the humanoid clips once, when the type is first used, and returns the same instances
 * from then on. Walk, Run and Treadmill are one gait class with different numbers, while the
 * others each have a class of their own. HumanoidController.Create wires them into states, the
 * speed blend and the carrying layer, so changing a clip here changes it for each controller built
 * that way.
 */
namespace Liftwell.Engine.Animation.Clips;

/// <summary>The procedural clips of the standard humanoid controller. Stateless, so one instance serves every animator.</summary>
public static class HumanoidClips
{
    /// <summary>
    /// Serves twice in the standard controller: as the Idle state and as the zero-speed end of the
    /// Move blend.
    /// </summary>
    public static AnimationClip Idle { get; } = new IdleClip();

    public static AnimationClip Walk { get; } = new GaitClip("Walk", 0.9f)
    {
        LegSwing = 28f, KneeLift = 38f, KneeBase = 4f, ArmSwing = 24f, ElbowBend = 14f, Lean = 3f, Bounce = 0f,
    };

    public static AnimationClip Run { get; } = new GaitClip("Run", 0.62f)
    {
        LegSwing = 44f, KneeLift = 95f, KneeBase = 14f, ArmSwing = 42f, ElbowBend = 85f, Lean = 12f, Bounce = 0.05f,
    };

    public static AnimationClip Treadmill { get; } = new GaitClip("Treadmill", 0.66f)
    {
        LegSwing = 36f, KneeLift = 85f, KneeBase = 12f, ArmSwing = 34f, ElbowBend = 80f, Lean = 6f, Bounce = 0.03f,
    };

    public static AnimationClip Sit { get; } = new SitClip();
    public static AnimationClip Laying { get; } = new LayingClip();
    public static AnimationClip Cheer { get; } = new CheerClip();
    public static AnimationClip CarryArms { get; } = new CarryArmsClip();
    public static AnimationClip Dumbbell { get; } = new DumbbellClip();
    public static AnimationClip Boxing { get; } = new BoxingClip();
    public static AnimationClip Yoga { get; } = new YogaClip();
    public static AnimationClip Bike { get; } = new BikeClip();
}
