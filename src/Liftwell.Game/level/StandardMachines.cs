namespace Liftwell.Game.Level;

/// <summary>The machines of the standard gym, the providers and the spawners' clients.</summary>
public static class StandardMachines
{
    public static readonly FreightDestination[] Girls = { FreightDestination.WeightLossGirl };
    public static readonly FreightDestination[] Mass = { FreightDestination.GrowMass };
    public static readonly FreightDestination[] Bike = { FreightDestination.WeightLossMan };
    public static readonly FreightDestination[] Boxing = { FreightDestination.Boxing };

    /// <summary>Every machine; the first two are unlocked from the start (the tutorial's machines).</summary>
    public static readonly MachinePlan[] All =
    {
        new("Treadmill 1", MachineKind.Treadmill, GymLayout.Treadmill1, 0, Girls, FreightType.Water, 4, 8, 0),
        new("Dumbbell bench 1", MachineKind.DumbbellBench, GymLayout.DumbbellBench1, 0, Mass, FreightType.Protein, 5, 10, 0),
        new("Treadmill 2", MachineKind.Treadmill, GymLayout.Treadmill2, 0, Girls, FreightType.Water, 4, 8, 60),
        new("Dumbbell bench 2", MachineKind.DumbbellBench, GymLayout.DumbbellBench2, 0, Mass, FreightType.Protein, 5, 10, 90),
        new("Exercise bike", MachineKind.ExerciseBike, GymLayout.ExerciseBike, 0, Bike, FreightType.Water, 5, 12, 110),
        new("Punching bag 1", MachineKind.PunchingBag, GymLayout.PunchingBag1, 270, Boxing, FreightType.BoxBelt, 6, 16, 100, "boxing"),
        new("Punching bag 2", MachineKind.PunchingBag, GymLayout.PunchingBag2, 270, Boxing, FreightType.BoxBelt, 6, 16, 150, "boxing"),
        new("Yoga mat 1", MachineKind.YogaMat, GymLayout.YogaMats[0], 0, Girls, FreightType.GreenYoga, 6, 14, 120, "yoga"),
        new("Yoga mat 2", MachineKind.YogaMat, GymLayout.YogaMats[1], 0, Girls, FreightType.GreenYoga, 6, 14, 170, "yoga"),
        new("Yoga mat 3", MachineKind.YogaMat, GymLayout.YogaMats[2], 0, Girls, FreightType.GreenYoga, 6, 14, 220, "yoga"),
    };

    /// <summary>The girls' spawner feeds the treadmills and the mats; the boys' the benches, the bike and the bags.</summary>
    public static bool FedByGirls(MachinePlan m) => m.Kind is MachineKind.Treadmill or MachineKind.YogaMat;

    /// <summary>Destinations of the girls' client looks, in order of preference.</summary>
    public static readonly FreightDestination[][] GirlDestinations =
    {
        new[] { FreightDestination.WeightLossGirl },
        new[] { FreightDestination.WeightLossGirl, FreightDestination.Boxing },
        new[] { FreightDestination.WeightLossGirl },
    };

    /// <summary>Destinations of the boys' client looks, in differing orders.</summary>
    public static readonly FreightDestination[][] BoyDestinations =
    {
        new[] { FreightDestination.GrowMass, FreightDestination.WeightLossMan },
        new[] { FreightDestination.WeightLossMan, FreightDestination.GrowMass, FreightDestination.Boxing },
        new[] { FreightDestination.Boxing, FreightDestination.GrowMass },
    };
}
