using Liftwell.Engine.Animation.Clips;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Animation;

/// <summary>The standard controller of our characters, offering every name in <see cref="HumanoidAnimation"/>.</summary>
public static class HumanoidController
{
    /// <summary>
    /// A new standard controller. Transitions: Idle ⇄ Move by Speed (with a little hysteresis so a character
    /// that barely moves does not flicker), Idle/Move → Sit while Sitting, Sit → Idle when it ends, Done1 →
    /// Idle at its end or → Move as soon as the character walks, any state → Done1 on the Cheer trigger.
    /// The carrying arms lie over Idle and Move while Freight is true. Every other state is entered by Play
    /// and stays until the game plays another.
    /// </summary>
    public static AnimatorController Create(string name = "Humanoid")
    {
        var c = new AnimatorController(name)
            .AddFloat(A.Speed)
            .AddBool(A.Freight)
            .AddBool(A.Sitting)
            .AddTrigger(A.Cheer)
            .AddState(A.Idle, HumanoidClips.Idle)
            .AddState(A.Move, new BlendTree1D(A.Speed)
                .Add(0f, HumanoidClips.Idle)
                .Add(A.WalkSpeed, HumanoidClips.Walk)
                .Add(A.RunSpeed, HumanoidClips.Run))
            .AddState(A.Sit, HumanoidClips.Sit)
            .AddState(A.Laying, HumanoidClips.Laying)
            .AddState(A.Done1, HumanoidClips.Cheer)
            .AddState(A.Treadmill, HumanoidClips.Treadmill)
            .AddState(A.Dumbbell, HumanoidClips.Dumbbell)
            .AddState(A.Boxing, HumanoidClips.Boxing)
            .AddState(A.Yoga, HumanoidClips.Yoga)
            .AddState(A.Bike, HumanoidClips.Bike)
            .AddLayer(new AnimatorLayer(A.CarryLayer, HumanoidClips.CarryArms, BoneMask.Arms, A.Freight, 0.2f, A.Idle, A.Move));
        c.DefaultState = A.Idle;

        // Sitting is checked first: a client still shuffling onto its seat sits rather than walks.
        c.AddTransition(A.Idle, A.Sit, 0.3f).WhenTrue(A.Sitting);
        c.AddTransition(A.Move, A.Sit, 0.3f).WhenTrue(A.Sitting);
        c.AddTransition(A.Idle, A.Move, 0.2f).WhenAbove(A.Speed, A.StartMovingSpeed);
        c.AddTransition(A.Move, A.Idle, 0.25f).WhenBelow(A.Speed, A.StopMovingSpeed);
        c.AddTransition(A.Sit, A.Idle, 0.3f).WhenFalse(A.Sitting);
        c.AddTransition(A.Done1, A.Move, 0.2f).WhenAbove(A.Speed, A.StartMovingSpeed);
        c.AddTransition(A.Done1, A.Idle, 0.3f).AtEnd();
        c.AddTransitionFromAny(A.Done1, 0.15f).WhenTriggered(A.Cheer);
        c.Validate();
        return c;
    }
}
