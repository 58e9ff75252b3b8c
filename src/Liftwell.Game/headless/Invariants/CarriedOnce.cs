namespace Liftwell.Game.Headless;

/// <summary>
/// Nothing is carried by two carriers: every freight on a carrier's stack is alive, on no other stack, and
/// parented to that carrier's stack container. The carriers (the player and every hired trainer) are looked
/// up again once a second.
/// </summary>
public sealed class CarriedOnce : Invariant
{
    private readonly PlayField play;
    private readonly List<Trainer> carriers = new(16);
    private readonly HashSet<IFreightable> seen = new(64, ReferenceEqualityComparer.Instance);
    private int sinceLookup = -1;

    public CarriedOnce(PlayField play) => this.play = play;

    public override string Name => "nothing carried twice";

    public override bool Holds(out string? detail)
    {
        detail = null;
        if (sinceLookup < 0 || ++sinceLookup >= 60)
        {
            sinceLookup = 0;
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
