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

        public WorkoutRoutine(Simulator machine) => this.machine = machine;

        public void Start(Client user)
        {
            next = user;
            Run(machine);
        }

        protected override void Begin()
        {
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

        // The machine keeps no hold on a client once its workout is over (the client is reused afterwards).
        protected override void End()
        {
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
