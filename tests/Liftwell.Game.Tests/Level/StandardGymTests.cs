/*
 * Builds complete gyms with StandardGym.Build in a World, runs them frame by frame and checks what
 * a player would find: open machines and rooms, clients, wallet, tutorial arrow, walkable ground
 * and camera. The first class covers new, full, saved and neighbouring gyms and the options that
 * are refused. The second compares a gym at the world's centre with one built at an origin, part
 * by part. Tests create their own worlds, so no state passes between them. Within a test the order
 * is build, then step, then assert; a save has to be loaded before the build.
 */
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Level;

public class StandardGymTests
{
    /// <summary>
    /// A sixtieth of a second per step, so a step count of 60 * n simulates n seconds.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>
    /// Collects everything above Info, warnings included, with the exception text where there is
    /// one. It serves as the failure message, so a failing assertion shows what the world logged.
    /// </summary>
    private static string Errors(World world) =>
        string.Join("\n", world.Log.Entries.Where(e => e.Level != Liftwell.Engine.Logging.LogLevel.Info).Select(e => e.Message + (e.Exception is null ? "" : "\n" + e.Exception)));

    [Fact]
    public void A_new_gym_starts_clean_and_sends_one_client_per_unlocked_machine()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world);
        world.Step(Frame, 60 * 5);

        Assert.True(world.Log.ErrorCount == 0 && world.Log.WarningCount == 0, Errors(world));
        Assert.Single(gym.GirlsSpawner.Clients);
        Assert.Single(gym.BoysSpawner.Clients);
        Assert.Equal(0, gym.Wallet.Count);
        Assert.True(gym.Machines[0].machine.GameObject.ActiveInHierarchy);
        // Machine 0 is open from the start while machine 2 stays hidden until its zone is bought,
        // so the two indices show both states of a new gym.
        Assert.False(gym.Machines[2].machine.GameObject.ActiveInHierarchy);
        Assert.False(gym.BoxingRoom.ActiveInHierarchy);
    }

    [Fact]
    public void A_full_gym_has_every_machine_and_room_open()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true });
        world.Step(Frame, 60 * 3);

        // Warnings do not fail this test, unlike the one for a new gym, though they would be
        // printed in the message.
        Assert.True(world.Log.ErrorCount == 0, Errors(world));
        Assert.All(gym.Machines, m => Assert.True(m.machine.GameObject.ActiveInHierarchy, m.plan.Name));
        Assert.All(gym.Zones, z => Assert.True(z.IsBought));
        Assert.True(gym.BoxingRoom.ActiveInHierarchy);
        Assert.True(gym.YogaRoom.ActiveInHierarchy);
    }

    // A balance below 0 is read back from the game's own save as damaged; one past the largest a new game may have
    // leaves no room for what the game earns (soon read back as damaged too, and near the integer's end it
    // overflows at the first note); a negative number of trainers is no number of trainers.
    [Theory]
    [InlineData(-1, 0, "StartingCash")]
    [InlineData(Cash.MaxStartingBalance + 1, 0, "StartingCash")]
    [InlineData(int.MaxValue, 0, "StartingCash")]
    [InlineData(0, -1, "Trainers")]
    public void A_gym_asked_for_an_impossible_start_is_refused_naming_the_option(int cash, int trainers, string option)
    {
        var world = new World(seed: 1);

        // Every row leaves the other option at 0, so the exception can concern just the option the
        // row names.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => StandardGym.Build(world, new GymOptions { StartingCash = cash, Trainers = trainers }));

        Assert.Equal(option, error.ParamName);
        Assert.Null(world.FindFirst<Cash>()); // refused before anything was built
    }

    [Fact]
    public void The_player_walks_under_the_joystick()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world);
        var start = gym.Player.Root.Transform.Position;
        world.Input.SetJoystick(new Vector2(1, 0), held: true);
        // Half a second of walking has to cover more than 2.5 units along X, an average of over 5
        // units a second.
        world.Step(Frame, 30);

        Assert.True(gym.Player.Root.Transform.Position.X > start.X + 2.5f);
        Assert.True(world.Log.ErrorCount == 0, Errors(world));
    }

    [Fact]
    public void The_tutorial_points_at_the_first_client_of_a_new_game()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world);
        world.Step(Frame, 60 * 3);

        Assert.True(gym.Hud.WorldArrow.GameObject.ActiveInHierarchy);
        var client = gym.GirlsSpawner.Clients[0];
        // Compares identity, not position: the arrow must be attached to this client's own
        // transform, so that it follows the client as it walks.
        Assert.Same(client.Transform, gym.Hud.WorldArrow.AttachedTransform);
    }

    [Fact]
    public void A_saved_gym_comes_back_with_its_wallet_zones_trainers_and_tutorial()
    {
        var first = new World(seed: 1);
        var gym = StandardGym.Build(first);
        first.Step(Frame, 10);
        gym.Wallet.Add(37);
        var zone = gym.Zones.First(z => z.Name == "Zone Treadmill 2");
        // The price and the 37 coins are changed after the build and before the save, so the
        // second gym can learn of them through the saved text alone.
        zone.Price = 5;
        var saved = first.Saves.SaveToText();

        var second = new World(seed: 1);
        // The text is loaded into the world before the gym is built, so the saved values are
        // already there when the new gym's parts look for them.
        second.Saves.LoadFromText(saved, "test save");
        var again = StandardGym.Build(second);
        second.Step(Frame, 10);

        Assert.Equal(37, again.Wallet.Count);
        Assert.Equal(5, again.Zones.First(z => z.Name == "Zone Treadmill 2").Price);
        // Compared with the first gym's stage rather than a fixed one, so the test holds whatever
        // stage ten frames lead to.
        Assert.Equal(gym.Tutorial.Stage, again.Tutorial.Stage);
        Assert.Equal(0, second.Log.ErrorCount);
    }

    [Fact]
    public void Hired_trainers_come_to_work_in_a_gym_built_with_them()
    {
        var world = new World(seed: 3);
        var gym = StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 2 });
        world.Step(Frame, 60 * 2);

        var trainers = new List<AI.AI>();
        // The trainers are searched for in the whole world instead of being read from the gym,
        // which proves that they really exist as components there.
        world.FindAll(trainers);
        Assert.Equal(2, trainers.Count);
        Assert.True(world.Log.ErrorCount == 0, Errors(world));
    }

    [Fact]
    public void Gyms_side_by_side_share_the_wallet_and_keep_their_own_pools()
    {
        var world = new World(seed: 2);
        var first = StandardGym.Build(world, new GymOptions { FullGym = true, BakeNavigation = false });
        var second = StandardGym.Build(world, new GymOptions { FullGym = true, BakeNavigation = false, Origin = new Vector3(40, 0, 0) });
        // Neither gym baked its own floor, so one bake covers both: the far corner is moved by the
        // same 40 units along X as the second gym's origin. Without it the clients of both gyms
        // would have no floor from this test to walk on.
        StandardGym.BakeFloor(world, GymLayout.NavMin, GymLayout.NavMax + new Vector2(40, 0));
        world.Step(Frame, 60 * 20);

        Assert.True(world.Log.ErrorCount == 0 && world.Log.WarningCount == 0, Errors(world));
        Assert.Same(first.Wallet, second.Wallet);
        Assert.NotSame(first.CashPool, second.CashPool);
        // Building the second gym must not take over the main camera, which stays the one of the
        // gym built first.
        Assert.Same(first.Camera, world.Interface.MainCamera);
        Assert.NotEmpty(second.GirlsSpawner.Clients);
        var at = second.GirlsSpawner.Clients[0].Transform.Position;
        // The second gym is shifted by 40 along X, so a limit of 25 leaves its client 15 units of
        // room on the near side of that origin.
        Assert.True(at.X > 25f, $"the second gym's client stands at {at}, its spawner at {second.GirlsSpawner.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0.2f)]
    public void The_player_cannot_wander_off_the_grounds(float x, float y)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world);
        world.Input.SetJoystick(new Vector2(x, y), held: true);
        // Twelve seconds in one direction give the player time to reach the edge and keep pushing
        // against it.
        world.Step(Frame, 60 * 12);

        var p = gym.Player.Root.Transform.Position;
        Assert.InRange(p.X, GymLayout.NavMin.X, GymLayout.NavMax.X);
        // The layout's corners are two-dimensional, so their Y is compared with the world's Z.
        Assert.InRange(p.Z, GymLayout.NavMin.Y, GymLayout.NavMax.Y);
    }

    [Fact]
    public void The_followers_label_swells_when_a_follower_lands_and_returns_to_its_size()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        var followers = gym.Hud.Followers;
        var label = followers.label!.Transform;
        followers.GetReward(new RewardSystem.CoinsReward { Count = 3 });

        float largest = 0f;
        for (int f = 0; f < 180; f++)
        {
            // Stepping one frame at a time lets the loop sample the scale after every frame; a
            // single step of 180 frames would show the end size and miss the peak.
            world.Step(Frame);
            largest = MathF.Max(largest, label.LocalScale.X);
        }

        Assert.Equal(3, followers.CurrentCoins);
        // The peak must be clearly visible, at least 1.2 times the normal size, yet not beyond 1.5
        // times.
        Assert.InRange(largest, 1.2f, 1.5f);
        // Exact equality is meant: the scale has to end on one itself, since a small remainder
        // could add up over many landings.
        Assert.Equal(Vector3.One, label.LocalScale);
    }
}

