namespace Ormacle.StateMachine;

/// <summary>A hierarchical state machine: configure every state, <see cref="Start"/> it once, then <see cref="Fire"/> triggers.</summary>
public interface IStateMachine<TState, TTrigger> : IDisposable
{
    TState currentState { get; }

    /// <summary>The current state's triggers, then the any-state's, then the super-state's, without repeats.</summary>
    IReadOnlyList<TTrigger> permittedTriggers { get; }

    IStateConfiguration<TState, TTrigger> Configure(TState state, IStateController? controller = null);
    void Start(TState initState);
    void SetAnyState(IStateRepresentation<TState, TTrigger> stateRepresentation);
    void Fire(TTrigger trigger);
    bool IsInState(TState state);
    bool CanFire(TTrigger trigger);
    void OnTransitioned(Action action);
    IStateRepresentation<TState, TTrigger> GetStateRepresentation(TState state);
    string ToString();
}

/// <summary>The fluent configuration of one state; every operation returns the configuration itself.</summary>
public interface IStateConfiguration<TState, TTrigger>
{
    IStateMachine<TState, TTrigger> machine { get; }
    IStateRepresentation<TState, TTrigger> stateRepresentation { get; }
    TState state { get; }
    IStateConfiguration<TState, TTrigger> Permit(TTrigger trigger, TState state);
    IStateConfiguration<TState, TTrigger> PermitIf(TTrigger trigger, TState state, Func<bool> guard);
    IStateConfiguration<TState, TTrigger> PermitReentry(TTrigger trigger);
    IStateConfiguration<TState, TTrigger> SetAsAnyState();
    IStateConfiguration<TState, TTrigger> PermitReentryIf(TTrigger trigger, Func<bool> guard);
    IStateConfiguration<TState, TTrigger> OnEnter(Action action);
    IStateConfiguration<TState, TTrigger> OnGetStateData(StateDataDelegate<ITransition<TState, TTrigger>> action);
    IStateConfiguration<TState, TTrigger> OnExit(Action action);
    IStateConfiguration<TState, TTrigger> OnExitData(Action<ITransition<TState, TTrigger>> action);
    IStateConfiguration<TState, TTrigger> SubstateOf(TState superState);
}
