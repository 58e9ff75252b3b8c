namespace UI
{
    /// <summary>
    /// The hiring window: one row per hireable trainer, each unlocked once the one before it is hired. It is
    /// laid out in the scene and never created at run time; the player's interactives open it at the hiring
    /// point. It stays open until a purchase or <see cref="Close"/>; opening it again fills the rows anew.
    /// </summary>
    public class BuyTrainersWindow : Behaviour
    {
        /// <summary>The rows, in order.</summary>
        [SceneField] internal TrainerItem[] items = Array.Empty<TrainerItem>();

        private Action<int>? buyCallback;
        private readonly Action<int> onBuyItem;

        public BuyTrainersWindow() => onBuyItem = OnBuyItem;

        /// <summary>
        /// Opens the window with a row per entry, as far as there are rows: the hired rows, then the one that
        /// can be hired, then locked rows. Purchases go through <paramref name="onBuy"/>.
        /// </summary>
        public void Show(TrainerData[] trainers, Action<int> onBuy)
        {
            ArgumentNullException.ThrowIfNull(trainers);
            GameObject.SetActive(true);
            int last = -1; // the last hired entry seen so far
            for (int index = 0; index < items.Length && index < trainers.Length; index++)
            {
                var row = items[index] ?? throw new InvalidOperationException($"Hiring window '{Name}' has no row {index}.");
                var entry = trainers[index] ?? throw new InvalidOperationException($"Hiring window '{Name}': trainer entry {index} is missing.");
                row.Set(index, entry.Price, entry.IsBought, index >= last + 2, onBuyItem);
                if (entry.IsBought) last = index;
            }
            buyCallback = onBuy;
        }

        /// <summary>The rows' callback: buys the row's trainer, then closes.</summary>
        public void OnBuyItem(int index)
        {
            buyCallback?.Invoke(index);
            Close();
        }

        public void Close() => GameObject.SetActive(false);
    }
}
