namespace RewardSystem
{
    /// <summary>What the coins and followers counters share: reading a queue entry as a number of coins.</summary>
    internal static class CoinsCounting
    {
        /// <summary>
        /// The count of a <see cref="CoinsReward"/>; any other entry is dropped with a warning (once per counter
        /// type), so that one stray reward cannot stop the counter.
        /// </summary>
        public static bool TryCount(RewardCollector collector, RewardBase entry, out int count)
        {
            if (entry is CoinsReward coins)
            {
                count = coins.Count;
                return true;
            }
            count = 0;
            collector.World.Log.WarningOnce($"CoinsCounting.Dropped:{collector.GetType().Name}:{entry.GetType().Name}",
                $"Counter '{collector.Name}' ({collector.GetType().Name}) counts coins only; a {entry.GetType().Name} was dropped.");
            return false;
        }
    }
}
