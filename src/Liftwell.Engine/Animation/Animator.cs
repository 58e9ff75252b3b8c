using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

// CONTRACT (engine runtime): the animation helper fills in the behaviour; keep these public members.

/// <summary>
/// Animation parameters (float, bool, trigger) by name and the current state, played by name at once
/// without a cross-fade. Unknown names do nothing and are reported once in the log. Each frame the
/// animation system poses the object's <see cref="HumanoidRig"/> from the state and parameters.
/// The states and parameters a character knows are scene data (<see cref="AnimatorController"/>).
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Name of the state playing now.</summary>
    public string CurrentState => throw new NotImplementedException();

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime => throw new NotImplementedException();

    public void SetFloat(string name, float value) => throw new NotImplementedException();
    public float GetFloat(string name) => throw new NotImplementedException();
    public void SetBool(string name, bool value) => throw new NotImplementedException();
    public bool GetBool(string name) => throw new NotImplementedException();
    public void SetTrigger(string name) => throw new NotImplementedException();
    public void ResetTrigger(string name) => throw new NotImplementedException();
    public void Play(string state) => throw new NotImplementedException();
}

/// <summary>Scene data of an animator: its parameters with defaults, its states, the default state and transitions.</summary>
public sealed class AnimatorController
{
    // Filled in by the animation helper.
}
