namespace Liftwell.Engine.Animation;

/// <summary>
/// Scene data of an animator: its parameters with defaults, its states (name → motion), the default state,
/// the transitions between states and the layers laid over them. Built once (usually by a factory such as
/// <see cref="HumanoidController.Create"/>) and shared by every animator that uses it, copies of templates
/// included; animators keep their own parameter values and state.
/// <para>The controller is checked when an animator first uses it (or by <see cref="Validate"/>): a
/// mistake (an unknown state or parameter, a wrong parameter type) is an error that names the
/// controller and the faulty entry. Changing a controller that is in use resets its animators to the
/// default state and default values.</para>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<(string name, Motion motion, float speed)> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<AnimatorLayer> layers = new();
    private string? defaultState;
    private ControllerLayout? layout;

    public AnimatorController(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An animator controller needs a name.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state every animator starts in; the first state added when not set.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].name : null);
        set { defaultState = value; MarkChanged(); }
    }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public int StateCount => states.Count;
    public string StateName(int index) => states[index].name;

    /// <summary>Adds a float parameter starting at <paramref name="defaultValue"/> (NaN is refused: it would reach the bones).</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        if (float.IsNaN(defaultValue))
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"Float parameter '{name}' of '{Name}' needs a start value that is a number.");
        return AddParameter(name, AnimatorParameterType.Float, defaultValue);
    }
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a state playing <paramref name="motion"/>; <paramref name="speed"/> (positive, finite) multiplies its playback rate.</summary>
    public AnimatorController AddState(string name, Motion motion, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (!(speed > 0f) || float.IsInfinity(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' of '{Name}' needs a positive, finite speed.");
        states.Add((name, motion, speed));
        MarkChanged();
        return this;
    }

    /// <summary>Adds a transition from state <paramref name="from"/> to <paramref name="to"/>; give it conditions with the returned builder.</summary>
    public AnimatorTransition AddTransition(string from, string to, float fadeSeconds = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(from);
        return AddTransitionCore(from, to, fadeSeconds);
    }

    /// <summary>Adds a transition from whatever state plays (except <paramref name="to"/> itself). Checked before the current state's own transitions.</summary>
    public AnimatorTransition AddTransitionFromAny(string to, float fadeSeconds = 0.2f) => AddTransitionCore(null, to, fadeSeconds);

    public AnimatorController AddLayer(AnimatorLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layers.Add(layer);
        MarkChanged();
        return this;
    }

    public bool HasState(string name) => Layout.FindState(name) >= 0;
    public bool HasParameter(string name) => Layout.FindParameter(name) >= 0;

    /// <summary>Checks the controller now (instead of at first use) and throws a clear error for the first mistake found.</summary>
    public void Validate() => _ = Layout;

    /// <summary>The checked, index-resolved form animators run on; rebuilt after a change.</summary>
    internal ControllerLayout Layout => layout ??= ControllerLayout.Compile(this, parameters, states, transitions, layers);

    /// <summary>Bumped on every change; animators rebuild their run-time state when it moves.</summary>
    internal int Version { get; private set; }

    internal void MarkChanged()
    {
        layout = null;
        Version++;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Parameter names of '{Name}' must not be empty.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        MarkChanged();
        return this;
    }

    private AnimatorTransition AddTransitionCore(string? from, string to, float fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorTransition(this, from, to, fadeSeconds);
        transitions.Add(t);
        MarkChanged();
        return t;
    }

    public override string ToString() => $"Animator controller {Name}";
}
