namespace Liftwell.Game.Headless;

/// <summary>
/// Runs the rules after each frame, each at its own period, and keeps the first break of every rule. A
/// broken rule is not checked again (one fault must not flood the report), the others go on.
/// </summary>
public sealed class InvariantChecker
{
    private readonly List<Invariant> rules = new();
    private readonly List<bool> broken = new();
    // The last frame after which each rule was seen holding.
    private readonly List<long> heldAt = new();
    private readonly List<InvariantBreak> breaks = new();
    private long frame;

    public IReadOnlyList<Invariant> Rules => rules;

    /// <summary>The breaks seen, in the order they happened.</summary>
    public IReadOnlyList<InvariantBreak> Breaks => breaks;

    public bool AllHeld => breaks.Count == 0;

    /// <summary>Frames checked so far.</summary>
    public long Frame => frame;

    public InvariantChecker Add(Invariant rule)
    {
        rules.Add(rule);
        broken.Add(false);
        heldAt.Add(0);
        return this;
    }

    /// <summary>Checks the rules due after frame number <paramref name="frameNumber"/> (counted from 1).</summary>
    public void AfterFrame(long frameNumber)
    {
        frame = frameNumber;
        for (int i = 0; i < rules.Count; i++)
            if (!broken[i] && frameNumber % rules[i].Period == 0) Check(i, frameNumber);
    }

    /// <summary>Checks every rule that is not broken yet, whatever its period (at the end of a run).</summary>
    public void CheckAll(long frameNumber)
    {
        frame = frameNumber;
        for (int i = 0; i < rules.Count; i++)
            if (!broken[i]) Check(i, frameNumber);
    }

    private void Check(int i, long frameNumber)
    {
        bool holds;
        string? detail;
        try { holds = rules[i].Holds(out detail); }
        catch (Exception e)
        {
            holds = false;
            detail = $"the check itself failed: {e.GetType().Name}: {e.Message}";
        }
        if (holds)
        {
            heldAt[i] = frameNumber;
            return;
        }
        broken[i] = true;
        breaks.Add(new InvariantBreak(rules[i].Name, frameNumber, detail ?? "no detail") { HeldAtFrame = heldAt[i] });
    }

    /// <summary>"held", or the first break: which rule, in which frame (or between which frames), and why.</summary>
    public string Verdict => breaks.Count == 0 ? "held" : $"{breaks[0].When} ({breaks[0].Detail})";

    /// <summary>The checks of a headless run of a gym: cash, clients, machines, pools and carriers.</summary>
    public static InvariantChecker ForGym(PlayField play, CashLedger ledger, ClientRegister clients)
    {
        return new InvariantChecker()
            .Add(new CashConserved(ledger))
            .Add(new NoClientLost(clients))
            .Add(new MachineStatesValid(play.Machines))
            .Add(new PoolsOwnTheirObjects(play))
            .Add(new CarriedOnce(play));
    }
}
