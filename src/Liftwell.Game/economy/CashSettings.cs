namespace Settings
{
    /// <summary>
    /// Tuning of cash notes: how far the collector reaches and how fast it pulls, and the ring on which
    /// thrown notes land. The root scope registers the level's asset; the defaults are the constructor's.
    /// </summary>
    public class CashSettings
    {
        /// <summary>Radius of the collector's sphere query, in world units.</summary>
        public float CollectRadius = 3f;

        /// <summary>Speed of a note flying to its collector, in world units per second.</summary>
        public float CollectSpeed = 1f;

        /// <summary>Smallest distance of a landing spot from the drop centre.</summary>
        public float DropMinDistance = 0.5f;

        /// <summary>Largest distance of a landing spot from the drop centre.</summary>
        public float DropMaxDistance = 1.5f;
    }
}
