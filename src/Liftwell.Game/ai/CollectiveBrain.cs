using System.Collections.Generic;

namespace AI
{
    /// <summary>
    /// The one shared picture of the gym that every hired trainer works from: the clients waiting to be
    /// carried, the machines free for a client and the machines that asked for their item. It follows the
    /// events of clients and machines and makes no decisions; each trainer takes the first piece of work it
    /// can do and removes what it took, so two trainers never start the same job. Idle trainers gather at
    /// the brain's position.
    /// <para>When it starts, the machines already unlocked are idle at once; the others join through
    /// <see cref="Simulator.Spawned"/> when their zone is bought.</para>
    /// </summary>
    public partial class CollectiveBrain : Behaviour
    {
        /// <summary>Clients waiting to be carried to a machine.</summary>
        public readonly BrainSet<Client> WaitingClients = new();

        /// <summary>Machines not running a workout, as far as the brain has been told.</summary>
        public readonly BrainSet<Simulator> IdleSimulators = new();

        /// <summary>Machines that asked for their item and have neither completed nor been taken on by a trainer.</summary>
        public readonly BrainSet<Simulator> NeedHelpSimulators = new();

        /// <summary>The machines the brain watches, unlocked or not.</summary>
        [SceneField] internal List<Simulator> simulators = new();

        /// <summary>The item providers trainers fetch from, in a fixed order.</summary>
        public ItemFreightProvider[] ItemsProvider = Array.Empty<ItemFreightProvider>();

        // Handlers made once, so following a client or a machine allocates nothing further.
        private readonly Action<Client> onClientPickup;
        private readonly Action<Client> onClientLobbyEntered;
        private readonly Action<Client> onClientDropped;
        private readonly Action<Client> onClientCompleted;
        private readonly Action<Simulator> onSimulatorSpawned;
        private readonly Action<Simulator, Client> onSimulatorBegin;
        private readonly Action<Simulator> onSimulatorHelpRequested;
        private readonly Action<Simulator, Client> onSimulatorComplete;

        public CollectiveBrain()
        {
            onClientPickup = OnClientPickup;
            onClientLobbyEntered = OnClientLobbyEntered;
            onClientDropped = OnClientDropped;
            onClientCompleted = RemoveClient;
            onSimulatorSpawned = OnSimulatorSpawned;
            onSimulatorBegin = OnSimulatorBegin;
            onSimulatorHelpRequested = OnSimulatorHelpRequested;
            onSimulatorComplete = OnSimulatorComplete;
        }

        /// <summary>Bound to every client spawner's <see cref="ClientSpawner.ClientSpawned"/>.</summary>
        public void OnClientSpawned(Client client) => AddClient(client);

        /// <summary>Follows the client's pick-ups, lobby entries, drops and completion. The client joins no set yet.</summary>
        public void AddClient(Client client)
        {
            ArgumentNullException.ThrowIfNull(client);
            client.Pickup.Add(onClientPickup);
            client.LobbyEntered.Add(onClientLobbyEntered);
            client.Dropped.Add(onClientDropped);
            client.Completed.Add(onClientCompleted);
        }

        /// <summary>A client entering the lobby waits for a carrier, unless it is being carried through it.</summary>
        public void OnClientLobbyEntered(Client client)
        {
            if (client.IsIdle) WaitingClients.Add(client);
        }

        public void OnClientPickup(Client client) => WaitingClients.Remove(client);

        /// <summary>A dropped client waits again and may be chosen again.</summary>
        public void OnClientDropped(Client client) => WaitingClients.Add(client);

        /// <summary>Stops following a client that has completed its workout; it is not taken out of <see cref="WaitingClients"/>.</summary>
        public void RemoveClient(Client client)
        {
            ArgumentNullException.ThrowIfNull(client);
            client.Pickup.Remove(onClientPickup);
            client.Dropped.Remove(onClientDropped);
            client.LobbyEntered.Remove(onClientLobbyEntered);
            client.Completed.Remove(onClientCompleted);
        }

        protected override void Start()
        {
            for (int i = 0; i < simulators.Count; i++)
            {
                var machine = simulators[i];
                if (!machine.IsAlive())
                {
                    World.Log.Error($"Collective brain '{Name}' lists no machine at entry {i} of its machines; it is not watched.");
                    continue;
                }
                if (machine.GameObject.ActiveInHierarchy) IdleSimulators.Add(machine);
                machine.Spawned.Add(onSimulatorSpawned);
                machine.Begin.Add(onSimulatorBegin);
                machine.HelpRequested.Add(onSimulatorHelpRequested);
                machine.Complete.Add(onSimulatorComplete);
            }
        }

        protected override void OnDestroy()
        {
            for (int i = 0; i < simulators.Count; i++)
            {
                var machine = simulators[i];
                if (!machine.IsAlive()) continue;
                machine.Spawned.Remove(onSimulatorSpawned);
                machine.Begin.Remove(onSimulatorBegin);
                machine.HelpRequested.Remove(onSimulatorHelpRequested);
                machine.Complete.Remove(onSimulatorComplete);
            }
        }

        private void OnSimulatorSpawned(Simulator machine) => IdleSimulators.Add(machine);

        private void OnSimulatorBegin(Simulator machine, Client client) => IdleSimulators.Remove(machine);

        private void OnSimulatorHelpRequested(Simulator machine) => NeedHelpSimulators.Add(machine);

        private void OnSimulatorComplete(Simulator machine, Client client)
        {
            IdleSimulators.Add(machine);
            NeedHelpSimulators.Remove(machine);
        }
    }
}
