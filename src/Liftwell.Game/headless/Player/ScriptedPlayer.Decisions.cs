/*
 * Picks the player's next errand and judges the one in hand. BeforeFrame asks IsValid, then
 * IsDone, then IsInterruptible each frame, and calls Decide when the errand has failed, finished,
 * or may be swapped and the decision timer has run out. Decide takes one fresh survey, tries its
 * choices in order of priority and hands the first that fits to Begin. Choosing reads the survey's
 * counts, while the checks between decisions read the live stack, wallet and touches.
 */
using Furniture;

namespace Liftwell.Game.Headless;

// Choosing the next errand, and telling when one is done or no longer makes sense.
public sealed partial class ScriptedPlayer
{
    /// <summary>How many items one trip fetches at most.</summary>
    private const int TripItems = 4;

    /// <summary>Clients farther than this are not worth a detour while others are carried.</summary>
    private const float DetourForClient = 7f;

    /// <summary>
    /// The order of the branches is the priority: carried clients, carried items, the tutorial,
    /// purchases, requested items, waiting clients, cash, then waiting. Each branch that begins an
    /// errand must return, or a later one would replace it.
    /// </summary>
    private void Decide()
    {
        // Must come first: the survey reuses its lists and counts, so everything below would
        // otherwise judge by the previous look.
        survey.Look();
        var here = Position;

        // Clients on the stack go to machines first; a free machine left over is worth one more client near by.
        if (survey.CarriedClients > 0)
        {
            // Three free machines with two clients carried leave one, so one more client within 7
            // units is worth taking before delivering.
            if (survey.FreeMachinesBeyondCarried() > 0 && survey.NearestPlaceableClient(here, DetourForClient) is { } more)
            {
                Begin(new Errand { Kind = ErrandKind.TakeClient, Client = more });
                return;
            }
            if (survey.FreeMachineForCarried(here) is { } machine)
            {
                Begin(new Errand { Kind = ErrandKind.DeliverClient, Machine = machine });
                return;
            }
            // Nowhere to put them while every machine waits for an item nobody brings: fetch it (the clients
            // get down and walk back to the reception).
            if (survey.HiredTrainers == 0 && survey.MostWantedItem() is var wanted && wanted != FreightType.Undefined && Fetch(wanted)) return;
            // Waiting here keeps purchases and cash from being considered while clients are on the
            // stack.
            Begin(Errand.Of(ErrandKind.Wait));
            return;
        }

        if (survey.CarriedItems > 0)
        {
            if (survey.AskingForCarried(here) is { } asking)
            {
                Begin(new Errand { Kind = ErrandKind.DeliverItem, Machine = asking, Item = asking.RequiredFreight });
                return;
            }
            // Reached only when no machine asks for anything carried, so the wanted item is of
            // another type.
            if (survey.MostWantedItem() is var more && more != FreightType.Undefined && Fetch(more)) return;
            // A machine now working out will ask for something carried, so the player stays close,
            // taking only cash within 6 units, and starts nothing else.
            if (CarriesUpcoming())
            {
                if (!CollectNear(here, 6f)) Begin(Errand.Of(ErrandKind.Wait));
                return;
            }
            // What is carried is of no use now; taking a client will let it go.
        }

        if (TutorialErrand()) return;

        var purchase = plan.Next(survey.HiredTrainers);
        // The wallet must cover the whole cost before the player sets out.
        if (purchase.Exists && play.Wallet.Count >= purchase.Cost)
        {
            // Want is the number of trainers bought once this hire succeeds: index 0 gives 1,
            // which IsDone compares with BoughtCount, and Execute clicks row Want - 1.
            if (purchase.IsHire) Begin(new Errand { Kind = ErrandKind.Hire, Want = purchase.HireIndex + 1 });
            else Begin(new Errand { Kind = ErrandKind.Buy, Zone = purchase.Zone });
            return;
        }

        var item = survey.MostWantedItem();
        if (item != FreightType.Undefined && Fetch(item)) return;

        if (survey.NearestPlaceableClient(here) is { } client)
        {
            Begin(new Errand { Kind = ErrandKind.TakeClient, Client = client });
            return;
        }

        // Squaring float.MaxValue gives infinity, so no note is too far.
        if (CollectNear(here, float.MaxValue)) return;
        Begin(new Errand { Kind = ErrandKind.Wait });
    }

