namespace Liftwell.Game.Level;

/// <summary>
/// Where everything of the standard gym stands, in metres. North is +z, east is +x; the main hall spans
/// x −12..12 and z 0..20, its entrance is a double door in the south wall, the boxing room lies east of the
/// hall and the yoga room north of it.
/// </summary>
public static class GymLayout
{
    public const float WallHeight = 2.2f;
    public const float LowWallHeight = 0.9f;
    public const float WallThickness = 0.3f;

    public static readonly Vector2 HallMin = new(-12, 0);
    public static readonly Vector2 HallMax = new(12, 20);
    public const float EntranceHalfWidth = 1.6f;

    public static readonly Vector2 BoxingMin = new(12, 4);
    public static readonly Vector2 BoxingMax = new(20, 16);
    public const float BoxingDoorZ = 10f;
    public const float BoxingDoorHalfWidth = 1.6f;

    public static readonly Vector2 YogaMin = new(-7, 20);
    public static readonly Vector2 YogaMax = new(7, 28);
    public const float YogaDoorX = 0f;
    public const float YogaDoorHalfWidth = 1.6f;

    public static readonly Vector3 GirlsSpawner = new(-3.5f, 0, -5f);
    public static readonly Vector3 BoysSpawner = new(3.5f, 0, -5f);
    public static readonly Vector3 GirlsReception = new(-3f, 0, 4.5f);
    public static readonly Vector3 BoysReception = new(3f, 0, 4.5f);
    public const float ReceptionRadius = 1.5f;

    /// <summary>The "lobby" volume across the way in.</summary>
    public static readonly Vector3 LobbyCenter = new(0, 1, 2.2f);
    public static readonly Vector3 LobbySize = new(8f, 2f, 2.4f);

    public static readonly Vector3 Desk = new(6.5f, 0, 3f);
    public const float BenchX = -11.2f;
    public static readonly float[] BenchPlaceZ = { 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f };

    // Each machine's zone keeps more than a carrier's sensor spans (0.9 m) clear of every other interactive:
    // leaving one ends a running purchase, so a zone within reach of a neighbour stalls when walked onto from its side.
    public static readonly Vector3 Treadmill1 = new(-5f, 0, 10f);
    public static readonly Vector3 Treadmill2 = new(-8.5f, 0, 10f);
    public static readonly Vector3 DumbbellBench1 = new(4f, 0, 10f);
    public static readonly Vector3 DumbbellBench2 = new(7.5f, 0, 10f);
    public static readonly Vector3 ExerciseBike = new(0f, 0, 12.5f);
    public static readonly Vector3 PunchingBag1 = new(15f, 0, 7.5f);
    public static readonly Vector3 PunchingBag2 = new(15f, 0, 12.5f);
    public static readonly Vector3[] YogaMats = { new(-3.5f, 0, 23f), new(0f, 0, 23f), new(3.5f, 0, 23f) };

    public static readonly Vector3 WaterCooler = new(-10.5f, 0, 16.5f);
    public static readonly Vector3 ProteinShelf = new(10.5f, 0, 16.5f);
    public static readonly Vector3 BeltRack = new(19f, 0, 10f);
    public static readonly Vector3 MatShelf = new(5.5f, 0, 27f);

    public static readonly Vector3 HiringPoint = new(-4.5f, 0, 16.5f);
    /// <summary>In front of the boxing doorway, a metre clear of the second bench's zone: more than a carrier's sensor spans, so no one stands on both (that is an error).</summary>
    public static readonly Vector3 BoxingZone = new(10.9f, 0, 10f);
    public static readonly Vector3 YogaZone = new(0f, 0, 18f);
    public static readonly Vector3 BrainCorner = new(9.5f, 0, 6.5f);

    public static readonly Vector3 PlayerStart = new(0f, 0, 6f);

    /// <summary>The floor area navigation bakes (everything inside and just outside the gym).</summary>
    public static readonly Vector2 NavMin = new(-14, -8);
    public static readonly Vector2 NavMax = new(22, 30);
}
