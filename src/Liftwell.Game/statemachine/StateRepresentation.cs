namespace Ormacle.StateMachine;

/// <summary>
/// One state of a machine. Entering runs the super-state's entry first, then (unless already active) marks
/// the state active, runs its entry actions in order, hands an asynchronous controller a fresh token, makes
/// the entry data and tells the controller. Leaving (unless forced) stops when the state is inactive or is
/// the destination itself; otherwise it runs the exit actions, marks it inactive, cancels the controller's
/// token, collects the exit data, reports the transition to the exit-data action, then leaves the super-state
/// (an inactive state still leaves its super-state, whose exit may have failed when the state was left).
/// <para>So a re-entry runs no actions, and going between two sub-states of one super-state leaves and
/// re-enters the super-state. An error in an action stops the rest and reaches the caller.</para>
/// </summary>
public sealed class StateRepresentation<TState, TTrigger> : IStateRepresentation<TState, TTrigger>
    where TState : notnull
    where TTrigger : notnull
{
    private readonly Dictionary<TTrigger, List<TransitionState<TState>>> _ownTransitions = new();
    private bool _isActive;
    private readonly List<Action> _entryActions = new();
    private readonly List<Action> _exitActions = new();
    private StateDataDelegate<ITransition<TState, TTrigger>>? entryDataAction;
    private Action<ITransition<TState, TTrigger>>? exitDataAction;
    // Consulted by Includes; nothing adds to it, so a state includes only itself.
    private readonly List<IStateRepresentation<TState, TTrigger>> _subStates = new();
    private CancellationTokenSource? exitStateCancellation;

    public StateRepresentation(TState state, IStateController? controller)
    {
        this.state = state;
        Controller = controller;
    }

    public TState state { get; }
    public IStateRepresentation<TState, TTrigger>? superState { get; set; }
    public IStateController? Controller { get; }
    public IReadOnlyDictionary<TTrigger, List<TransitionState<TState>>> transitions => _ownTransitions;
    public IReadOnlyCollection<TTrigger> permittedTriggers => _ownTransitions.Keys;

    /// <summary>True from entry until exit.</summary>
    public bool IsActive => _isActive;

    public bool CanHandle(TTrigger trigger) => _ownTransitions.ContainsKey(trigger);

    /// <summary>Adds a transition for <paramref name="trigger"/>; several per trigger are tried in the order added.</summary>
    public void AddTransition(TTrigger trigger, TState state, Func<bool>? condition)
    {
        if (!_ownTransitions.TryGetValue(trigger, out var list))
        {
            list = new List<TransitionState<TState>>();
            _ownTransitions.Add(trigger, list);
        }
        list.Add(new TransitionState<TState>(state, condition));
    }

    /// <summary>The first transition for <paramref name="trigger"/> whose guard passes now (guards are evaluated in order), or null when none passes.</summary>
    /// <exception cref="KeyNotFoundException">The state has no transition for the trigger.</exception>
    public TransitionState<TState>? GetTransitionState(TTrigger trigger)
    {
        if (!_ownTransitions.TryGetValue(trigger, out var list))
            throw new KeyNotFoundException("No transition present for trigger " + trigger);
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate.Condition is null || candidate.Condition()) return candidate;
        }
        return null;
    }

    public void AddEntryAction(Action action) => AddAction(_entryActions, action, "entryActions");

    public void AddExitAction(Action action) => AddAction(_exitActions, action, "exitActions");

    public void SetEntryStateData(StateDataDelegate<ITransition<TState, TTrigger>> action)
    {
        if (action is null) throw MissingAction();
        entryDataAction = action;
    }

    public void SetExitData(Action<ITransition<TState, TTrigger>> action)
    {
        if (action is null) throw MissingAction();
        exitDataAction = action;
    }

    public bool Includes(TState state)
    {
        if (EqualityComparer<TState>.Default.Equals(this.state, state)) return true;
        for (int i = 0; i < _subStates.Count; i++)
            if (_subStates[i].Includes(state)) return true;
        return false;
    }

    public void OnEnter(ITransition<TState, TTrigger> transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        superState?.OnEnter(transition);
        if (_isActive) return;
        _isActive = true;
        for (int i = 0; i < _entryActions.Count; i++) _entryActions[i]();
        if (Controller is IAsyncStateController asyncController)
        {
            exitStateCancellation = new CancellationTokenSource();
            asyncController.Token = exitStateCancellation.Token;
            asyncController.IsActive = true;
        }
        var data = entryDataAction?.Invoke(transition);
        transition.enterDataBase = data;
        Controller?.OnEntered(data);
    }

    public void OnExit(ITransition<TState, TTrigger> transition, bool forced)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (!forced && Includes(transition.destination)) return;
        if (!forced && !_isActive)
        {
            // Left already, while its super-state's exit failed: the super-state is still to be left.
            superState?.OnExit(transition, false);
            return;
        }
        for (int i = 0; i < _exitActions.Count; i++) _exitActions[i]();
        _isActive = false;
        if (Controller is IAsyncStateController asyncController)
        {
            CancelExitToken();
            asyncController.IsActive = false;
        }
        transition.ExitData = Controller?.OnExited();
        exitDataAction?.Invoke(transition);
        superState?.OnExit(transition, false);
    }

    /// <summary>
    /// Undoes an entry that failed part-way, so that the next entry runs it in full: the state is marked
    /// inactive again, without exit actions, and an asynchronous controller that got a token loses it.
    /// </summary>
    internal void AbandonEntry()
    {
        if (!_isActive) return;
        _isActive = false;
        if (Controller is not IAsyncStateController asyncController) return;
        CancelExitToken();
        asyncController.IsActive = false;
    }

    public override string ToString() => $"{state}";

    private void CancelExitToken()
    {
        var cancellation = exitStateCancellation;
        if (cancellation is null) return;
        exitStateCancellation = null;
        try { cancellation.Cancel(); }
        finally { cancellation.Dispose(); }
    }

    private static void AddAction(List<Action> actions, Action action, string listName)
    {
        if (action is null) throw MissingAction();
        if (actions.Contains(action)) throw new NotSupportedException("Action " + action + " is already added to " + listName);
        actions.Add(action);
    }

    private static ArgumentNullException MissingAction() => new("action", "Action parameter must not be null");
}