    /// <summary>Errands the tutorial's arrow points at that the generic choice might not make first.</summary>
    private bool TutorialErrand()
    {
        var tutorial = play.Tutorial;
        if (!tutorial.IsAlive() || tutorial.Stage >= Tutorial.FinishedStage) return false;
        var arrow = tutorial.worldArrow;
        if (!arrow.IsAlive() || !arrow.GameObject.ActiveInHierarchy) return false;
        var target = arrow.AttachedTransform;
        if (target is null || !target.GameObject.IsAlive()) return false;
        var client = target.GameObject.GetComponent<Client>();
        if (client.IsAlive() && FloorSurvey.IsWaiting(client) && survey.FreeMachineFor(client, Position) is not null)
        {
            Begin(new Errand { Kind = ErrandKind.TakeClient, Client = client });
            return true;
        }
        var provider = target.GameObject.GetComponent<ItemFreightProvider>();
        if (provider.IsAlive())
        {
            // With one of this item already carried the arrow is satisfied, and false lets Decide
            // go on to its other choices.
            var type = PlayField.ProvidedType(provider);
            if (survey.Carried[(int)type] == 0) return Fetch(type);
        }
        return false;
    }

    /// <summary>
    /// Returns false without beginning anything when the item has no active provider, so callers
    /// can try their next choice.
    /// </summary>
    private bool Fetch(FreightType item)
    {
        var provider = play.ProviderOf(item);
        if (provider is null || !provider.GameObject.ActiveInHierarchy) return false;
        // Enough for the machines asking and those about to ask, one trip's worth at most, one more than carried at least.
        int want = Math.Clamp(survey.Requests[(int)item] + survey.Upcoming[(int)item], 1, TripItems);
        // Want is a total on the stack, not an amount to add. One request and two upcoming give 3,
        // seven give 4; with 4 already carried it becomes 5, since IsDone would otherwise end the
        // errand at once.
        Begin(new Errand { Kind = ErrandKind.FetchItem, Provider = provider, Item = item, Want = Math.Max(want, survey.Carried[(int)item] + 1) });
        return true;
    }

    private bool CarriesUpcoming()
    {
        for (int t = (int)FreightType.Water; t < survey.Carried.Length; t++)
            if (survey.Carried[t] > 0 && survey.Upcoming[t] > 0) return true;
        return false;
    }

    private bool CollectNear(Vector3 here, float within)
    {
        // Notes within 1.2 units are passed over; the nearest beyond that is returned, so if it
        // lies outside the limit, the rest do too.
        if (!survey.NearestCash(here, 1.2f, out var spot, out _)) return false;
        if (Vector3.DistanceSquared(here, spot) > within * within) return false;
        Begin(new Errand { Kind = ErrandKind.Collect, Spot = spot });
        return true;
    }

    /// <summary>
    /// Other kinds run until done or invalid, so the player does not change its mind halfway each
    /// time the timer runs out.
    /// </summary>
    private static bool IsInterruptible(in Errand e) => e.Kind is ErrandKind.None or ErrandKind.Wait or ErrandKind.Collect;

    /// <summary>
    /// Counts the stack as it is now; survey.Carried is only as fresh as the last look.
    /// </summary>
    private int CarriedOf(FreightType type)
    {
        int n = 0;
        var stack = play.Player.Stack;
        for (int i = 0; i < stack.Count; i++)
            if (stack[i].Type == type) n++;
        return n;
    }

