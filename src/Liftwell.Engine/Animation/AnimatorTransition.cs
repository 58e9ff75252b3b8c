namespace Liftwell.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken at the animation step when all its
/// conditions hold and, if it has an exit time, once the state has played that far. The new state fades
/// in over <see cref="FadeSeconds"/> from the pose the character had. Built with the fluent methods.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private readonly AnimatorController owner;

    internal AnimatorTransition(AnimatorController owner, string? from, string to, float fadeSeconds)
    {
        if (!(fadeSeconds >= 0f) || float.IsInfinity(fadeSeconds))
            throw new ArgumentOutOfRangeException(nameof(fadeSeconds), fadeSeconds,
                $"Transition {from ?? "any state"} -> {to} of '{owner.Name}': the fade time must be zero or a positive, finite number of seconds.");
        this.owner = owner;
        From = from;
        To = to;
        FadeSeconds = fadeSeconds;
    }

    /// <summary>The state this transition leaves, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public float FadeSeconds { get; }

    /// <summary>Normalised time (1 = one full play of the state) before which the transition waits; null for none.</summary>
    public float? ExitTime { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        // No value is above or below NaN: the transition would never be taken.
        if (float.IsNaN(threshold))
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"Transition {this} of '{owner.Name}': the threshold of '{parameter}' must be a number.");
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        owner.MarkChanged();
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.True);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.False);
    public AnimatorTransition WhenAbove(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenBelow(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, AnimatorConditionMode.Triggered);

    /// <summary>Waits until the state has played <paramref name="normalizedTime"/> of its length (1 = to its end).</summary>
    public AnimatorTransition AtEnd(float normalizedTime = 1f)
    {
        // An infinite exit time is never reached: the transition could never be taken.
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime,
                $"Transition {this} of '{owner.Name}': the exit time must be zero or a positive, finite share of the state's length.");
        ExitTime = normalizedTime;
        owner.MarkChanged();
        return this;
    }

    public override string ToString() => $"{From ?? "any state"} -> {To}";
}
