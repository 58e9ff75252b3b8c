/*
 * Builds the full gym without its HUD, sends walkers between its places through GymWalks and
 * expects no faults.
 */
using Liftwell.Game.Level;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Level;

/// <summary>The walkable floor of the standard gym as its characters walk it.</summary>
public class GymNavigationTests
{
    [Fact]
    public void Every_place_of_the_full_gym_is_walked_to_from_every_other_without_touching_a_solid()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true, Hud = false });
        world.Step(Frames.Frame);
        var walks = new GymWalks(world);
        var places = GymWalks.PlacesOf(gym);

        walks.StartAll(places);
        walks.Run();

        // Guards the check below: with few or no places found, hardly anything would walk and an
        // empty fault list would prove little.
        Assert.True(places.Count >= 40, $"only {places.Count} places found in the full gym");
        Assert.True(walks.Faults.Count == 0, $"{walks.Faults.Count} of {walks.Walkers} walks went wrong:\n{string.Join("\n", walks.Faults.Take(30))}");
    }
}
