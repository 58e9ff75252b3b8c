namespace Liftwell.Game.Headless;

/// <summary>
/// Every client created is waiting, seated, carried, on a machine, leaving, or was ended at a spawner after
/// its workout (see <see cref="ClientRegister"/>).
/// </summary>
public sealed class NoClientLost : Invariant
{
    private readonly ClientRegister clients;

    public NoClientLost(ClientRegister clients) => this.clients = clients;

    public override string Name => "no client lost";

    public override bool Holds(out string? detail)
    {
        detail = clients.FirstLoss;
        return detail is null;
    }
}