    private bool Carries(IFreightable freight)
    {
        var stack = play.Player.Stack;
        for (int i = 0; i < stack.Count; i++)
            if (ReferenceEquals(stack[i], freight)) return true;
        return false;
    }

    /// <summary>
    /// BeforeFrame calls this only after IsValid has passed, which is why a Buy errand's zone can
    /// be used here without a null check. Buying also ends when the wallet is empty while the
    /// player stands in the zone.
    /// </summary>
    private bool IsDone(in Errand e) => e.Kind switch
    {
        ErrandKind.None => true,
        ErrandKind.TakeClient => e.Client is not null && Carries(e.Client),
        ErrandKind.DeliverClient => e.Machine.IsAlive() && e.Machine.IsUsing,
        ErrandKind.FetchItem => CarriedOf(e.Item) >= e.Want,
        ErrandKind.DeliverItem => !e.Machine.IsAlive() || e.Machine.RequiredFreight != e.Item,
        ErrandKind.Buy => !FloorSurvey.IsForSale(e.Zone!) || (play.Wallet.Count == 0 && touches.IsIn(e.Zone!.GameObject)),
        ErrandKind.Hire => (play.Hiring?.state.BoughtCount ?? 0) >= e.Want,
        ErrandKind.Collect => e.Age > 5f || !NoteNear(e.Spot),
        ErrandKind.Wait => e.Age > 0.5f,
        _ => true,
    };

    /// <summary>
    /// The age limits, 20 to 40 seconds by kind, give up errands that never get anywhere.
    /// </summary>
    private bool IsValid(in Errand e)
    {
        switch (e.Kind)
        {
            case ErrandKind.TakeClient:
                if (e.Client is null) return false;
                // A client already on the stack may no longer count as waiting, so this comes
                // before that test and leaves IsDone to end the errand.
                if (Carries(e.Client)) return true;
                // A take that has begun keeps the client waiting until the bar is full.
                return FloorSurvey.IsWaiting(e.Client) && (e.Age < 20f || touches.IsIn(e.Client.GameObject));
            case ErrandKind.DeliverClient:
                return e.Machine.IsAlive() && e.Machine.GameObject.ActiveInHierarchy && CarriedOf(FreightType.DefaultClient) > 0 && e.Age < 30f;
            case ErrandKind.FetchItem:
                return e.Provider.IsAlive() && e.Provider.GameObject.ActiveInHierarchy && e.Age < 30f;
            case ErrandKind.DeliverItem:
                return e.Machine.IsAlive() && e.Machine.GameObject.ActiveInHierarchy && CarriedOf(e.Item) > 0 && e.Age < 30f;
            case ErrandKind.Buy:
                // An empty wallet is accepted only inside the zone, where IsDone then ends the
                // errand.
                return e.Zone.IsAlive() && (play.Wallet.Count > 0 || touches.IsIn(e.Zone.GameObject)) && e.Age < 40f;
            case ErrandKind.Hire:
                var hiring = play.Hiring;
                if (!hiring.IsAlive() || !hiring.GameObject.ActiveInHierarchy || e.Age > 30f) return false;
                int next = plan.NextHire();
                // NextHire gives -1 when nobody is left; as Want is at least 1, the comparison
                // fails before -1 can index the list.
                return next == e.Want - 1 && play.Wallet.Count >= hiring.TrainerData[next].Price;
            // None, Wait and Collect cannot become invalid; IsDone alone ends them.
            default:
                return true;
        }
    }

    private bool NoteNear(Vector3 spot)
    {
        var container = play.CashPool.container;
        if (container is null) return false;
        int collectable = collectableLayer;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var note = container.GetChild(i).GameObject;
            // Any active collectable note within 2 units of the spot counts, not just the one
            // first chosen, so a small pile keeps the errand going.
            if (note.ActiveSelf && note.Layer == collectable && Vector3.DistanceSquared(note.Transform.Position, spot) < 4f) return true;
        }
        return false;
    }
}
