using Modules.Bars;

// Taking freight from a provider over time, one take per provider object the carrier stands in.
public partial class Trainer
{
    // Take records whose run has ended, reused by the next takes so that taking allocates nothing.
    private readonly Stack<FreightAction> spareActions = new();

    /// <summary>
    /// The record of one take from one provider, and the routine that runs it: waits the provider's load time
    /// per load (showing it on the bar), takes up to <see cref="FreightProvider.MaxCount"/> loads and stops early
    /// at <see cref="freightLimit"/>. The limit is looked at only after each load, so a full carrier still takes
    /// one. A load is handed over in the frame after the bar reached full. Records are reused by their carrier.
    /// </summary>
    public sealed class FreightAction : ReusableRoutine
    {
        public RoutineHandle Routine;
        public TimeActionBar? Bar;
        public FreightProvider? Provider;
        public bool IsDone;

        private readonly Trainer carrier;
        // The object the take is listed under in the carrier's table.
        private GameObject? listedUnder;
        private bool started;
        private int load;
        private float t;
        private float total;

        internal FreightAction(Trainer carrier) => this.carrier = carrier;

        internal void Start(GameObject interactive, FreightProvider provider)
        {
            listedUnder = interactive;
            Provider = provider;
            Bar = null;
            IsDone = false;
            Routine = Run(carrier);
        }

        protected override void Begin()
        {
            started = false;
            load = 0;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var provider = Provider!;
            var c = carrier;
            if (!started)
            {
                started = true;
                // A provider that has already handed its freight to someone (a carried client, one on a machine,
                // one walking out) is left alone: telling it a pickup starts would freeze that client, and a bar
                // over it would be the machine's own workout bar.
                if (!provider.IsAvailable())
                {
                    c.FinishTake(provider, this);
                    return false;
                }
                provider.StartPickup();
                if (c.useActionBar)
                {
                    var bar = c.BarPool.Pop(provider.Transform);
                    Bar = bar;
                    bar.Set(c.takeIcon, provider.Transform, BarOffset);
                }
                BeginLoad();
            }
            while (load < provider.MaxCount)
            {
                // A provider destroyed or switched off has gone from under the carrier, without an exit to tell it.
                bool present = provider.IsAlive() && provider.GameObject.ActiveInHierarchy;
                if (t < total && present && provider.IsAvailable())
                {
                    t += c.World.Time.DeltaTime;
                    if (Bar.IsAlive() && c.timeActionBarPool.IsAlive())
                    {
                        Bar = SharedBar(c, provider);
                        Bar.UpdateProgress(t / total);
                    }
                    return true;
                }
                if (!present) break;
                var freight = provider.GetFreight();
                if (freight is null) break;
                if (!c.Add(freight))
                {
                    c.DropStack();
                    c.Add(freight);
                }
                if (c.stack.Count >= c.freightLimit) break;
                load++;
                BeginLoad();
            }
            c.FinishTake(provider, this);
            return false;
        }

        // Back to the carrier's spares once the run is over, however it ended (a failed step, a stop from
        // elsewhere): it leaves the carrier's table first, or its old entry would read as the take that
        // reuses it, blocking a new take there and cutting that one short at the old provider's exit.
        // A step that failed never reached the finish: its bar would stand full over the provider for good.
        protected override void End()
        {
            carrier.ReleaseBar(this);
            IsDone = true;
            var key = listedUnder;
            listedUnder = null;
            if (key is not null && carrier.takeFreightRoutine.TryGetValue(key, out var listed) && listed == this)
                carrier.takeFreightRoutine.Remove(key);
            carrier.spareActions.Push(this);
        }

        // Everyone taking from this provider shares its bar, and the first to finish gives it back: then this
        // take asks for the provider's bar again rather than fill one the pool may have lent elsewhere.
        private TimeActionBar SharedBar(Trainer c, FreightProvider provider)
        {
            var key = provider.Transform;
            if (c.timeActionBarPool!.Lends(Bar!, key)) return Bar!;
            var bar = c.timeActionBarPool.Pop(key);
            bar.Set(c.takeIcon, key, BarOffset);
            return bar;
        }

        private void BeginLoad()
        {
            t = 0f;
            total = carrier.ignoreFreightLoadTime ? 0f : Provider!.Time;
        }
    }

    // One record is made with the carrier; more only for takes from several providers at once.
    protected override void Awake()
    {
        spareActions.Push(new FreightAction(this));
        if (container is not null && container.GameObject.IsAlive()) container.ReserveChildren(StackRoom);
    }

    private void StartTake(GameObject interactive, FreightProvider provider)
    {
        // A second entry while a take of this object still runs (a character whose relay object holds two
        // colliders enters twice) keeps that take: a second routine would take every load twice.
        if (takeFreightRoutine.TryGetValue(interactive, out var running) && !running.IsDone) return;

        var action = spareActions.Count > 0 ? spareActions.Pop() : new FreightAction(this);
        action.Start(interactive, provider);
        // A take with nothing to wait for has already finished inside the call; there is nothing to cancel later.
        if (!action.IsDone) takeFreightRoutine[interactive] = action;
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
        var bar = action.Bar;
        action.Bar = null; // given back once; the pool may lend it to another anchor afterwards
        // Only while it is still this provider's bar: another carrier sharing it may have given it back already.
        if (bar.IsAlive() && timeActionBarPool.IsAlive() && action.Provider is { } provider && timeActionBarPool.Lends(bar, provider.Transform))
            timeActionBarPool.Push(bar);
    }
}
