using Modules.Bars;

// Taking freight from a provider over time, one take per provider object the carrier stands in.
public partial class Trainer
{
    private void StartTake(GameObject interactive, FreightProvider provider)
    {
        // A second entry while a take of this object still runs (a character whose relay object holds two
        // colliders enters twice) keeps that take: a second routine would take every load twice.
        if (takeFreightRoutine.TryGetValue(interactive, out var running) && !running.IsDone) return;

        var action = new FreightAction { Provider = provider };
        action.Routine = this.StartRoutine(DoTakeFreight(provider, action));
        // A take with nothing to wait for has already finished inside the call; there is nothing to cancel later.
        if (!action.IsDone) takeFreightRoutine[interactive] = action;
    }

    /// <summary>
    /// Waits the provider's load time per load (showing it on the bar), takes up to <see cref="FreightProvider.MaxCount"/>
    /// loads and stops early at <see cref="freightLimit"/>. The limit is looked at only after each load, so a full
    /// carrier still takes one. A load is handed over in the frame after the bar reached full.
    /// </summary>
    private IEnumerator<Wait> DoTakeFreight(FreightProvider provider, FreightAction action)
    {
        // A provider that has already handed its freight to someone (a carried client, one on a machine, one
        // walking out) is left alone: telling it a pickup starts would freeze that client, and a bar over it
        // would be the machine's own workout bar.
        if (provider.IsAvailable())
        {
            provider.StartPickup();
            if (useActionBar)
            {
                var bar = BarPool.Pop(provider.Transform);
                action.Bar = bar;
                bar.Set(takeIcon, provider.Transform, BarOffset);
            }

            for (int i = 0; i < provider.MaxCount; i++)
            {
                float t = 0f;
                float total = ignoreFreightLoadTime ? 0f : provider.Time;
                while (t < total && provider.IsAlive() && provider.IsAvailable())
                {
                    t += World.Time.DeltaTime;
                    if (action.Bar.IsAlive()) action.Bar.UpdateProgress(t / total);
                    yield return Wait.NextFrame;
                }
                if (!provider.IsAlive()) break;

                var freight = provider.GetFreight();
                if (freight is null) break;
                if (!Add(freight))
                {
                    DropStack();
                    Add(freight);
                }
                if (stack.Count >= freightLimit) break;
            }
        }
        FinishTake(provider, action);
    }

    private void FinishTake(FreightProvider provider, FreightAction action)
    {
        ReleaseBar(action);
        action.IsDone = true;
        var key = provider.GameObject;
        if (takeFreightRoutine.TryGetValue(key, out var entered) && entered == action) takeFreightRoutine.Remove(key);
    }

    /// <summary>Ends a take that was cut short by the carrier leaving (or being switched off).</summary>
    private void CancelTake(FreightAction action)
    {
        ReleaseBar(action);
        var provider = action.Provider;
        // Only a provider that still has its freight is let go: a client another carrier took meanwhile
        // must not be sent walking off that carrier's stack.
        if (provider.IsAlive() && provider.IsAvailable()) provider.PickupCanceled();
    }

    private void ReleaseBar(FreightAction action)
    {
        if (action.Bar.IsAlive() && timeActionBarPool.IsAlive()) timeActionBarPool.Push(action.Bar);
        action.Bar = null; // given back once; the pool may lend it to another anchor afterwards
    }
}
