using Furniture;
using Liftwell.Engine.Injection;
using Settings;
using UI;

/// <summary>
/// The player's reaction to what its trigger relay reports: standing on an unbought purchase zone drains
/// the wallet into it, walking into the hiring point opens the hiring window. The level binds the relay's
/// lists to <see cref="OnInteractiveEntered"/> and <see cref="OnInteractiveExited"/>. One purchase at a time.
/// </summary>
public class Interactives : Behaviour
{
    private RoutineHandle buyRoutine;
    private GameObject? buyTarget;
#pragma warning disable CS0649 // set by the injector
    [Inject] private BuyRectSettings? settings;
#pragma warning restore CS0649
    // From the injection scopes like the settings, but fetched at the first visit of a hiring point, so a
    // level without hiring (and without a window) needs none.
    private BuyTrainersWindow? buyTrainersWindow;

    /// <summary>The zone being bought now, or null.</summary>
    public GameObject? BuyTarget => buyTarget;

    /// <summary>Bound to the trigger relay: starts buying an unbought zone, or opens the hiring window at the hiring point.</summary>
    public void OnInteractiveEntered(GameObject interactive)
    {
        ArgumentNullException.ThrowIfNull(interactive);
        var zone = interactive.GetComponent<BuyRect>();
        if (zone.IsAlive() && !zone.IsBought)
        {
            if (buyTarget is not null)
            {
                // Zones that touch: the running purchase goes on and the new zone waits for the next visit.
                World.Log.Error("Already buy " + buyTarget.Name + " can't start buy " + interactive.Name);
                return;
            }
            buyTarget = interactive;
            buyRoutine = this.StartRoutine(Buy(zone));
            return;
        }

        var hiringPoint = interactive.GetComponent<TrainersSpawner>();
        if (!hiringPoint.IsAlive()) return;
        if (!buyTrainersWindow.IsAlive())
        {
            if (!World.Injection.ResolverFor(this).TryResolve<BuyTrainersWindow>(out var window))
                throw new InvalidOperationException($"Interactives on '{Name}' cannot open the hiring window at '{interactive.Name}': the scene scope registers no BuyTrainersWindow.");
            buyTrainersWindow = window;
        }
        buyTrainersWindow!.Show(hiringPoint.TrainerData, hiringPoint.Buy);
    }

    /// <summary>Bound to the trigger relay: leaving anything ends a running purchase; what was paid stays paid.</summary>
    public void OnInteractiveExited(GameObject interactive)
    {
        if (buyTarget is null) return;
        this.StopRoutine(buyRoutine);
        buyTarget = null;
    }

    /// <summary>
    /// The player left the scene or was switched off: no purchase runs on. Switching off this component alone
    /// leaves its routines running, so the purchase is stopped here, not only forgotten.
    /// </summary>
    protected override void OnDisable()
    {
        this.StopRoutine(buyRoutine);
        buyTarget = null;
    }

    /// <summary>
    /// After the delay, moves 1 + ⌈t⌉ units a frame from the wallet into the zone (t: seconds spent paying),
    /// never more than the wallet holds or the zone still asks. Ends in the frame the zone is bought.
    /// </summary>
    private IEnumerator<Wait> Buy(BuyRect zone)
    {
        var tuning = settings ?? throw new InvalidOperationException($"Interactives on '{Name}' has no BuyRectSettings: the root scope registers none.");
        yield return Wait.Seconds(tuning.Delay);
        float t = 0f;
        while (true)
        {
            if (!zone.IsAlive() || zone.Price <= 0)
            {
                buyTarget = null;
                yield break;
            }
            var wallet = Cash.Instance(World);
            int amount = ClampUpTo((int)MathF.Ceiling(t) + 1, wallet.Count);
            amount = ClampUpTo(amount, zone.Price);
            if (wallet.Count >= amount)
            {
                // The wallet pays even when showing the new price fails, so no cash appears or vanishes.
                try { zone.Price -= amount; }
                finally { wallet.Add(-amount); }
                t += World.Time.DeltaTime;
                if (zone.IsBought)
                {
                    // Done now, not a frame later: what the zone unlocks may hold the next zone under the player.
                    buyTarget = null;
                    yield break;
                }
            }
            yield return Wait.NextFrame;
        }
    }

    // Clamps to 0..max; a max below 0 (a wallet in debt) gives max, which the wallet check then refuses.
    private static int ClampUpTo(int value, int max)
    {
        if (value < 0) return 0;
        return value > max ? max : value;
    }
}
