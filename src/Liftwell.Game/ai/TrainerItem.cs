namespace UI
{
    /// <summary>
    /// One row of the hiring window: the trainer's number and price, a buy button (shown while the row can be
    /// bought, interactable while the wallet covers the price) and a lock icon (shown while the row is locked).
    /// The level binds the button's click to <see cref="OnBuyClick"/>.
    /// </summary>
    public class TrainerItem : Behaviour
    {
        [SceneField] internal TextLabel? label;
        [SceneField] internal TextLabel? priceLabel;
        [SceneField] internal Button? buyButton;
        [SceneField] internal GameObject? lockIcon;
        private int buyPrice;
        private Action<int>? buyCallback;
        private int index;

        /// <summary>Shows the row and keeps its index, price and callback.</summary>
        public void Set(int index, int price, bool isBought, bool isLock, Action<int> onBuy) => throw new NotImplementedException();

        /// <summary>Whether the wallet covers the row's price.</summary>
        public bool EnoughMoney() => throw new NotImplementedException();

        /// <summary>Bound to the buy button: buys the row when the wallet still covers the price.</summary>
        public void OnBuyClick() => throw new NotImplementedException();
    }
}
