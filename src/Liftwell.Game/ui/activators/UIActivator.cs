/// <summary>
/// Shows and hides an interface element with an animation, as a frame-loop task, together with its
/// sub-activators (in parallel). A newer <see cref="Activate"/> or <see cref="Deactivate"/> on the same
/// activator supersedes the one in flight: the older call stops its animation where it stands and ends at
/// once, inside the newer call and before the newer call goes on (cancelling a frame-loop wait runs the
/// waiting code synchronously).
/// <para>This base has no animation of its own: it switches its scene object on and off and drives its
/// sub-activators. Callers start these tasks and usually do not wait for them; a failing show or hide fails
/// its task, a superseded one simply ends with <see cref="IsCompleted"/> false.</para>
/// </summary>
public class UIActivator : Behaviour
{
    /// <summary>Shown and hidden together with this activator, in this order.</summary>
    [SceneField] protected internal List<UIActivator> subActivators = new();

    /// <summary>The source of the call in flight; replaced at every call.</summary>
    protected CancellationTokenSource? cancellationToken;

    /// <summary>False from the start of every call; true once that call has run to its end without being superseded.</summary>
    public bool IsCompleted { get; protected set; }

    // True while this activator starts its sub-activators: a call arriving then came back through them.
    private bool startingSubs;

    /// <summary>Switches the object on and plays the show of this activator and of its sub-activators.</summary>
    public async Task Activate()
    {
        RefuseRing();
        var token = ActivateCancellationToken();
        IsCompleted = false;
        GameObject.SetActive(true);
        var own = ShowAnimation();
        var all = WhenAll(own, static sub => sub.Activate());
        if (await EndedOrCancelled(all, token))
        {
            ImmediateStopShowAnimation(false);
            return;
        }
        await Ended(all); // passes on a failure of the own show or of a sub-activator
        IsCompleted = true;
    }

    /// <summary>Plays the hide of this activator and of its sub-activators, then switches the object off.</summary>
    public async Task Deactivate()
    {
        RefuseRing();
        var token = ActivateCancellationToken();
        IsCompleted = false;
        try
        {
            var own = HideAnimation();
            var all = WhenAll(own, static sub => sub.Deactivate());
            if (await EndedOrCancelled(all, token))
            {
                ImmediateStopHideAnimation(false);
                return;
            }
            await Ended(all);
            IsCompleted = true;
        }
        finally
        {
            // Superseded or not, and even when the hide failed, a hidden element ends switched off.
            if (this.IsAlive()) GameObject.SetActive(false);
        }
    }

    /// <summary>The show of this activator alone; ends when it has ended, run to its end or killed.</summary>
    protected virtual Task ShowAnimation() => Task.CompletedTask;

    /// <summary>The hide of this activator alone; ends when it has ended, run to its end or killed.</summary>
    protected virtual Task HideAnimation() => Task.CompletedTask;

    /// <summary>Kills the show, first jumping to its end when <paramref name="complete"/> is true.</summary>
    protected virtual void ImmediateStopShowAnimation(bool complete) { }

    /// <summary>Kills the hide, first jumping to its end when <paramref name="complete"/> is true.</summary>
    protected virtual void ImmediateStopHideAnimation(bool complete) { }

    /// <summary>Supersedes the call in flight (its closing steps run inside this call) and starts a fresh source.</summary>
    private CancellationToken ActivateCancellationToken()
    {
        var previous = cancellationToken;
        cancellationToken = new CancellationTokenSource();
        var token = cancellationToken.Token;
        if (previous is not null)
        {
            previous.Cancel();
            previous.Dispose();
        }
        return token;
    }

    /// <summary>A sub-activator list that leads back here would show or hide this activator without end.</summary>
    private void RefuseRing()
    {
        if (startingSubs)
            throw new InvalidOperationException($"UIActivator on '{Name}' is among its own sub-activators (directly or through others): it would be shown and hidden without end.");
    }

    /// <summary>The sub-activators' tasks in list order, then the own one, as one task.</summary>
    private Task WhenAll(Task own, Func<UIActivator, Task> start)
    {
        int count = subActivators.Count;
        if (count == 0) return own;
        var tasks = new Task[count + 1];
        startingSubs = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var sub = subActivators[i];
                tasks[i] = sub.IsAlive() ? start(sub) : Task.CompletedTask;
            }
        }
        finally
        {
            startingSubs = false;
        }
        tasks[count] = own;
        return Task.WhenAll(tasks);
    }

    /// <summary>Waits for <paramref name="all"/>; an animation task that was cancelled counts as killed, that is, ended.</summary>
    private static async Task Ended(Task all)
    {
        try
        {
            await all;
        }
        catch (OperationCanceledException) when (all.IsCanceled)
        {
        }
    }

    /// <summary>True when <paramref name="token"/> was cancelled before <paramref name="all"/> ended.</summary>
    private async Task<bool> EndedOrCancelled(Task all, CancellationToken token)
    {
        if (all.IsCompleted) return false;
        var cancelled = World.Tasks.WhenCancelled(token);
        return await Task.WhenAny(all, cancelled) == cancelled;
    }
}
