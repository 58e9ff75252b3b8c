namespace Ormacle.StateMachine;

/// <summary>One state of a machine: its transitions, entry and exit actions, data actions, super-state and controller.</summary>
public interface IStateRepresentation<TState, TTrigger>
{
    TState state { get; }
    IStateRepresentation<TState, TTrigger>? superState { get; set; }
    IReadOnlyDictionary<TTrigger, List<TransitionState<TState>>> transitions { get; }

    /// <summary>This state's own triggers (not its super-state's nor the any-state's).</summary>
    IReadOnlyCollection<TTrigger> permittedTriggers { get; }

    IStateController? Controller { get; }
    bool CanHandle(TTrigger trigger);
    void AddTransition(TTrigger trigger, TState state, Func<bool>? condition);
    TransitionState<TState>? GetTransitionState(TTrigger trigger);
    void OnEnter(ITransition<TState, TTrigger> transition);
    void OnExit(ITransition<TState, TTrigger> transition, bool forced);
    void AddEntryAction(Action action);
    void AddExitAction(Action action);
    void SetEntryStateData(StateDataDelegate<ITransition<TState, TTrigger>> action);
    void SetExitData(Action<ITransition<TState, TTrigger>> action);
    bool Includes(TState state);
}
