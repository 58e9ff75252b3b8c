using System.Collections.Generic;

namespace AI
{
    /// <summary>
    /// The one shared picture of the gym that every hired trainer works from: the clients waiting to be
    /// carried, the machines free for a client and the machines that asked for their item. It follows the
    /// events of clients and machines and makes no decisions; each trainer takes the first piece of work it
    /// can do and removes what it took, so two trainers never start the same job. Idle trainers gather at
    /// the brain's position.
    /// </summary>
    public class CollectiveBrain : Behaviour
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

        /// <summary>Bound to every client spawner's <see cref="ClientSpawner.ClientSpawned"/>.</summary>
        public void OnClientSpawned(Client client) => AddClient(client);

        /// <summary>Follows the client's pick-ups, lobby entries, drops and completion.</summary>
        public void AddClient(Client client) => throw new NotImplementedException();

        public void OnClientLobbyEntered(Client client) => throw new NotImplementedException();

        public void OnClientPickup(Client client) => throw new NotImplementedException();

        public void OnClientDropped(Client client) => throw new NotImplementedException();

        /// <summary>Stops following a client that has completed its workout; it is not taken out of <see cref="WaitingClients"/>.</summary>
        public void RemoveClient(Client client) => throw new NotImplementedException();
    }
}
