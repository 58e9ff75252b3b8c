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

    // Unbought zones the player stepped onto while another was being bought and has not left since (zones that
    // touch or overlap): once the running purchase ends with its zone bought or left, the first still under the
    // player is bought next, so no zone stands underfoot doing nothing.
    private readonly List<BuyRect> waitingZones = new(4);

    /// <summary>The zone being bought now, or null.</summary>
    public GameObject? BuyTarget => buyTarget;

    /// <summary>Bound to the trigger relay: starts buying an unbought zone, or opens the hiring window at the hiring point.</summary>
    public void OnInteractiveEntered(GameObject interactive)
    {
        ArgumentNullException.ThrowIfNull(interactive);
        // The relay goes on reporting while this handler is switched off, but a switched-off handler starts nothing:
        // a purchase begun then would pay with no one to stop it, and be left behind when the player is switched off.
        if (!IsActiveAndEnabled) return;
        var zone = interactive.GetComponent<BuyRect>();
        if (zone.IsAlive() && !zone.IsBought)
        {
            if (buyTarget is not null)
            {
                // Zones that touch: the running purchase goes on and the new zone waits for the next visit.
                World.Log.Error("Already buy " + buyTarget.Name + " can't start buy " + interactive.Name);
                if (!waitingZones.Contains(zone)) waitingZones.Add(zone);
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

    /// <summary>
    /// Bound to the trigger relay: leaving anything but a zone that waits ends a running purchase; what was paid
    /// stays paid. Leaving the zone being bought hands the purchase on to a waiting zone still under the player.
    /// </summary>
    public void OnInteractiveExited(GameObject interactive)
    {
        var zone = interactive.IsAlive() ? interactive.GetComponent<BuyRect>() : null;
        // The player never left the zone being bought: its purchase goes on.
        if (zone is not null && waitingZones.Remove(zone)) return;
        if (buyTarget is null) return;
        bool leftTheZone = ReferenceEquals(interactive, buyTarget);
        this.StopRoutine(buyRoutine);
        buyTarget = null;
        if (leftTheZone && TakeWaitingZone() is { } next)
        {
            buyTarget = next.GameObject;
            buyRoutine = this.StartRoutine(Buy(next));
        }
    }

    // The first waiting zone that can still be bought, taken off the list; zones bought or gone are dropped.
    private BuyRect? TakeWaitingZone()
    {
        while (waitingZones.Count > 0)
        {
            var zone = waitingZones[0];
            waitingZones.RemoveAt(0);
            if (IsUnderfoot(zone) && !zone.IsBought) return zone;
        }
        return null;
    }

    // A zone switched off or on its way out has left the player's overlaps without an exit to say so.
    private static bool IsUnderfoot(BuyRect zone) => zone.IsAlive() && zone.GameObject.ActiveInHierarchy && !zone.IsLeaving();

    /// <summary>
    /// The player left the scene or was switched off: no purchase runs on. Switching off this component alone
    /// leaves its routines running, so the purchase is stopped here, not only forgotten.
    /// </summary>
    protected override void OnDisable()
    {
        this.StopRoutine(buyRoutine);
        buyTarget = null;
        // Switched back on inside a zone, its collider raises a fresh enter.
        waitingZones.Clear();
    }

    /// <summary>
    /// After the delay, moves 1 + ⌈t⌉ units a frame from the wallet into the zone (t: seconds spent paying),
    /// never more than the wallet holds or the zone still asks, and only while the zone is there (switched on, not
    /// being destroyed). When the zone is bought, a waiting zone still
    /// under the player is bought next, from its own delay; otherwise it ends in the frame the zone is bought.
    /// </summary>
    private IEnumerator<Wait> Buy(BuyRect zone)
    {
        var tuning = settings ?? throw new InvalidOperationException($"Interactives on '{Name}' has no BuyRectSettings: the root scope registers none.");
        for (BuyRect? next = zone; next is not null; next = TakeWaitingZone())
        {
            zone = next;
            buyTarget = zone.GameObject;
            yield return Wait.Seconds(tuning.Delay);
            float t = 0f;
            while (IsUnderfoot(zone) && zone.Price > 0)
            {
                var wallet = Cash.Instance(World);
                int amount = ClampUpTo((int)MathF.Ceiling(t) + 1, wallet.Count);
                amount = ClampUpTo(amount, zone.Price);
                if (wallet.Count >= amount)
                {
                    // The wallet pays even when showing the new price fails, so no cash appears or vanishes.
                    try { zone.Price -= amount; }
                    finally { wallet.Add(-amount); }
                    t += World.Time.DeltaTime;
                    // Done now, not a frame later: what the zone unlocks may hold the next zone under the player.
                    if (zone.IsBought) break;
                }
                yield return Wait.NextFrame;
            }
            buyTarget = null;
        }
    }

    // Clamps to 0..max; a max below 0 (a wallet in debt) gives max, which the wallet check then refuses.
    private static int ClampUpTo(int value, int max)
    {
        if (value < 0) return 0;
        return value > max ? max : value;
    }
}
