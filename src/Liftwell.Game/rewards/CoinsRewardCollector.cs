namespace RewardSystem
{
    /// <summary>The coins counter: adds every landed <see cref="CoinsReward"/> to the number shown.</summary>
    public class CoinsRewardCollector : RewardCollector
    {
        [SceneField] internal TextLabel? label;
        private CounterText text;

        /// <summary>The number shown.</summary>
        public int CurrentCoins { get; private set; }

        /// <summary>Shows <paramref name="startCoins"/> from now on.</summary>
        public void Set(int startCoins)
        {
            CurrentCoins = startCoins;
            text.Show(label, startCoins);
        }

        protected override Task UpdateScore()
        {
            while (receivedQueue.TryDequeue(out var entry))
            {
                if (!CoinsCounting.TryCount(this, entry, out int count)) continue;
                CurrentCoins += count;
                text.Show(label, CurrentCoins);
            }
            return Task.CompletedTask;
        }
    }
}
