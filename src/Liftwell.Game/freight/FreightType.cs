/// <summary>What a carrier can hold: a client or one of the items. Values 2 to 5 are items.</summary>
public enum FreightType
{
    Undefined = 0,
    DefaultClient = 1,
    Water = 2,
    Protein = 3,
    BoxBelt = 4,
    GreenYoga = 5,
}

/// <summary>The kinds of workout a freight is meant for.</summary>
public enum FreightDestination
{
    GrowMass = 0,
    WeightLossMan = 1,
    WeightLossGirl = 2,
    Boxing = 3,
}
