namespace UI
{
    /// <summary>
    /// The hiring window: one row per hireable trainer, each unlocked once the one before it is hired. It is
    /// laid out in the scene and never created at run time; the player's interactives open it at the hiring point.
    /// </summary>
    public class BuyTrainersWindow : Behaviour
    {
        /// <summary>The rows, in order.</summary>
        [SceneField] internal TrainerItem[] items = Array.Empty<TrainerItem>();

        private Action<int>? buyCallback;

        /// <summary>Opens the window with a row per entry (as far as there are rows) and buys through <paramref name="onBuy"/>.</summary>
        public void Show(TrainerData[] trainers, Action<int> onBuy) => throw new NotImplementedException();

        /// <summary>The rows' callback: buys the row's trainer, then closes.</summary>
        public void OnBuyItem(int index) => throw new NotImplementedException();

        public void Close() => throw new NotImplementedException();
    }
}
