using System.Collections.Generic;

namespace AI
{
    // Level faults the trainers run into, reported once per cause rather than once per trainer and frame.
    public partial class CollectiveBrain
    {
        private readonly HashSet<FreightType> reportedMissingProviders = new();

        /// <summary>
        /// Tells the log, the first time for each item type, that a machine asks for an item no listed
        /// provider hands out (none is listed, or all are switched off): trainers take no work while such a
        /// machine is first in line.
        /// </summary>
        internal void ReportMissingProvider(Simulator machine, FreightType type)
        {
            if (!reportedMissingProviders.Add(type)) return;
            World.Log.Warning(
                $"Collective brain '{Name}' lists no item provider for {type} that is switched on, which machine '{machine.Name}' asks for; " +
                "trainers take no work while it waits first for help.");
        }
    }
}
