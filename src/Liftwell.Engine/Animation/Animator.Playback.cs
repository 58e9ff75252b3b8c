namespace Liftwell.Engine.Animation;

// Run-time state of an animator and the animation step. Nothing here is a scene value: a copy builds
// its own the first time it is used.
public sealed partial class Animator
{
    private AnimatorController? boundController;
    private int boundVersion = -1;
    private ControllerLayout? layout;
    private float[] values = Array.Empty<float>();
    private float[] layerWeights = Array.Empty<float>();
    private double[] layerTimes = Array.Empty<double>();
    private int state;
    // Doubles (these and the layers' times): a character may stay in one state, and its layers run, for
    // hours, where a float's steps grow as large as a frame's share of a cycle and the clip stutters, then stops.
    private double normalizedTime;
    private double stateTime;
    private float fadeSeconds;
    private float fadeElapsed;
    // Whether the output holds a pose of this run (since binding or the last rewind), and so whether a
    // fade under way has a pose to fade from: a fresh output has its hips on the floor, a rewound one holds
    // the last user's pose.
    private bool posed;
    private bool fadeFromPose;
    private bool warnedNoController;
    private bool warnedNaN;
    internal bool faultReported;
    // Transitions are looked at again only when something they test may have changed: a parameter, the
    // state, or the state's time reaching the next exit time ahead. Until then none of them can hold.
    private bool transitionsDue = true;
    private float nextExitTime;
    // The cycle length of the last blend sampled, for the same state, blend size and parameter value.
    private ControllerLayout.State? cycleState;
    private int cycleClips;
    private float cycleValue, cycleLength;

    private const float LongestStep = 60f;

    private readonly HumanoidPose output = new();
    private readonly HumanoidPose scratch = new();
    private readonly HumanoidPose fadeFrom = new();

    /// <summary>The pose the animator gave the rig at the last animation step.</summary>
    public HumanoidPose Pose => output;

