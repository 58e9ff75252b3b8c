using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

/// <summary>
/// Poses every live animator's rig at step 10 (after navigation moved the characters, before late
/// updates, so bone attachers and anything parented to a bone see this frame's pose). Animators join in
/// OnEnable and leave in OnDisable; the order among them is not meaningful.
/// </summary>
public sealed class AnimationSystem
{
    private readonly UnorderedMembers<Animator> animators = new();
    private readonly HashSet<(AnimatorController controller, string name, string kind)> reported = new();

    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>
    /// Whether animators pose their rigs. A run with nobody watching (headless play, benchmarks of the game
    /// logic) switches it off: states, parameters and transitions still advance, only the bones stay put.
    /// </summary>
    public bool PoseRigs { get; set; } = true;

    /// <summary>Number of animators that are enabled on active objects.</summary>
    public int Count => animators.Count;

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    internal void Step()
    {
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try { a.Evaluate(dt); }
            catch (Exception e)
            {
                // A faulty clip would fail every frame: say it once per animator.
                if (a.faultReported) continue;
                a.faultReported = true;
                World.Log.Exception(e, $"Animating '{a.Name}' in state '{a.CurrentState}'");
            }
        }
    }

    /// <summary>Reports an unknown (or wrongly typed) parameter or state name once per controller and name.</summary>
    internal void WarnUnknown(Animator animator, string name, string kind, AnimatorParameterType? expected)
    {
        var controller = animator.Controller!;
        if (!reported.Add((controller, name, kind))) return;
        string message = expected is { } type
            ? $"Animator on '{animator.Name}': {kind} '{name}' of controller '{controller.Name}' is not a {type}; the call does nothing."
            : $"Animator on '{animator.Name}': controller '{controller.Name}' has no {kind} '{name}'; the call does nothing.";
        World.Log.WarningOnce($"animator:{controller.Name}:{kind}:{name}", message);
    }
}
