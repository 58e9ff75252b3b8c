namespace Liftwell.Game.Headless;

/// <summary>
/// Nothing is carried by two carriers: every freight on a carrier's stack is alive, on no other stack, and
/// parented to that carrier's stack container. The carriers (the player and every hired trainer) are looked
/// up again at every hire and every ten seconds.
/// </summary>
public sealed class CarriedOnce : Invariant
{
    private readonly PlayField play;
    private readonly List<Trainer> carriers = new(16);
    private readonly HashSet<IFreightable> seen = new(64, ReferenceEqualityComparer.Instance);
    private int sinceLookup = -1;
    private int hiredAtLookup = -1;

    public CarriedOnce(PlayField play) => this.play = play;

    public override string Name => "nothing carried twice";

    /// <summary>Ten times a second: a freight stays on a stack for seconds.</summary>
    public override int Period => 6;

    public override bool Holds(out string? detail)
    {
        detail = null;
        // The carriers change only when a trainer is hired: look again then, and every ten seconds besides.
        int hired = play.Hiring?.state.BoughtCount ?? 0;
        if (sinceLookup < 0 || hired != hiredAtLookup || ++sinceLookup >= 100)
        {
            sinceLookup = 0;
            hiredAtLookup = hired;
            carriers.Clear();
            play.World.FindAll(carriers, includeInactive: true);
        }
        seen.Clear();
        for (int c = 0; c < carriers.Count; c++)
        {
            var carrier = carriers[c];
            if (!carrier.IsAlive()) continue;
            var stack = carrier.Stack;
            for (int i = 0; i < stack.Count; i++)
            {
                var freight = stack[i];
                if (freight is SceneObject o && !o.IsAlive())
                {
                    detail = $"carrier '{carrier.Name}' holds a destroyed freight at stack position {i}";
                    return false;
                }
                if (!seen.Add(freight))
                {
                    detail = $"'{freight.transform.Name}' is on two stacks (one of them '{carrier.Name}')";
                    return false;
                }
                if (freight.transform.Parent != carrier.container)
                {
                    detail = $"'{freight.transform.Name}' is on the stack of '{carrier.Name}' but parented to '{freight.transform.Parent?.Name ?? "nothing"}'";
                    return false;
                }
            }
        }
        return true;
    }
}
