using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

/// <summary>
/// Animation parameters (float, bool, trigger) by name and the current state, played by name at once
/// without a cross-fade. Unknown names do nothing and are reported once in the log. Each frame the
/// animation system poses the object's <see cref="HumanoidRig"/> from the state and parameters.
/// The states and parameters a character knows are scene data (<see cref="AnimatorController"/>).
/// <para>At the animation step (frame step 10) the animator advances its state's time, takes the first
/// transition whose conditions hold (any-state transitions first), samples the state's motion, lays its
/// controller's layers over it, fades from the previous state if a transition is under way, and poses the
/// rig. It only runs while enabled and active; a disabled animator keeps its last pose.</para>
/// <para>Copies of a template start in the default state with the controller's default values; nothing
/// of an animator's run-time state is shared between copies.</para>
/// </summary>
public sealed partial class Animator : Behaviour, IUnorderedMember
{
    public AnimatorController? Controller;

    /// <summary>The rig to pose; found on the same object when it goes live, or at its start (a rig added after it), if not set.</summary>
    public HumanoidRig? Rig;

    /// <summary>Playback rate of this animator (1 = normal, 0 = frozen pose).</summary>
    public float Speed = 1f;

    private int systemIndex = -1;
    int IUnorderedMember.MemberIndex { get => systemIndex; set => systemIndex = value; }

    /// <summary>Name of the state playing now.</summary>
    public string CurrentState => EnsureBound() ? layout!.States[state].Name : "";

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime => EnsureBound() ? (float)stateTime : 0f;

    /// <summary>How far the current state has played: 1 per full play of its motion (keeps counting while a loop repeats).</summary>
    public float NormalizedTime => EnsureBound() ? (float)normalizedTime : 0f;

    /// <summary>True while a transition fades the previous state out.</summary>
    public bool IsInTransition => EnsureBound() && fadeSeconds > 0f;

    public bool HasState(string name) => EnsureBound() && layout!.FindState(name) >= 0;
    public bool HasParameter(string name) => EnsureBound() && layout!.FindParameter(name) >= 0;

    /// <summary>Sets a float parameter; NaN is refused (said once per animator), as it would reach the bones and stay.</summary>
    public void SetFloat(string name, float value)
    {
        int p = Parameter(name, AnimatorParameterType.Float);
        if (p < 0) return;
        if (float.IsNaN(value))
        {
            if (warnedNaN) return;
            warnedNaN = true;
            World.Log.Warning($"Animator on '{Name}': float parameter '{name}' of controller '{Controller!.Name}' was given NaN; it keeps {values[p]}.");
            return;
        }
        Write(p, value);
    }

    public float GetFloat(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Float);
        return p >= 0 ? values[p] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int p = Parameter(name, AnimatorParameterType.Bool);
        if (p >= 0) Write(p, value ? 1f : 0f);
    }

    public bool GetBool(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Bool);
        return p >= 0 && values[p] != 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        if (p >= 0) Write(p, 1f);
    }

    public void ResetTrigger(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        if (p >= 0) Write(p, 0f);
    }

    /// <summary>Whether a trigger is set and not yet used up.</summary>
    public bool IsTriggerSet(string name)
    {
        int p = Parameter(name, AnimatorParameterType.Trigger);
        return p >= 0 && values[p] != 0f;
    }

    /// <summary>
    /// Switches to <paramref name="state"/> at once, without a cross-fade (a fade under way is dropped).
    /// Playing the state that already plays keeps its time (a fade into it ends there and then); an
    /// unknown name does nothing.
    /// </summary>
    public void Play(string state)
    {
        int s = StateIndex(state);
        if (s < 0) return;
        if (s == this.state)
        {
            fadeSeconds = fadeElapsed = 0f;
            return;
        }
        SwitchTo(s, 0f);
    }

    /// <summary>
    /// Switches to <paramref name="state"/> at once and starts it at <paramref name="normalizedTime"/> (0 = its start),
    /// even if it plays already. A negative time, NaN or infinity starts it from its start.
    /// </summary>
    public void Play(string state, float normalizedTime)
    {
        int s = StateIndex(state);
        if (s < 0) return;
        SwitchTo(s, normalizedTime > 0f && float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    protected internal override void OnEnable()
    {
        if (!Rig.IsAlive()) Rig = GetComponent<HumanoidRig>();
        World.Animation.Add(this);
    }

    // A rig added to the object after the animator (in the same frame) is there by now.
    protected internal override void Start()
    {
        if (!Rig.IsAlive()) Rig = GetComponent<HumanoidRig>();
    }

    protected internal override void OnDisable() => World.Animation.Remove(this);
}
