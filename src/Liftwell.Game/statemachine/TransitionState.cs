/// <summary>One permitted transition of a state for a trigger: where it leads and the guard it needs (none: always).</summary>
public sealed class TransitionState<TState>
{
    public TransitionState(TState state, Func<bool>? condition)
    {
        State = state;
        Condition = condition;
    }

    /// <summary>The destination.</summary>
    public TState State { get; }

    /// <summary>Evaluated each time the trigger is processed; null passes.</summary>
    public Func<bool>? Condition { get; }

    public override string ToString() => Condition is null ? $"-> {State}" : $"-> {State} (guarded)";
}
