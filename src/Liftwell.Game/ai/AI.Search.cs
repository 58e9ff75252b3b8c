namespace AI
{
    // Reading the brain's sets: always in their enumeration order, always the first member that fits.
    public partial class AI
    {
        /// <summary>The first machine waiting for help, whatever its state.</summary>
        public Simulator? FindNeedHelpSimulator()
        {
            foreach (var machine in Brain.NeedHelpSimulators)
                if (machine.IsAlive()) return machine;
            return null;
        }

        /// <summary>The first idle machine that is not in use and would take <paramref name="client"/>.</summary>
        public Simulator? FindFreeSimulator(Client client)
        {
            foreach (var machine in Brain.IdleSimulators)
                if (Fits(machine, client)) return machine;
            return null;
        }

        /// <summary>
        /// The earliest waiting client that some free machine fits, with the earliest such machine; a pair of
        /// nulls when there is none.
        /// </summary>
        public (Client? client, Simulator? simulator) FindFreeClientAndSimulator()
        {
            var idle = Brain.IdleSimulators;
            if (idle.Count == 0) return (null, null);
            foreach (var client in Brain.WaitingClients)
            {
                // A client that has left the scene waits for nobody.
                if (!client.IsAlive()) continue;
                foreach (var machine in idle)
                    if (Fits(machine, client)) return (client, machine);
            }
            return (null, null);
        }

        /// <summary>
        /// The first of the brain's item providers, in array order, that hands out <paramref name="type"/>;
        /// null when none does. Nothing hands out <see cref="FreightType.Undefined"/>: a machine that needs no
        /// item has nothing to fetch. A provider switched off (in a room not yet bought) hands out nothing
        /// either: a trainer sent there would wait by it for good.
        /// </summary>
        public ItemFreightProvider? GetItemProvider(FreightType type)
        {
            if (type == FreightType.Undefined) return null;
            var providers = Brain.ItemsProvider;
            if (providers is null) return null;
            for (int i = 0; i < providers.Length; i++)
            {
                var provider = providers[i];
                if (provider.IsAlive() && provider.FreightType == type && provider.GameObject.ActiveInHierarchy) return provider;
            }
            return null;
        }

        private static bool Fits(Simulator machine, Client client) =>
            machine.IsAlive() && !machine.IsUsing && machine.CanPutFreight(client);

        private CollectiveBrain Brain => brain.IsAlive() ? brain
            : throw new InvalidOperationException($"Trainer AI on '{Name}' has no collective brain.");
    }
}
