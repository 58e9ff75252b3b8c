namespace AI
{
    /// <summary>
    /// The controller of a hired trainer: a five-state machine stepped once per frame. It takes its work from
    /// the collective brain (an item request always before a waiting client), steers the character and
    /// restricts the carrier to one target through <see cref="Trainer.LockedInteractive"/>; the carrier does
    /// the taking and putting when it walks into that target. With no work the trainer waits at the brain.
    /// </summary>
    public partial class AI : Behaviour
    {
        [SceneField] internal Trainer? trainer;
        [SceneField] internal Mover? mover;

        /// <summary>The shared brain; set by the hiring point right after it creates the trainer.</summary>
        public CollectiveBrain? brain;

        private State state = State.Idle;
        private Client? targetClient;
        private Simulator? targetSimulator;
        private ItemFreightProvider? freightProvider;

        /// <summary>The state the next step runs.</summary>
        public State CurrentState => state;

        public void ChangeState(State newState) => state = newState;

        /// <summary>The first machine waiting for help, whatever its state.</summary>
        public Simulator? FindNeedHelpSimulator() => throw new NotImplementedException();

        /// <summary>The first idle machine that is not in use and would take <paramref name="client"/>.</summary>
        public Simulator? FindFreeSimulator(Client client) => throw new NotImplementedException();

        /// <summary>The earliest waiting client that some free machine fits, with the earliest such machine.</summary>
        public (Client? client, Simulator? simulator) FindFreeClientAndSimulator() => throw new NotImplementedException();

        /// <summary>The first of the brain's item providers, in array order, that hands out <paramref name="type"/>.</summary>
        public ItemFreightProvider? GetItemProvider(FreightType type) => throw new NotImplementedException();
    }
}
