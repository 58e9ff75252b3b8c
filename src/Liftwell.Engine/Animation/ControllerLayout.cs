/*
 * Turns the lists that describe a controller into index-based arrays, checking them on the way.
 * Compile is the only way to get an instance: it fills parameters first, then states, the default
 * state, transitions and layers, because the later steps look up names the earlier ones
 * registered. It throws InvalidOperationException at the first inconsistency, so a caller gets a
 * complete layout or none. Indices follow declaration order, which keeps ParameterNames,
 * ParameterTypes and Defaults aligned with each other.
 */
namespace Liftwell.Engine.Animation;

/// <summary>
/// The checked form of an <see cref="AnimatorController"/>: every name resolved to an index once, so the
/// animation step works on arrays only.
/// </summary>
internal sealed class ControllerLayout
{
    internal readonly struct Condition
    {
        public readonly int Parameter;
        public readonly AnimatorConditionMode Mode;
        public readonly float Threshold;
        public Condition(int parameter, AnimatorConditionMode mode, float threshold) { Parameter = parameter; Mode = mode; Threshold = threshold; }
    }

    /// <summary>
    /// The source state is not stored here: it follows from the array holding the transition,
    /// either a state's own Transitions or AnyStateTransitions.
    /// </summary>
    internal sealed class Transition
    {
        public int To;
        public float FadeSeconds;
        public float ExitTime = float.NaN; // NaN: no exit time
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    /// <summary>
    /// At most one of Clip and Blend is set, depending on the kind of motion. BlendParameter stays
    /// -1 unless Blend is set.
    /// </summary>
    internal sealed class State
    {
        public string Name = "";
        public AnimationClip? Clip;
        public BlendTree1D? Blend;
        public int BlendParameter = -1;
        public float Speed = 1f;
        public Transition[] Transitions = Array.Empty<Transition>();
    }

    internal sealed class Layer
    {
        public string Name = "";
        public AnimationClip Clip = null!;
        public BoneMask Mask;
        public int Parameter;
        public float FadeSeconds;
        public bool AffectsHips;
        public bool[]? AllowedInState; // null: every state
    }

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Speed" and "speed" are two parameters.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    private ControllerLayout(AnimatorController controller) => Controller = controller;

    public AnimatorController Controller { get; }
    public string[] ParameterNames { get; private set; } = Array.Empty<string>();
    public AnimatorParameterType[] ParameterTypes { get; private set; } = Array.Empty<AnimatorParameterType>();
    public float[] Defaults { get; private set; } = Array.Empty<float>();
    public State[] States { get; private set; } = Array.Empty<State>();
    public Transition[] AnyStateTransitions { get; private set; } = Array.Empty<Transition>();
    public Layer[] Layers { get; private set; } = Array.Empty<Layer>();
    public int DefaultState { get; private set; }

    /// <summary>Index of a parameter, or -1 (a null name included). Names passed as literals are found by reference, without hashing.</summary>
    public int FindParameter(string? name)
    {
        if (name is null) return -1;
        var names = ParameterNames;
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return i;
        return parameterIndex.TryGetValue(name, out var index) ? index : -1;
    }

    /// <summary>
    /// Index of a state, or -1 for a null or unknown name. It tries reference equality first, then
    /// the dictionary, as FindParameter does. The scan reads Name from each element, so States must
    /// be completely filled before this is called; Compile does so only after its state loop.
    /// </summary>
    public int FindState(string? name)
    {
        if (name is null) return -1;
        var states = States;
        for (int i = 0; i < states.Length; i++)
            if (ReferenceEquals(states[i].Name, name)) return i;
        return stateIndex.TryGetValue(name, out var index) ? index : -1;
    }

    /// <summary>
    /// Checks the lists and resolves their names to indices. The order of the blocks matters: a
    /// blend needs the parameters, and the default state, transitions and layers need the states.
    /// </summary>
    public static ControllerLayout Compile(AnimatorController controller, List<AnimatorParameter> parameters,
        List<(string name, Motion motion, float speed)> states, List<AnimatorTransition> transitions, List<AnimatorLayer> layers)
    {
        var layout = new ControllerLayout(controller);
        string where = $"Animator controller '{controller.Name}'";

        layout.ParameterNames = new string[parameters.Count];
        layout.ParameterTypes = new AnimatorParameterType[parameters.Count];
        layout.Defaults = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            // TryAdd both registers the name and detects a duplicate, so a second declaration
            // fails instead of replacing the first.
            if (!layout.parameterIndex.TryAdd(p.Name, i)) throw new InvalidOperationException($"{where}: parameter '{p.Name}' is declared twice.");
            layout.ParameterNames[i] = p.Name;
            layout.ParameterTypes[i] = p.Type;
            layout.Defaults[i] = p.DefaultValue;
        }

        if (states.Count == 0) throw new InvalidOperationException($"{where} has no states.");
        layout.States = new State[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var (name, motion, speed) = states[i];
            if (string.IsNullOrEmpty(name)) throw new InvalidOperationException($"{where} has a state with no name (the state number {i + 1}).");
            if (!layout.stateIndex.TryAdd(name, i)) throw new InvalidOperationException($"{where}: state '{name}' is declared twice.");
            var state = new State { Name = name, Speed = speed };
            if (motion is AnimationClip clip) state.Clip = clip;
            else if (motion is BlendTree1D blend)
            {
                if (blend.Count == 0) throw new InvalidOperationException($"{where}: the blend of state '{name}' has no clips.");
                state.Blend = blend;
                // A blend is driven by a continuous value, so a bool or trigger parameter of that
                // name is refused.
                state.BlendParameter = layout.RequireParameter(blend.Parameter, AnimatorParameterType.Float, $"{where}: the blend of state '{name}'");
            }
            layout.States[i] = state;
        }

