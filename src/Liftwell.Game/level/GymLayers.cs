namespace Liftwell.Game.Level;

/// <summary>
/// The physics layers of the gym and which of them meet. Characters sense what they walk into through a
/// small trigger ("sensor") of their own; solid bodies only stop the player.
/// </summary>
public sealed class GymLayers
{
    public int Default { get; }
    public int Doors { get; }
    public int Item { get; }
    public int ItemCollectable { get; }
    /// <summary>Machines, providers, purchase zones, the hiring point: what carriers react to.</summary>
    public int Interactive { get; }
    /// <summary>The pick-up volumes of clients.</summary>
    public int Clients { get; }
    /// <summary>The reception volume and the spawner volumes clients react to.</summary>
    public int Zones { get; }
    /// <summary>A carrier's sensor.</summary>
    public int CarrierSensor { get; }
    /// <summary>A client's sensor.</summary>
    public int ClientSensor { get; }
    /// <summary>The player's character controller.</summary>
    public int Player { get; }

    public GymLayers(LayerTable table)
    {
        Default = table.NameToLayer("Default");
        Doors = table.Define("Doors");
        Item = table.Define("Item");
        ItemCollectable = table.Define("ItemCollectable");
        Interactive = table.Define("Interactive");
        Clients = table.Define("Clients");
        Zones = table.Define("Zones");
        CarrierSensor = table.Define("CarrierSensor");
        ClientSensor = table.Define("ClientSensor");
        Player = table.Define("Player");

        // Nothing meets anything unless said below (the unnamed layers included), so colliders on layers that
        // meet nothing, like the cash notes, cost the trigger pass nothing.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                table.SetCollision(a, b, false);
        table.SetCollision(Player, Default, true);
        table.SetCollision(CarrierSensor, Interactive, true);
        table.SetCollision(CarrierSensor, Clients, true);
        table.SetCollision(ClientSensor, Zones, true);
    }
}
