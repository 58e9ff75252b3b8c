using System.Text;

namespace Ormacle.StateMachine;

/// <summary>
/// A generic, event-driven state machine with one level of sub-states, guarded transitions, an any-state
/// whose transitions apply from every state, and a queue that serialises triggers fired while a transition
/// runs. Configure every state first, then <see cref="Start"/> once, then <see cref="Fire"/>;
/// <see cref="Dispose"/> leaves the current state.
/// <para>The machine writes a line to its log sink when it starts, after every state change, and when a
/// trigger is not permitted. Connect the sink to the world's information log (<c>world.Log.Info</c>); with
/// none, nothing is written. All calls must come from one thread.</para>
/// </summary>
public sealed partial class StateMachine<TState, TTrigger> : IStateMachine<TState, TTrigger>
    where TState : notnull
    where TTrigger : notnull
{
    private readonly Dictionary<TState, IStateConfiguration<TState, TTrigger>> _stateConfigurations = new();
    private Action? _onTransition;
    private readonly Queue<TTrigger> fireQueue = new();
    private readonly string? name;
    private IStateRepresentation<TState, TTrigger>? anyState;
    private readonly Action<string>? log;
    private bool started;
    private bool disposed;
    // True while Start enters the initial state: a trigger fired by its entry waits until the entry is done.
    private bool starting;
    // True when Dispose was called while a transition ran: the state it ends in is left once it is done.
    private bool disposePending;

    /// <param name="name">Used in log lines and <see cref="ToString"/>.</param>
    /// <param name="log">Where log lines go; null writes nowhere.</param>
    public StateMachine(string? name, Action<string>? log = null)
    {
        this.name = name;
        this.log = log;
    }

    /// <summary>Ignores <paramref name="initialState"/> and leaves the name empty: <see cref="Start"/> sets the state.</summary>
    [Obsolete("The initial state is given to Start; use the constructor that takes a name.")]
    public StateMachine(TState initialState)
    {
    }

    /// <summary>The current state; the state type's default value before <see cref="Start"/>.</summary>
    public TState currentState { get; private set; } = default!;

    /// <summary>
    /// The configuration of <paramref name="state"/>, made (with <paramref name="controller"/>, which may be null)
    /// on first use; for a state already configured the controller is ignored.
    /// </summary>
    public IStateConfiguration<TState, TTrigger> Configure(TState state, IStateController? controller = null)
    {
        if (_stateConfigurations.TryGetValue(state, out var existing)) return existing;
        var configuration = new StateConfiguration<TState, TTrigger>(this, state, controller);
        _stateConfigurations.Add(state, configuration);
        return configuration;
    }

    /// <exception cref="NotSupportedException">The state was never configured.</exception>
    public IStateRepresentation<TState, TTrigger> GetStateRepresentation(TState state)
    {
        // An empty state (the current state of a machine of class states before its start) is never configured.
        if (state is not null && _stateConfigurations.TryGetValue(state, out var configuration)) return configuration.stateRepresentation;
        throw new NotSupportedException("State " + state + " is not configured yet so no representation exists for it!");
    }

    /// <summary>
    /// Sets the current state and enters it (super-state first), as a transition from the state to itself with
    /// an empty trigger. A machine is started once; after <see cref="Dispose"/> it may be started again.
    /// Triggers fired by the entry are processed once it is done, in the order fired.
    /// </summary>
    /// <exception cref="InvalidOperationException">The machine is running: started and not disposed.</exception>
    public void Start(TState initState)
    {
        // Starting over in place would leave the running state entered beside the new one.
        if (started && !disposed)
            throw new InvalidOperationException($"State machine '{name}' is already running in state {currentState}; dispose it before starting it again.");
        if (disposePending)
            throw new InvalidOperationException($"State machine '{name}' is being disposed in the middle of a transition to {currentState}; start it again once the dispose is done.");
        var representation = GetStateRepresentation(initState);
        var transition = new Transition<TState, TTrigger>(initState, initState, default!);
        currentState = initState;
        started = true;
        disposed = false;
        Write(string.Format("State Machine ({0} Started {1}", name, currentState));
        // Processed in the middle of the entry, a trigger its actions fire would leave the state before its
        // controller is handed its token, which would then never be cancelled.
        starting = true;
        try { representation.OnEnter(transition); }
        catch
        {
            fireQueue.Clear();
            throw;
        }
        finally
        {
            starting = false;
            if (disposePending) FinishDispose();
        }
        if (fireQueue.Count > 0) ProcessQueue();
    }

    /// <exception cref="InvalidOperationException">An any-state is already set.</exception>
    public void SetAnyState(IStateRepresentation<TState, TTrigger> stateRepresentation)
    {
        ArgumentNullException.ThrowIfNull(stateRepresentation);
        if (anyState is not null) throw new InvalidOperationException(string.Format("AnyState already set: {0}", anyState));
        anyState = stateRepresentation;
    }

    public IReadOnlyList<TTrigger> permittedTriggers
    {
        get
        {
            var current = GetStateRepresentation(currentState);
            var result = new List<TTrigger>(current.permittedTriggers);
            if (anyState is not null) AddMissing(result, anyState.permittedTriggers);
            if (current.superState is not null) AddMissing(result, current.superState.permittedTriggers);
            return result;
        }
    }

    /// <summary>True in <paramref name="state"/> itself or in one of its sub-states.</summary>
    public bool IsInState(TState state)
    {
        if (EqualityComparer<TState>.Default.Equals(currentState, state)) return true;
        var super = GetStateRepresentation(currentState).superState;
        return super is not null && EqualityComparer<TState>.Default.Equals(super.state, state);
    }

    /// <summary>Whether the current state itself has transitions for the trigger (its super-state and the any-state are not asked).</summary>
    public bool CanFire(TTrigger trigger) => GetStateRepresentation(currentState).CanHandle(trigger);

    /// <summary>Sets the one callback run at every state change, before the old state is left; it replaces any earlier one.</summary>
    public void OnTransitioned(Action action)
    {
        if (action is null) throw new ArgumentNullException(nameof(action), "Action parameter must not be null.");
        _onTransition = action;
    }

    /// <summary>
    /// Leaves the current state by force (its exit actions run, then its super-state is left unforced). The
    /// current state is kept. Nothing happens for a machine never started or already disposed. Called by an
    /// action while a transition runs, it leaves the state that transition ends in once it is done, and the
    /// triggers queued behind it are dropped.
    /// </summary>
    public void Dispose()
    {
        if (!started || disposed) return;
        disposed = true;
        if (starting || fireQueue.Count > 0)
        {
            // Left now, the state being left or entered would be left twice or stay entered for good.
            disposePending = true;
            return;
        }
        LeaveForGood();
    }

    private void FinishDispose()
    {
        disposePending = false;
        fireQueue.Clear();
        LeaveForGood();
    }

    private void LeaveForGood()
    {
        var transition = new Transition<TState, TTrigger>(currentState, currentState, default!);
        GetStateRepresentation(currentState).OnExit(transition, forced: true);
    }

    /// <summary>The name, the current state and every permitted trigger, each followed by ", ".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(name).Append(" Current state: ").Append(currentState).Append(" | Permitted triggers: ");
        if (currentState is not null && _stateConfigurations.ContainsKey(currentState))
        {
            var triggers = permittedTriggers;
            for (int i = 0; i < triggers.Count; i++) text.Append(triggers[i]).Append(", ");
        }
        return text.ToString();
    }

    private void Write(string line) => log?.Invoke(line);

    private static void AddMissing(List<TTrigger> result, IReadOnlyCollection<TTrigger> triggers)
    {
        foreach (var trigger in triggers)
            if (!result.Contains(trigger)) result.Add(trigger);
    }
}