        // The null-forgiving mark only quiets the compiler: a null name makes FindState return -1,
        // which ends in the exception below.
        var defaultName = controller.DefaultState!;
        layout.DefaultState = layout.FindState(defaultName);
        if (layout.DefaultState < 0) throw new InvalidOperationException($"{where}: default state '{defaultName}' is not one of its states.");

        // Entries stay null until a state gets its first outgoing transition. Transitions are
        // appended in declaration order, and that order is kept in the arrays; HumanoidController
        // relies on it to have Sitting checked before Speed.
        var perState = new List<Transition>[states.Count];
        var any = new List<Transition>();
        foreach (var t in transitions)
        {
            string what = $"{where}: transition {t}";
            int to = layout.FindState(t.To);
            if (to < 0) throw new InvalidOperationException($"{what} goes to unknown state '{t.To}'.");
            // -1 marks a transition with no source state, which goes to the any-state list below.
            // An unknown source name throws, so it cannot be mistaken for one.
            int from = -1;
            if (t.From is not null)
            {
                from = layout.FindState(t.From);
                if (from < 0) throw new InvalidOperationException($"{what} leaves unknown state '{t.From}'.");
            }
            if (t.Conditions.Count == 0 && t.ExitTime is null)
                throw new InvalidOperationException($"{what} has neither conditions nor an exit time, so it would be taken at once every time.");
            // A missing exit time becomes NaN, which no ordinary number can express, so 0 remains
            // usable as a real exit time. Test it with float.IsNaN, since NaN is not equal even to
            // itself.
            var compiled = new Transition { To = to, FadeSeconds = t.FadeSeconds, ExitTime = t.ExitTime ?? float.NaN, Conditions = new Condition[t.Conditions.Count] };
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                // The mode dictates the exact parameter type: Greater on Speed requires a Float,
                // True on Sitting a Bool. Modes not listed fall to Trigger, so a new mode for
                // another type needs its own arm here.
                var expected = cond.Mode switch
                {
                    AnimatorConditionMode.True or AnimatorConditionMode.False => AnimatorParameterType.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => AnimatorParameterType.Float,
                    _ => AnimatorParameterType.Trigger,
                };
                int p = layout.RequireParameter(cond.Parameter, expected, $"{what}, condition {cond.Mode}");
                compiled.Conditions[c] = new Condition(p, cond.Mode, cond.Threshold);
            }
            if (from < 0) any.Add(compiled);
            else (perState[from] ??= new List<Transition>()).Add(compiled);
        }
        layout.AnyStateTransitions = any.ToArray();
        // States without outgoing transitions keep the empty array they started with, so
        // Transitions is not null for them either.
        for (int i = 0; i < states.Count; i++)
            if (perState[i] is { } list) layout.States[i].Transitions = list.ToArray();

        layout.Layers = new Layer[layers.Count];
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            string what = $"{where}: layer '{l.Name}'";
            // RequireParameter does not fit here because it accepts a single type, while a layer's
            // weight may come from a bool or a float.
            int p = layout.FindParameter(l.WeightParameter);
            if (p < 0) throw new InvalidOperationException($"{what} is weighted by unknown parameter '{l.WeightParameter}'.");
            if (layout.ParameterTypes[p] == AnimatorParameterType.Trigger)
                throw new InvalidOperationException($"{what} is weighted by trigger '{l.WeightParameter}'; use a bool or float parameter.");
            var layer = new Layer { Name = l.Name, Clip = l.Clip, Mask = l.Mask, Parameter = p, FadeSeconds = l.FadeSeconds, AffectsHips = l.AffectsHips };
            // With no states listed, AllowedInState stays null and the layer applies everywhere.
            // Otherwise it has one flag per state: the Carry layer, limited to Idle and Move, gets
            // true at indices 0 and 1 and false at the other eight. Listing a state twice does no
            // harm.
            if (l.States.Count > 0)
            {
                layer.AllowedInState = new bool[states.Count];
                foreach (var s in l.States)
                {
                    int si = layout.FindState(s);
                    if (si < 0) throw new InvalidOperationException($"{what} names unknown state '{s}'.");
                    layer.AllowedInState[si] = true;
                }
            }
            layout.Layers[i] = layer;
        }
        return layout;
    }

    /// <summary>
    /// Resolves a name and insists on the exact type, with the caller's description opening the
    /// message. It reads ParameterTypes, so the parameter loop must have run first.
    /// </summary>
    private int RequireParameter(string name, AnimatorParameterType type, string what)
    {
        int p = FindParameter(name);
        if (p < 0) throw new InvalidOperationException($"{what} uses unknown parameter '{name}'.");
        if (ParameterTypes[p] != type) throw new InvalidOperationException($"{what} needs a {type} parameter, but '{name}' is a {ParameterTypes[p]}.");
        return p;
    }
}
