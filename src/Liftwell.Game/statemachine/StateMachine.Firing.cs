namespace Ormacle.StateMachine;

// Firing: triggers are processed one at a time, in the order fired, each to completion (all exits,
// entries and callbacks of its transition) before the next begins.
public sealed partial class StateMachine<TState, TTrigger>
{
    /// <summary>
    /// Processes <paramref name="trigger"/>, or queues it when a trigger is already being processed further up
    /// the call stack (for example, an entry action fired it) or <see cref="Start"/> is entering the initial state;
    /// queued triggers are processed afterwards, in order.
    /// A trigger not permitted in the current state, or fired at a disposed machine, is logged and ignored.
    /// <para>If processing raises an error, the queue is cleared (triggers queued behind the failed one are
    /// dropped) and the error reaches the caller of the outermost <see cref="Fire"/>; the machine stays in the
    /// state it was in when the error was raised and accepts triggers again.</para>
    /// </summary>
    public void Fire(TTrigger trigger)
    {
        if (disposed)
        {
            // The current state has been left for good: a state entered now would stay entered, since no later
            // Dispose leaves it (an asynchronous controller would keep its token). Start the machine again first.
            if (log is not null) Write(name + " '" + trigger + "' trigger ignored: the machine is disposed.");
            return;
        }
        int queued = fireQueue.Count;
        fireQueue.Enqueue(trigger);
        if (queued != 0 || starting) return;
        ProcessQueue();
    }

    // Processes the head of the queue, then each trigger queued behind it, leaving the queue empty.
    private void ProcessQueue()
    {
        try
        {
            while (true)
            {
                Process(fireQueue.Peek());
                fireQueue.Dequeue();
                if (fireQueue.Count == 0 || disposePending) return;
            }
        }
        catch
        {
            fireQueue.Clear();
            throw;
        }
        finally
        {
            if (disposePending) FinishDispose();
        }
    }

    private void Process(TTrigger trigger)
    {
        var current = GetStateRepresentation(currentState);
        var super = current.superState;
        if (!current.CanHandle(trigger) && !(anyState?.CanHandle(trigger) ?? false) && !(super?.CanHandle(trigger) ?? false))
        {
            if (log is not null) Write(name + " '" + trigger + "' trigger is not configured for '" + currentState + "' state.");
            return;
        }

        var oldState = currentState;
        if (current.CanHandle(trigger))
        {
            // The state handles the trigger itself: when no guard passes, nothing else is asked.
            var own = current.GetTransitionState(trigger);
            if (own is not null) ChangeState(oldState, own.State, trigger);
            return;
        }

        if (super is not null && super.CanHandle(trigger))
        {
            var inherited = super.GetTransitionState(trigger);
            if (inherited is not null)
            {
                ChangeState(oldState, inherited.State, trigger);
                return;
            }
        }

        // Only an any-state that handles the trigger is asked; a trigger permitted through the super-state
        // whose guards all failed then does nothing, as anywhere else.
        if (anyState is null || !anyState.CanHandle(trigger)) return;
        var fromAny = anyState.GetTransitionState(trigger);
        if (fromAny is not null) ChangeState(oldState, fromAny.State, trigger);
    }

    private void ChangeState(TState oldState, TState newState, TTrigger trigger)
    {
        var from = GetStateRepresentation(oldState);
        var to = GetStateRepresentation(newState);
        _onTransition?.Invoke();
        var transition = new Transition<TState, TTrigger>(oldState, newState, trigger);
        from.OnExit(transition, false);
        var super = to.superState;
        bool superWasActive = super is StateRepresentation<TState, TTrigger> { IsActive: true };
        try { to.OnEnter(transition); }
        catch
        {
            UndoEntry(to, super, superWasActive, transition);
            throw;
        }
        currentState = newState;
        if (log is not null) Write(string.Format("SM {0}; CURRENT STATE {1}", name, currentState));
    }

    // An entry that failed leaves the machine in the old state: what this transition entered is undone, so
    // that no state stays marked active beside the current one and the next entry runs its actions in full.
    // A super-state whose own entry completed is left as usual (its exit actions run).
    private static void UndoEntry(IStateRepresentation<TState, TTrigger> to, IStateRepresentation<TState, TTrigger>? super,
        bool superWasActive, ITransition<TState, TTrigger> transition)
    {
        var entered = to as StateRepresentation<TState, TTrigger>;
        bool failedInSuper = entered is { IsActive: false };
        entered?.AbandonEntry();
        if (super is not StateRepresentation<TState, TTrigger> { IsActive: true } superState || superWasActive) return;
        if (failedInSuper) superState.AbandonEntry();
        else superState.OnExit(transition, forced: true);
    }
}
