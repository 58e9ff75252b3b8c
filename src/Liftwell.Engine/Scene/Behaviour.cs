namespace Liftwell.Engine.Scene;

/// <summary>
/// A component that can be switched on and off and takes part in the frame loop.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the live scene (saved records and
/// injected fields are delivered just before it).</item>
/// <item><see cref="OnEnable"/>: after Awake and each time the behaviour becomes enabled and active.</item>
/// <item><see cref="Start"/>: once, at step 4 of the first frame that begins after it was first enabled and
/// active, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> (step 5) and <see cref="LateUpdate"/> (step 11) every frame while enabled and
/// active, in creation order. Only types that override them are visited.</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/>: at the physics step (3).</item>
/// <item><see cref="OnDisable"/>: when switched off, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: when the deferred destroy is carried out at the end of the frame.</item>
/// </list>
/// An error thrown by a hook ends that hook only; the world logs it and goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Whether this behaviour is switched on. Switching fires OnEnable/OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Awakened || IsDestroyed) return;
            if (!GameObject.ActiveInHierarchy) return;
            if (value) World.Lifecycle.Enable(this); else World.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Awakened && !IsDestroyed && gameObjectActive;

    internal bool gameObjectActive => GameObject.ActiveInHierarchy;
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    /// <summary>Set when its destroy is carried out: from then on it is never switched on again.</summary>
    internal bool DestroyStarted { get; set; }
    // Which frame hooks the type overrides, and whether the behaviour is in the lists that run them.
    internal bool HasUpdateHook { get; set; }
    internal bool HasLateUpdateHook { get; set; }
    internal bool InHookList { get; set; }
    internal bool InLateHookList { get; set; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    protected internal override void CopySceneValuesFrom(Component source, CloneContext context)
    {
        base.CopySceneValuesFrom(source, context);
        enabled = ((Behaviour)source).enabled;
    }
}
