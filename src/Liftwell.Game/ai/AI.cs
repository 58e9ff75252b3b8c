namespace AI
{
    /// <summary>
    /// The controller of a hired trainer: a five-state machine stepped once per frame. It takes its work from
    /// the collective brain (an item request always before a waiting client), steers the character and
    /// restricts the carrier to one target through <see cref="Trainer.LockedInteractive"/>; the carrier does
    /// the taking and putting when it walks into that target. With no work the trainer waits at the brain.
    /// <para>Each step first locks the carrier, then steers, then decides the next state, which runs from the
    /// next frame. Work taken from the brain is removed from it at once, so a trainer stepping later in the
    /// same frame cannot take it too.</para>
    /// </summary>
    public partial class AI : Behaviour
    {
        /// <summary>Squared distance at or below which the trainer has reached its target.</summary>
        internal const float ReachSquared = 1f;

        [SceneField] internal Trainer? trainer;
        [SceneField] internal Mover? mover;

        /// <summary>The shared brain; set by the hiring point right after it creates the trainer.</summary>
        public CollectiveBrain? brain;

        private State state = State.Idle;
        private Client? targetClient;
        private Simulator? targetSimulator;
        private ItemFreightProvider? freightProvider;

        // A trainer set up without its parts does nothing; saying so once is enough.
        private bool reportedMissingParts;

        /// <summary>The state the next step runs.</summary>
        public State CurrentState => state;

        /// <summary>The client being fetched or carried, if any.</summary>
        public Client? TargetClient => targetClient;

        /// <summary>The machine the current job is for, if any.</summary>
        public Simulator? TargetSimulator => targetSimulator;

        /// <summary>The provider of the item being fetched, if any.</summary>
        public ItemFreightProvider? FreightProvider => freightProvider;

        public void ChangeState(State newState) => state = newState;

        protected override void Update()
        {
            if (!HasParts()) return;
            switch (state)
            {
                case State.Idle: StepIdle(); break;
                case State.MoveToClient: StepMoveToClient(); break;
                case State.PutClientToSimulator: StepPutClientToSimulator(); break;
                case State.MoveToItem: StepMoveToItem(); break;
                case State.MoveWithItem: StepMoveWithItem(); break;
            }
            LeaveWhenOutOfReach();
        }

        /// <summary>Sends the mover toward <paramref name="target"/> until within reach, then stops it; returns the squared distance.</summary>
        private float Approach(Vector3 target)
        {
            float squared = Vector3.DistanceSquared(target, trainer!.Transform.Position);
            if (squared > ReachSquared) mover!.Move(target);
            else mover!.Stop();
            return squared;
        }

        private bool Holds(IFreightable freight)
        {
            var stack = trainer!.Stack;
            for (int i = 0; i < stack.Count; i++)
                if (ReferenceEquals(stack[i], freight)) return true;
            return false;
        }

        private bool HoldsType(FreightType type)
        {
            var stack = trainer!.Stack;
            for (int i = 0; i < stack.Count; i++)
                if (stack[i].Type == type) return true;
            return false;
        }

        private int IndexInStack(IFreightable freight)
        {
            var stack = trainer!.Stack;
            for (int i = 0; i < stack.Count; i++)
                if (ReferenceEquals(stack[i], freight)) return i;
            return -1;
        }

        private bool HasParts()
        {
            if (trainer.IsAlive() && mover.IsAlive() && brain.IsAlive()) return true;
            if (!reportedMissingParts)
            {
                reportedMissingParts = true;
                var missing = !trainer.IsAlive() ? "carrier" : !mover.IsAlive() ? "mover" : "collective brain";
                World.Log.Error($"Trainer AI on '{Name}' has no {missing}; it stands still.");
            }
            return false;
        }
    }
}
