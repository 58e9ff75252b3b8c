using Furniture;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Level;

/// <summary>
/// Leaving any interactive ends a running purchase. A zone whose edge lies within a sensor's reach of another
/// interactive is therefore bought only from some sides: walking on from the other one, the player leaves
/// the neighbour after the purchase began and stands on the zone with the price no longer counting down.
/// </summary>
public class ZoneClearanceTests
{
    private const float Frame = 1f / 60;

    public static TheoryData<string> ZoneNames()
    {
        var data = new TheoryData<string>();
        var gym = StandardGym.Build(new World(seed: 1), new GymOptions { FullGym = true, BakeNavigation = false, Hud = false });
        foreach (var zone in gym.Zones) data.Add(zone.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ZoneNames))]
    public void No_spot_of_a_zone_lets_the_sensor_touch_another_interactive(string zoneName)
    {
        // Everything bought and every zone shown again: each zone against all it may ever stand beside.
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true, BakeNavigation = false, Hud = false });
        foreach (var z in gym.Zones) z.GameObject.SetActive(true);
        world.Step(Frame);
        var zone = gym.Zones.Single(z => z.Name == zoneName);

        var results = new Collider[32];
        int interactive = 1 << gym.Layers.Interactive;
        var touched = new SortedSet<string>();
        var c = zone.Transform.Position;
        for (float dx = -2f; dx <= 2f; dx += 0.05f)
            for (float dz = -2f; dz <= 2f; dz += 0.05f)
            {
                int n = world.Physics.OverlapSphere(c + new Vector3(dx, 0.6f, dz), CharacterTuning.SensorRadius, results, interactive);
                if (!results.AsSpan(0, n).ToArray().Any(r => r.GameObject == zone.GameObject)) continue;
                for (int i = 0; i < n; i++)
                {
                    var other = results[i].GameObject;
                    // What the zone unlocks is hidden while it is unbought.
                    if (other != zone.GameObject && !other.Transform.IsChildOf(zone.target!.Transform)) touched.Add(other.Name);
                }
            }

        Assert.True(touched.Count == 0, $"{zone.Name}: standing on it the sensor also touches {string.Join(", ", touched)}");
    }

    [Fact]
    public void Walking_from_the_first_treadmill_onto_the_second_one_s_zone_buys_it()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { StartingCash = 500 });
        var zone = gym.Zones.Single(z => z.Name == "Zone Treadmill 2");
        var player = gym.Player.Root.Transform;
        player.Position = GymLayout.Treadmill1 + new Vector3(0, 0, -0.6f);
        world.Step(Frame, 2);

        // West until the sensor is well inside the zone, then stand there.
        for (int i = 0; i < 600 && player.Position.X > zone.Transform.Position.X + 0.6f; i++)
        {
            world.Input.SetJoystick(new Vector2(-1, 0), held: true);
            world.Step(Frame);
        }
        world.Input.SetJoystick(Vector2.Zero, held: false);
        world.Step(Frame, 60 * 6);

        Assert.True(zone.IsBought, $"the zone still asks {zone.Price} with the player standing on it at {player.Position}");
    }
}