    /// <summary>Makes sure the run-time state belongs to the current controller (rebuilt when it changed).</summary>
    private bool EnsureBound()
    {
        var c = Controller;
        if (c is null)
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                World.Log.Warning($"Animator on '{Name}' has no controller; its parameters and states do nothing.");
            }
            return false;
        }
        if (ReferenceEquals(c, boundController) && c.Version == boundVersion) return layout is not null;
        boundController = c;
        boundVersion = c.Version;
        try { layout = c.Layout; }
        catch (InvalidOperationException e)
        {
            layout = null;
            World.Log.ErrorOnce($"animator-controller:{c.Name}:invalid", $"Animator on '{Name}': {e.Message}");
            return false;
        }
        values = (float[])layout.Defaults.Clone();
        layerWeights = new float[layout.Layers.Length];
        layerTimes = new double[layout.Layers.Length];
        StartOver();
        return true;
    }

    /// <summary>
    /// Puts the animator back as it was when first used: every parameter at its default, the default state
    /// from its start, the layers faded out. A pooled body taken out again starts from here.
    /// </summary>
    public void Rewind()
    {
        if (!EnsureBound()) return;
        Array.Copy(layout!.Defaults, values, values.Length);
        Array.Clear(layerWeights);
        Array.Clear(layerTimes);
        StartOver();
    }

    private void StartOver()
    {
        state = layout!.DefaultState;
        normalizedTime = stateTime = 0d;
        fadeSeconds = fadeElapsed = 0f;
        transitionsDue = true;
        nextExitTime = 0f;
        posed = false;
        cycleState = null;
    }

    private void Write(int parameter, float value)
    {
        if (values[parameter] != value) transitionsDue = true;
        values[parameter] = value;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        int p = layout!.FindParameter(name);
        if (p < 0) { World.Animation.WarnUnknown(this, name, "parameter", null); return -1; }
        if (layout.ParameterTypes[p] != type) { World.Animation.WarnUnknown(this, name, "parameter", type); return -1; }
        return p;
    }

    private int StateIndex(string name)
    {
        if (!EnsureBound()) return -1;
        int s = layout!.FindState(name);
        if (s < 0) World.Animation.WarnUnknown(this, name, "state", null);
        return s;
    }

    private void SwitchTo(int newState, float startTime)
    {
        state = newState;
        normalizedTime = startTime;
        stateTime = 0d;
        fadeSeconds = fadeElapsed = 0f;
        transitionsDue = true;
    }

    /// <summary>The animation step for this animator (see the class docs).</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!EnsureBound()) return;
        var lay = layout!;
        // A NaN or negative playback rate holds the pose. A step longer than a minute (a frame after a long
        // pause, a huge time scale) plays as one minute: enough to end every clip, fade and exit time, while
        // the state's time stays small enough for its loop to go on moving.
        float dt = deltaTime * (Speed > 0f ? Speed : 0f);
        dt = dt >= 0f ? MathF.Min(dt, LongestStep) : 0f;

        var st = lay.States[state];
        normalizedTime += dt * st.Speed / CycleLength(st);
        stateTime += dt;
        if (transitionsDue || normalizedTime >= nextExitTime)
        {
            TakeTransition(lay, st);
            st = lay.States[state];
        }

        var rig = Rig;
        bool pose = rig is not null && !rig.IsDestroyed && World.Animation.PoseRigs;
        var measures = pose ? rig!.Measures : default;
        if (pose) SampleState(st, measures);
        ApplyLayers(lay, dt, pose, measures);
        if (fadeSeconds > 0f)
        {
            fadeElapsed += dt;
            float w = fadeElapsed / fadeSeconds;
            if (w >= 1f) fadeSeconds = fadeElapsed = 0f;
            else if (pose && fadeFromPose) output.BlendToward(fadeFrom, 1f - w);
        }
        if (pose)
        {
            rig!.ApplyPose(output);
            posed = true;
        }
    }

    private float CycleLength(ControllerLayout.State st)
    {
        if (st.Clip is { } clip) return clip.Length;
        var blend = st.Blend!;
        float value = values[st.BlendParameter];
        if (ReferenceEquals(st, cycleState) && value == cycleValue && blend.Count == cycleClips) return cycleLength;
        blend.Pick(value, out int a, out int b, out float w);
        float la = blend.Clip(a).Length;
        cycleState = st;
        cycleClips = blend.Count;
        cycleValue = value;
        cycleLength = la + (blend.Clip(b).Length - la) * w;
        return cycleLength;
    }

    /// <summary>Takes the first transition that holds; otherwise notes the next exit time ahead.</summary>
    private void TakeTransition(ControllerLayout lay, ControllerLayout.State st)
    {
        transitionsDue = false;
        float next = float.PositiveInfinity;
        var any = lay.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            if (any[i].To == state) continue;
            if (Holds(any[i])) { Take(any[i]); return; }
            next = NextExit(any[i], next);
        }
        var own = st.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i])) { Take(own[i]); return; }
            next = NextExit(own[i], next);
        }
        nextExitTime = next;
    }

    // An exit time still ahead is when a transition that does not hold now may start to hold without
    // any parameter changing. (NaN, no exit time, compares false and leaves next as it is.)
    private float NextExit(ControllerLayout.Transition t, float next) =>
        t.ExitTime > normalizedTime && t.ExitTime < next ? t.ExitTime : next;

    private bool Holds(ControllerLayout.Transition t)
    {
        if (!float.IsNaN(t.ExitTime) && normalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            float v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.True => v != 0f,
                AnimatorConditionMode.False => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => v != 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(ControllerLayout.Transition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Mode == AnimatorConditionMode.Triggered) values[conditions[i].Parameter] = 0f;
        fadeFrom.CopyFrom(output);
        fadeFromPose = posed;
        state = t.To;
        normalizedTime = 0d;
        stateTime = 0d;
        fadeSeconds = t.FadeSeconds;
        fadeElapsed = 0f;
        transitionsDue = true;
    }

    private void SampleState(ControllerLayout.State st, in RigMeasures measures)
    {
        output.Reset(measures);
        if (st.Clip is { } clip)
        {
            clip.Sample(Phase(clip, normalizedTime), measures, output);
            return;
        }
        var blend = st.Blend!;
        blend.Pick(values[st.BlendParameter], out int a, out int b, out float w);
        var first = blend.Clip(a);
        first.Sample(Phase(first, normalizedTime), measures, output);
        if (b == a || w <= 0f) return;
        var second = blend.Clip(b);
        scratch.Reset(measures);
        second.Sample(Phase(second, normalizedTime), measures, scratch);
        output.BlendToward(scratch, w);
    }

    private void ApplyLayers(ControllerLayout lay, float dt, bool pose, in RigMeasures measures)
    {
        var layers = lay.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            float target = layer.AllowedInState is { } allowed && !allowed[state] ? 0f : Math.Clamp(values[layer.Parameter], 0f, 1f);
            float w = layerWeights[i];
            w = layer.FadeSeconds <= 0f ? target : MoveTowards(w, target, dt / layer.FadeSeconds);
            layerWeights[i] = w;
            layerTimes[i] += dt / layer.Clip.Length;
            if (!pose || w <= 0f) continue;
            scratch.Reset(measures);
            layer.Clip.Sample(Phase(layer.Clip, layerTimes[i]), measures, scratch);
            output.BlendToward(scratch, w, layer.Mask, layer.AffectsHips);
        }
    }

    private static float Phase(AnimationClip clip, double normalized) =>
        clip.Loop ? (float)(normalized - Math.Floor(normalized)) : (float)Math.Min(normalized, 1d);

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
