using Modules.Bars;
using Pooling;

/// <summary>
/// The workout and the item request: one frame-stepped routine owned by the machine, made once and run
/// again for every client, so a workout allocates nothing.
/// </summary>
public partial class Simulator
{
    private static readonly Vector3 BarOffset = new(0f, 2f, 0f);
    private static readonly Color RequestBackground = new(1f, 0.32f, 0.29f, 1f);

    private WorkoutRoutine? workout;

    // Made with the machine, so that its first workout allocates nothing either.
    protected override void Awake() => workout = new WorkoutRoutine(this);

    // Switching the machine off stops its routine with the client still on the seat: the workout goes on
    // from where it stood when the machine is switched on again, or the machine would be busy for good.
    protected override void OnEnable() => workout?.Resume();

    private void StartWorkoutRoutine(Client user) => (workout ??= new WorkoutRoutine(this)).Start(user);

    /// <summary>
    /// First step: the progress bar over the client, the workout begins, the skin starts to redden. Then the
    /// bar fills over <see cref="duration"/> seconds, one frame per step; then the red request bar shows and
    /// the machine asks for its item and waits until a carrier brought it; then it pays and lets the client go.
    /// </summary>
    private sealed class WorkoutRoutine : ReusableRoutine
    {
        private enum Phase { Setup, Progress, Request }

        private readonly Simulator machine;
        // The client of the next run: taken in Begin, after the run under way (if any) has ended and let go of its own.
        private Client? next;
        private Client? client;
        private TimeActionBar? bar;
        private TimeActionBar? requestBar;
        private Phase phase;
        private float t;
        // A run stopped by its machine being switched off: its client, phase and time are kept to go on with.
        private bool suspended;
        private bool resuming;

        public WorkoutRoutine(Simulator machine) => this.machine = machine;

        public void Start(Client user)
        {
            suspended = false;
            next = user;
            Run(machine);
        }

        /// <summary>Goes on with a run its machine's switching off stopped, if its client is still there.</summary>
        public void Resume()
        {
            if (!suspended) return;
            suspended = false;
            if (client.IsAlive()) Run(machine);
            else client = null;
        }

        protected override void Begin()
        {
            if (next is null && client is not null)
            {
                resuming = true;
                return;
            }
            client = next;
            next = null;
            phase = Phase.Setup;
            t = 0f;
            bar = requestBar = null;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            var m = machine;
            var user = client!;
            if (resuming)
            {
                ShowBarAgain(m, user);
                return true;
            }
            if (phase == Phase.Setup)
            {
                var anchor = user.Transform;
                bar = m.timeActionBarPool!.Pop(anchor);
                bar.Set(m.icon, anchor, BarOffset);
                m.IsUsing = true;
                user.StartWorkout();
                // The tint runs 2.5 times the workout, so it is 40 % red when the new body replaces it.
                user.View.SetRedhead(m.duration * 2.5f);
                phase = Phase.Progress;
                m.Begin.Invoke(m, user);
            }
            if (phase == Phase.Progress)
            {
                if (t < m.duration)
                {
                    t += m.World.Time.DeltaTime;
                    bar!.UpdateProgress(t / m.duration);
                    return true;
                }
                // The pool keys bars by anchor: this is the bar the workout holds, turned red.
                var anchor = user.Transform;
                requestBar = m.timeActionBarPool!.Pop(anchor);
                requestBar.Set(m.waterIcon, anchor, BarOffset, RequestBackground);
                m.RequiredFreight = m.freightType;
                phase = Phase.Request;
                m.HelpRequested.InvokeSafe(m, m.World.Log);
            }
            if (m.RequiredFreight != FreightType.Undefined) return true;
            requestBar!.Set(m.icon, user.Transform, BarOffset);
            m.Finish(user, bar!);
            return false;
        }

        // The bar given back when the machine was switched off, as it stood.
        private void ShowBarAgain(Simulator m, Client user)
        {
            resuming = false;
            var anchor = user.Transform;
            var shown = m.timeActionBarPool!.Pop(anchor);
            if (phase == Phase.Request)
            {
                shown.Set(m.waterIcon, anchor, BarOffset, RequestBackground);
                bar = requestBar = shown;
                return;
            }
            shown.Set(m.icon, anchor, BarOffset);
            shown.UpdateProgress(m.duration > 0f ? t / m.duration : 0f);
            bar = shown;
        }

        // The machine keeps no hold on a client once its workout is over (the client is reused afterwards).
        // A run stopped by the machine's switching off keeps its client for the switching on, and gives its
        // bar back meanwhile, so that no bar hangs over a hidden client.
        protected override void End()
        {
            if (client is not null && phase != Phase.Setup && !machine.GameObject.ActiveInHierarchy && machine.IsUsing)
            {
                suspended = true;
                var pool = machine.timeActionBarPool;
                if (bar is not null && pool.IsAlive()) pool.Push(bar);
                bar = requestBar = null;
                return;
            }
            client = null;
            bar = requestBar = null;
        }
    }

    private void Finish(Client client, TimeActionBar bar)
    {
        timeActionBarPool!.Push(bar);
        IsUsing = false;
        ThrowCash();
        client.CompleteExercises(GetFreightData(client)?.Skin);
        if (temp_particle.IsAlive()) EffectLifetime.Spawn(temp_particle, client.Transform.Position + Vector3.UnitY);
        Complete.Invoke(this, client);
    }

    private void ThrowCash()
    {
        if (dropItemsInRange is not null) dropItemsInRange.Drop(Transform.Position, reward);
        // The client is released all the same; only the cash of this workout is lost.
        else World.Log.ErrorOnce("Simulator.NoCashDrop." + Name, $"Simulator '{Name}' cannot pay: the scene scope registers no cash drop service.");
    }
}
