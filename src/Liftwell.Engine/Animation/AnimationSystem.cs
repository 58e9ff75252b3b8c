using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

// CONTRACT (engine runtime): the animation helper fills in the behaviour; keep these public members.

/// <summary>Poses every live animator's rig at step 10.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    internal void Step() { }
}
