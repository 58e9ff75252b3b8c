namespace Liftwell.Game.Headless;

/// <summary>
/// No cash appears or vanishes: every note thrown has reached a collector or is still out of the pool (in
/// the air or on the floor), and the wallet holds exactly its start plus what was collected minus what was
/// paid into zones and for trainers. Because collected notes follow from the wallet (see <see cref="CashLedger"/>),
/// the two rules are checked together as one balance. The wallet never goes below zero and a zone's price
/// never rises.
/// </summary>
public sealed class CashConserved : Invariant
{
    private readonly CashLedger ledger;

    public CashConserved(CashLedger ledger) => this.ledger = ledger;

    public override string Name => "cash conserved";

    /// <summary>Ten times a second; a note gained or lost stays in the balance until it is found.</summary>
    public override int Period => 6;

    public override bool Holds(out string? detail)
    {
        detail = null;
        if (ledger.WalletStart + ledger.WalletChange < 0)
        {
            detail = $"the wallet holds {ledger.WalletStart + ledger.WalletChange}, below zero";
            return false;
        }
        var risen = ledger.ZoneWithRisenPrice();
        if (risen is not null)
        {
            detail = $"the price of zone '{risen.Name}' rose to {risen.Price}";
            return false;
        }
        if (!ledger.CanCountThrows) return true;
        long thrown = ledger.NotesThrown + ledger.NotesOutAtStart;
        long accounted = ledger.NotesCollected + ledger.NotesOut;
        if (thrown == accounted) return true;
        detail = $"{ledger.NotesThrown} notes thrown (and {ledger.NotesOutAtStart} out at the start), but {ledger.NotesCollected} collected " +
                 $"(wallet {ledger.WalletChange:+#;-#;0}, zones {ledger.PaidIntoZones}, trainers {ledger.PaidForTrainers}) and {ledger.NotesOut} out of the pool";
        return false;
    }
}
