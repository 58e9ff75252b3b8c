using Furniture;

namespace Liftwell.Game.Headless;

/// <summary>
/// The books of one run, read off the game: notes thrown by the drop service, what purchase zones and the
/// hiring point took, the wallet, and the notes out of the pool. Everything counts from the moment the
/// ledger is opened, so a loaded game or a gym built fully bought starts with clean books.
/// <para>Collected notes are not counted by the game; they follow from the wallet: every note that reached a
/// collector added 1 to the wallet, so collected = wallet change + paid into zones + paid for trainers.</para>
/// </summary>
public sealed class CashLedger
{
    private readonly PlayField play;
    private readonly DropItemsInRange? drops;
    private readonly int walletStart;
    private readonly long thrownStart;
    private readonly int outstandingStart;
    // A zone inside a room not bought yet has not been created: it takes its saved record when the room
    // opens, so its price counts from then (Unseen until then; it cannot be paid before).
    private const int Unseen = -1;
    private readonly int[] zoneStartPrice;
    private readonly bool[] hiredAtStart;
    private int servedCount;

    public CashLedger(PlayField play)
    {
        this.play = play;
        drops = FindDrops(play);
        walletStart = play.Wallet.Count;
        thrownStart = drops?.NotesThrown ?? 0;
        outstandingStart = NotesOut;
        zoneStartPrice = new int[play.Zones.Count];
        for (int i = 0; i < zoneStartPrice.Length; i++) zoneStartPrice[i] = Unseen;
        NoteZonesThatOpened();
        var hireable = play.Hiring?.TrainerData ?? Array.Empty<TrainerData>();
        hiredAtStart = new bool[hireable.Length];
        for (int i = 0; i < hireable.Length; i++) hiredAtStart[i] = hireable[i]?.IsBought ?? false;
        Action<Simulator, Client> onComplete = (_, _) => servedCount++;
        for (int i = 0; i < play.Machines.Count; i++) play.Machines[i].Complete.Add(onComplete);
    }

    /// <summary>True when the machines have a drop service whose throws can be counted.</summary>
    public bool CanCountThrows => drops is not null;

    public int WalletStart => walletStart;

    /// <summary>Workouts paid since the ledger was opened.</summary>
    public int ClientsServed => servedCount;

    /// <summary>Notes thrown since the ledger was opened.</summary>
    public long NotesThrown => (drops?.NotesThrown ?? 0) - thrownStart;

    /// <summary>
    /// Notes out of the pool now: in the air, on the floor or flying to a collector. Counted as the notes that
    /// can be seen (alive and switched on among the pool's notes), not as what the pool has lent: a note
    /// destroyed or switched off where it lay is out of the game, though its pool still counts it as lent.
    /// </summary>
    public int NotesOut
    {
        get
        {
            var container = play.CashPool.container;
            if (container is null || !container.GameObject.IsAlive()) return play.CashPool.Capacity - play.CashPool.InactiveCount;
            int seen = 0;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var note = container.GetChild(i).GameObject;
                if (note.IsAlive() && note.ActiveSelf) seen++;
            }
            return seen;
        }
    }

    /// <summary>Notes out of the pool when the ledger was opened.</summary>
    public int NotesOutAtStart => outstandingStart;

    public int WalletChange => play.Wallet.Count - walletStart;

    /// <summary>Cash paid into purchase zones since the ledger was opened.</summary>
    public long PaidIntoZones
    {
        get
        {
            NoteZonesThatOpened();
            long paid = 0;
            for (int i = 0; i < zoneStartPrice.Length; i++)
            {
                var zone = play.Zones[i];
                if (zone.IsAlive() && zoneStartPrice[i] != Unseen) paid += zoneStartPrice[i] - zone.Price;
            }
            return paid;
        }
    }

    /// <summary>The first zone whose price went up since the ledger was opened, or null.</summary>
    public BuyRect? ZoneWithRisenPrice()
    {
        NoteZonesThatOpened();
        for (int i = 0; i < zoneStartPrice.Length; i++)
        {
            var zone = play.Zones[i];
            if (zone.IsAlive() && zoneStartPrice[i] != Unseen && zone.Price > zoneStartPrice[i]) return zone;
        }
        return null;
    }

    /// <summary>
    /// Takes the price of every zone that has come into the gym since the last look. The checks look ten times
    /// a second, well inside the zone's delay before it takes any cash.
    /// </summary>
    private void NoteZonesThatOpened()
    {
        for (int i = 0; i < zoneStartPrice.Length; i++)
        {
            if (zoneStartPrice[i] != Unseen) continue;
            var zone = play.Zones[i];
            // A bought zone hides itself, but its price is final; one still waiting for its room is neither.
            if (zone.IsAlive() && (zone.IsBought || zone.GameObject.ActiveInHierarchy)) zoneStartPrice[i] = zone.Price;
        }
    }

    /// <summary>Hiring prices of the trainers hired since the ledger was opened.</summary>
    public long PaidForTrainers
    {
        get
        {
            var hireable = play.Hiring?.TrainerData;
            if (hireable is null) return 0;
            long paid = 0;
            for (int i = 0; i < hireable.Length && i < hiredAtStart.Length; i++)
                if (hireable[i] is { IsBought: true } entry && !hiredAtStart[i]) paid += entry.Price;
            return paid;
        }
    }

    /// <summary>Notes that reached a collector since the ledger was opened (see the class docs).</summary>
    public long NotesCollected => WalletChange + PaidIntoZones + PaidForTrainers;

    public long CashSpent => PaidIntoZones + PaidForTrainers;

    /// <summary>Zones bought, of all zones.</summary>
    public (int bought, int total) Zones
    {
        get
        {
            int bought = 0;
            for (int i = 0; i < play.Zones.Count; i++)
                if (play.Zones[i].IsAlive() && play.Zones[i].IsBought) bought++;
            return (bought, play.Zones.Count);
        }
    }

    private static DropItemsInRange? FindDrops(PlayField play)
    {
        for (int i = 0; i < play.Machines.Count; i++)
            if (play.Machines[i].dropItemsInRange is { } drops) return drops;
        return null;
    }
}