public class StandardGymOriginTests
{
    /// <summary>
    /// X and Z differ in size and sign, so an offset that is dropped, swapped or mirrored moves a
    /// part to a visibly wrong place.
    /// </summary>
    private static readonly Vector3 Origin = new(45, 0, -12);

    [Fact]
    public void A_gym_built_at_an_origin_stands_there_whole()
    {
        // Neither this world nor the moved one is stepped, so the positions compared are those the
        // build itself leaves behind.
        var home = StandardGym.Build(new World(seed: 1), new GymOptions { FullGym = true });
        var world = new World(seed: 1);
        var moved = StandardGym.Build(world, new GymOptions { FullGym = true, Origin = Origin });

        // Yields the parts in the same order for both gyms, because they are paired by index
        // afterwards. A part added to the gym is checked here once it is yielded too.
        static IEnumerable<(string what, Transform t)> Parts(Gym g)
        {
            foreach (var (plan, machine) in g.Machines) yield return (plan.Name, machine.Transform);
            foreach (var zone in g.Zones) yield return (zone.Name, zone.Transform);
            foreach (var (type, provider) in g.Floor.Providers) yield return (type.ToString(), provider.Transform);
            yield return ("girls' spawner", g.GirlsSpawner.Transform);
            yield return ("boys' spawner", g.BoysSpawner.Transform);
            yield return ("bench", g.Bench.Transform);
            yield return ("door", g.Floor.Door.Transform);
            yield return ("lobby", g.Floor.Lobby.Transform);
            yield return ("hiring point", g.HiringPoint.Transform);
            yield return ("brain", g.Brain.Transform);
            yield return ("player", g.Player.Root.Transform);
        }

        var expected = Parts(home).ToList();
        var actual = Parts(moved).ToList();
        // Equal counts come first, as the loop indexes both lists with the length of the expected
        // one.
        Assert.Equal(expected.Count, actual.Count);
        // The tolerance of a thousandth allows for float rounding when the origin is added in a
        // different order.
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i].t.Position + Origin, actual[i].t.Position) < 1e-3f,
                $"{actual[i].what} stands at {actual[i].t.Position}, not at {expected[i].t.Position + Origin}");

        // The walkable floor is baked where this copy stands.
        Assert.True(world.Navigation.IsWalkable(Origin + GymLayout.PlayerStart));
        // The unshifted start lies 45 units away along X, so a floor baked around the world's
        // centre would be noticed here.
        Assert.False(world.Navigation.IsWalkable(GymLayout.PlayerStart));
    }

    // The camera keeps its focus inside the gym's grounds, wherever this copy of the gym stands.
    [Fact]
    public void The_camera_of_a_gym_built_at_an_origin_follows_its_player_there()
    {
        var homeWorld = new World(seed: 1);
        var home = StandardGym.Build(homeWorld, new GymOptions { BakeNavigation = false });
        var world = new World(seed: 1);
        var moved = StandardGym.Build(world, new GymOptions { BakeNavigation = false, Origin = Origin });

        // Both worlds run the same 60 frames from the same seed, so the cameras are compared at
        // the same moment of following their players.
        homeWorld.Step(1f / 60, 60);
        world.Step(1f / 60, 60);

        var expected = home.Camera.Transform.Position + Origin;
        var actual = moved.Camera.Transform.Position;
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"the camera stands at {actual}, not at {expected} over its player at {moved.Player.Root.Transform.Position}");
    }
}
