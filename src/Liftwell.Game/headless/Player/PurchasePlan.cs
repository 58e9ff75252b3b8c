using Furniture;

namespace Liftwell.Game.Headless;

/// <summary>A purchase: a zone to stand on, or a trainer to hire at the hiring point.</summary>
public readonly record struct Purchase(BuyRect? Zone, int HireIndex, int Cost)
{
    public bool IsHire => Zone is null && HireIndex >= 0;
    public bool Exists => Zone is not null || HireIndex >= 0;
    public static Purchase None => new(null, -1, int.MaxValue);
}

/// <summary>
/// The order in which the scripted player spends: what the tutorial points at first; otherwise the hiring
/// point's zone, then the cheapest of the zones for sale and the next trainer, a trainer counting somewhat
/// cheaper while the gym has few of them (each one works for the rest of the game).
/// </summary>
public sealed class PurchasePlan
{
    private readonly PlayField play;

    public PurchasePlan(PlayField play) => this.play = play;

    /// <summary>The next trainer to hire (index into the hiring point's list), or -1.</summary>
    public int NextHire()
    {
        var hiring = play.Hiring;
        if (!hiring.IsAlive() || !hiring.GameObject.ActiveInHierarchy) return -1;
        var data = hiring.TrainerData;
        for (int i = 0; i < data.Length; i++)
            if (data[i] is { IsBought: false }) return i;
        return -1;
    }

    public Purchase Next(int hiredTrainers)
    {
        var tutorial = TutorialPurchase();
        if (tutorial.Exists) return tutorial;

        Purchase best = Purchase.None;
        float bestScore = float.MaxValue;
        for (int i = 0; i < play.Zones.Count; i++)
        {
            var zone = play.Zones[i];
            if (!FloorSurvey.IsForSale(zone)) continue;
            // The hiring point's zone comes first: it opens the way to trainers.
            float score = play.Hiring.IsAlive() && ReferenceEquals(zone.target, play.Hiring.GameObject) ? 0f : zone.Price;
            if (score < bestScore) { bestScore = score; best = new Purchase(zone, -1, zone.Price); }
        }
        int hire = NextHire();
        if (hire >= 0)
        {
            int price = play.Hiring!.TrainerData[hire].Price;
            float score = price * (hiredTrainers < 2 ? 0.5f : 1f);
            if (score < bestScore) best = new Purchase(null, hire, price);
        }
        return best;
    }

    /// <summary>The purchase the tutorial's arrow shows, if it shows one.</summary>
    private Purchase TutorialPurchase()
    {
        var tutorial = play.Tutorial;
        if (!tutorial.IsAlive() || tutorial.Stage >= Tutorial.FinishedStage) return Purchase.None;
        var arrow = tutorial.worldArrow;
        if (!arrow.IsAlive() || !arrow.GameObject.ActiveInHierarchy) return Purchase.None;
        var target = arrow.AttachedTransform;
        if (target is null || !target.GameObject.IsAlive()) return Purchase.None;
        var zone = target.GameObject.GetComponent<BuyRect>();
        if (zone.IsAlive()) return FloorSurvey.IsForSale(zone) ? new Purchase(zone, -1, zone.Price) : Purchase.None;
        if (target.GameObject.GetComponent<TrainersSpawner>() is not { } hiring) return Purchase.None;
        if (!hiring.GameObject.ActiveInHierarchy)
        {
            // The hiring point is still behind its zone: buy that first.
            for (int i = 0; i < play.Zones.Count; i++)
                if (ReferenceEquals(play.Zones[i].target, hiring.GameObject) && FloorSurvey.IsForSale(play.Zones[i]))
                    return new Purchase(play.Zones[i], -1, play.Zones[i].Price);
            return Purchase.None;
        }
        int next = NextHire();
        return next >= 0 ? new Purchase(null, next, hiring.TrainerData[next].Price) : Purchase.None;
    }
}
