using System.Globalization;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Saving;

namespace Furniture
{
    /// <summary>
    /// A purchase zone: a patch of floor with a price over it. The player's <see cref="Interactives"/>
    /// drains the wallet into it; when the price reaches 0 the zone is bought, vanishes and shows its
    /// target in its place. Its record (bought, remaining price) is saved.
    /// </summary>
    public class BuyRect : Behaviour, ISaveable
    {
        /// <summary>The saved record; as laid out in the level it holds the full price, not bought.</summary>
        [SceneField] internal State state = new();

        /// <summary>What the zone unlocks: kept switched off until the zone is bought.</summary>
        [SceneField] internal GameObject? target;

        /// <summary>The price over the zone; its level text is the format, with "{0}" where the price goes.</summary>
        [SceneField] internal WorldText? label;

        private IPublisher<BuyRectBought>? buyRectBoughtEvent;

        // The label's level text, taken the first time the price is shown.
        private string? defaultFormat;

        // The price the label shows, so an unchanged price costs no string.
        private int shownPrice;
        private string? shownText;

        // The full price as laid out in the level, taken before any saved record replaces it
        // (-1 until then, 0 for a zone laid out bought).
        private int laidOutPrice = -1;

        // Whether the machine in the target has been told it is unlocked: once, however often the view is shown.
        private bool machineAnnounced;

        private bool labelMissingSaid;

        /// <summary>A zone's saved record.</summary>
        [Serializable]
        public class State
        {
            public bool IsBought;

            /// <summary>What is still to pay.</summary>
            public int Price;
        }

        public bool IsBought => state.IsBought;

        /// <summary>
        /// What is still to pay. Writing stores the value clamped to 0 or more; at 0 an unbought zone is bought
        /// and the purchase is published. The view is refreshed in every case.
        /// </summary>
        public int Price
        {
            get => state.Price;
            set
            {
                state.Price = Math.Max(0, value);
                // Only the write that buys the zone announces it: a zone is bought once.
                if (state.Price == 0 && !state.IsBought)
                {
                    state.IsBought = true;
                    Publisher()?.Publish(new BuyRectBought { Sender = this });
                }
                UpdateView();
            }
        }

        protected override void Awake()
        {
            NoteLaidOutPrice();
            if (!state.IsBought && state.Price <= 0)
                World.Log.WarningOnce($"zone-free:{Name}", $"Purchase zone '{Name}' is laid out unbought with price {state.Price}: it can never be bought. Give it a price of 1 or more.");
            UpdateView();
            if (Enabled) buyRectBoughtEvent = World.Messages.GetPublisher<BuyRectBought>();
        }

        /// <summary>Bought: shows the target (announcing a machine in it, once) and hides the zone. Otherwise: hides the target and shows the price.</summary>
        public void UpdateView()
        {
            if (state.IsBought)
            {
                if (target.IsAlive())
                {
                    target.SetActive(true);
                }
                else
                {
                    World.Log.WarningOnce($"zone-target:{Name}", $"Purchase zone '{Name}' has no target to unlock.");
                }
                GameObject.SetActive(false);
                if (machineAnnounced) return;
                var machine = target.IsAlive() ? target.GetComponent<Simulator>() : null;
                if (!machine.IsAlive()) return;
                machineAnnounced = true;
                machine.Activate();
                return;
            }

            if (target.IsAlive()) target.SetActive(false);
            if (!label.IsAlive())
            {
                // Said once here too: the view is refreshed at every payment, and the words cost a string each time.
                if (!labelMissingSaid) World.Log.WarningOnce($"zone-label:{Name}", $"Purchase zone '{Name}' has no price label.");
                labelMissingSaid = true;
                return;
            }
            defaultFormat ??= label.Text;
            label.Text = PriceText(state.Price);
        }

        private string PriceText(int price)
        {
            if (shownText is not null && price == shownPrice) return shownText;
            try
            {
                shownText = string.Format(CultureInfo.InvariantCulture, defaultFormat!, price);
            }
            catch (FormatException e)
            {
                throw new InvalidOperationException($"Purchase zone '{Name}': its label text \"{defaultFormat}\" is not a price format (\"{{0}}\" marks the price).", e);
            }
            shownPrice = price;
            return shownText;
        }

        // Fetched at creation; a zone created switched off fetches it when it is first bought. A purchase that
        // cannot be announced is still a purchase: the zone is paid, so it must go on to show its target.
        private IPublisher<BuyRectBought>? Publisher()
        {
            if (buyRectBoughtEvent is not null) return buyRectBoughtEvent;
            if (!World.Messages.HasProvider)
            {
                World.Log.Warning($"Purchase zone '{Name}' was bought, but no message provider is set: the purchase is not published.");
                return null;
            }
            try
            {
                return buyRectBoughtEvent = World.Messages.GetPublisher<BuyRectBought>();
            }
            catch (InvalidOperationException e)
            {
                World.Log.Error($"Purchase zone '{Name}' was bought, but the purchase is not published: {e.Message}");
                return null;
            }
        }

        /// <summary>The record as <c>{"IsBought":b,"Price":n}</c>.</summary>
        public string OnSave() => JsonRecord.Save(state);

        /// <summary>Takes the saved record; the view follows at creation or at the next price change.</summary>
        public void OnLoad(string data)
        {
            NoteLaidOutPrice();
            state = JsonRecord.Load<State>(data);
            // Unbought with nothing left to pay, the zone could never be bought again (an older record without
            // a price reads as 0); asking more than its full price, the record was damaged or edited.
            if (state.IsBought || laidOutPrice < 1 || (state.Price >= 1 && state.Price <= laidOutPrice)) return;
            World.Saves.NoteRepaired(this, $"Purchase zone '{Name}': the saved price {state.Price} is out of range (1 to {laidOutPrice}); it asks its full price {laidOutPrice}");
            state.Price = laidOutPrice;
        }

        private void NoteLaidOutPrice()
        {
            if (laidOutPrice < 0) laidOutPrice = state.IsBought ? 0 : Math.Max(0, state.Price);
        }

        /// <summary>Every zone is saved at every save.</summary>
        public bool OnSaveCondition() => true;
    }
}
