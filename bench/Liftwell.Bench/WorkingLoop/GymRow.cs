using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;
using StandardGymCopy = Liftwell.Game.Level.Gym;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Copies of the standard gym, every purchase made, standing side by side along +x in one world, with one
/// walkable floor baked over all of them. Every copy's player listens to the same joystick, so they all
/// walk the same way through their own copy.
/// </summary>
public sealed class GymRow
{
    /// <summary>Distance between the origins of two neighbouring copies (a gym with its grounds is about 36 m wide).</summary>
    public const float Spacing = 45f;

    public required World World { get; init; }
    public required IReadOnlyList<StandardGymCopy> Gyms { get; init; }

    public static GymRow Build(World world, int copies, int trainersPerCopy)
    {
        var gyms = new List<StandardGymCopy>(copies);
        for (int i = 0; i < copies; i++)
            gyms.Add(StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = trainersPerCopy, Origin = OriginOf(i) }));

        // Each copy baked its own floor; the last bake replaced the others, so bake once across the row.
        var settings = world.Navigation.Settings ?? throw new InvalidOperationException("The standard gym baked no floor.");
        settings.Min = GymLayout.NavMin;
        settings.Max = GymLayout.NavMax + new Vector2(OriginOf(copies - 1).X, 0);
        world.Navigation.Bake(settings);
        return new GymRow { World = world, Gyms = gyms };
    }

    public static Vector3 OriginOf(int copy) => new(copy * Spacing, 0, 0);

    public int LiveClients()
    {
        int n = 0;
        foreach (var gym in Gyms) n += gym.GirlsSpawner.Clients.Count + gym.BoysSpawner.Clients.Count;
        return n;
    }
}
