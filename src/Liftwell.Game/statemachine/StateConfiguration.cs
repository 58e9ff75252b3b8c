namespace Ormacle.StateMachine;

/// <summary>Configures one state of a machine. Made by <see cref="StateMachine{TState, TTrigger}.Configure"/>.</summary>
public sealed class StateConfiguration<TState, TTrigger> : IStateConfiguration<TState, TTrigger>
    where TState : notnull
    where TTrigger : notnull
{
    public StateConfiguration(IStateMachine<TState, TTrigger> machine, TState state, IStateController? controller)
    {
        ArgumentNullException.ThrowIfNull(machine);
        this.machine = machine;
        stateRepresentation = new StateRepresentation<TState, TTrigger>(state, controller);
    }

    public IStateMachine<TState, TTrigger> machine { get; }
    public IStateRepresentation<TState, TTrigger> stateRepresentation { get; }
    public TState state => stateRepresentation.state;

    /// <summary>An unguarded transition to <paramref name="state"/> on <paramref name="trigger"/>.</summary>
    public IStateConfiguration<TState, TTrigger> Permit(TTrigger trigger, TState state)
    {
        stateRepresentation.AddTransition(trigger, state, null);
        return this;
    }

    /// <summary>A transition taken only when <paramref name="guard"/> returns true at the moment the trigger is processed.</summary>
    public IStateConfiguration<TState, TTrigger> PermitIf(TTrigger trigger, TState state, Func<bool> guard)
    {
        ArgumentNullException.ThrowIfNull(guard);
        stateRepresentation.AddTransition(trigger, state, guard);
        return this;
    }

    /// <summary>A transition from this state to itself; it runs no exit or entry actions.</summary>
    public IStateConfiguration<TState, TTrigger> PermitReentry(TTrigger trigger) => Permit(trigger, state);

    /// <summary>
    /// Asks <paramref name="guard"/> once, now, and permits the re-entry only if it returns true. The guard is not
    /// kept: unlike <see cref="PermitIf"/> it is not asked again when the trigger fires.
    /// </summary>
    public IStateConfiguration<TState, TTrigger> PermitReentryIf(TTrigger trigger, Func<bool> guard)
    {
        ArgumentNullException.ThrowIfNull(guard);
        if (guard()) PermitReentry(trigger);
        return this;
    }

    /// <summary>Makes this state the machine's any-state, whose transitions apply from every state.</summary>
    public IStateConfiguration<TState, TTrigger> SetAsAnyState()
    {
        machine.SetAnyState(stateRepresentation);
        return this;
    }

    public IStateConfiguration<TState, TTrigger> OnEnter(Action action)
    {
        if (action is null) throw MissingAction();
        stateRepresentation.AddEntryAction(action);
        return this;
    }

    public IStateConfiguration<TState, TTrigger> OnGetStateData(StateDataDelegate<ITransition<TState, TTrigger>> action)
    {
        if (action is null) throw MissingAction();
        stateRepresentation.SetEntryStateData(action);
        return this;
    }

    public IStateConfiguration<TState, TTrigger> OnExit(Action action)
    {
        if (action is null) throw MissingAction();
        stateRepresentation.AddExitAction(action);
        return this;
    }

    public IStateConfiguration<TState, TTrigger> OnExitData(Action<ITransition<TState, TTrigger>> action)
    {
        if (action is null) throw MissingAction();
        stateRepresentation.SetExitData(action);
        return this;
    }

    /// <summary>
    /// Makes this state a sub-state of <paramref name="superState"/>, which must be configured and must not be a
    /// sub-state itself (one level of nesting).
    /// </summary>
    public IStateConfiguration<TState, TTrigger> SubstateOf(TState superState)
    {
        if (EqualityComparer<TState>.Default.Equals(state, superState))
            throw new ArgumentException("Configuring " + state + " as a substate of " + superState + " creates an illegal cyclic configuration.");
        var parent = machine.GetStateRepresentation(superState);
        if (parent.superState is not null)
            throw new InvalidOperationException("Only single-tier adoption supported. Are you sure that you really need it? Maybe better to make another one state machine");
        stateRepresentation.superState = parent;
        return this;
    }

    private static ArgumentNullException MissingAction() => new("action", "action parameter must not be null");
}
