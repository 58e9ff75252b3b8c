using System.Globalization;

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
        public void Set(int index, int price, bool isBought, bool isLock, Action<int> onBuy)
        {
            if (label.IsAlive()) label.Text = string.Format(CultureInfo.InvariantCulture, "Trainer {0}", index + 1);
            if (priceLabel.IsAlive()) priceLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} <sprite index=0>", price);
            if (buyButton.IsAlive()) buyButton.GameObject.SetActive(!isBought && !isLock);
            if (lockIcon.IsAlive()) lockIcon.SetActive(isLock);
            buyCallback = onBuy;
            buyPrice = price;
            this.index = index;
        }

        /// <summary>Whether the wallet covers the row's price.</summary>
        public bool EnoughMoney() => Cash.Instance(World).Count >= buyPrice;

        /// <summary>Bound to the buy button: buys the row when the wallet still covers the price.</summary>
        public void OnBuyClick()
        {
            if (EnoughMoney() && buyCallback is not null) buyCallback(index);
        }

        protected override void Update()
        {
            if (buyButton.IsAlive()) buyButton.Interactable = EnoughMoney();
        }
    }
}
