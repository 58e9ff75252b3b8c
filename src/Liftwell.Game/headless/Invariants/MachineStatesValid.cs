namespace Liftwell.Game.Headless;

/// <summary>
/// Every machine is free (not in use, asking for nothing), working out (in use, asking for nothing) or
/// waiting for its own item (in use, asking for its item type); and a machine in use holds exactly one
/// client on its seat, a free one none.
/// </summary>
public sealed class MachineStatesValid : Invariant
{
    private readonly IReadOnlyList<Simulator> machines;

    public MachineStatesValid(IReadOnlyList<Simulator> machines) => this.machines = machines;

    public override string Name => "machine states valid";

    /// <summary>Ten times a second: a state lasts seconds, and a wrong one stays wrong.</summary>
    public override int Period => 6;

    public override bool Holds(out string? detail)
    {
        detail = null;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (!m.IsAlive()) continue;
            var asked = m.RequiredFreight;
            bool stateOk = m.IsUsing ? asked == FreightType.Undefined || asked == m.freightType : asked == FreightType.Undefined;
            if (!stateOk)
            {
                detail = $"machine '{m.Name}' is {(m.IsUsing ? "in use" : "free")} and asks for {asked} (its item is {m.freightType})";
                return false;
            }
            int seated = ClientsOnSeat(m);
            if (seated != (m.IsUsing ? 1 : 0))
            {
                detail = $"machine '{m.Name}' is {(m.IsUsing ? "in use" : "free")} with {seated} clients on its seat";
                return false;
            }
        }
        return true;
    }

    private static int ClientsOnSeat(Simulator machine)
    {
        var seat = machine.container;
        if (seat is null) return 0;
        int n = 0;
        for (int i = 0; i < seat.ChildCount; i++)
        {
            var child = seat.GetChild(i).GameObject;
            if (child.IsAlive() && child.GetComponent<Client>().IsAlive()) n++;
        }
        return n;
    }
}
