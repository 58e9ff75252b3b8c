/*
 * Checks how a world's messaging finds publishers and subscribers: through a provider container
 * that a scene scope hands over once it is built. ShopScope registers the broker for ZoneBought
 * and passes on its container, Zone fetches its publisher in Awake, and the tests drive both
 * through a World. A scope has to exist before a component that fetches a publisher, since a fetch
 * with no provider throws. The other tests cover a type with no broker, a destroyed scope,
 * separate worlds, a broker held by the root and options shared by repeated registration.
 */
using Liftwell.Engine.Injection;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Messaging;

public sealed class ZoneBought { public string? Sender; }
public sealed class Unregistered { }

/// <summary>A scene scope set up the way the gym's is: infrastructure, provider callback, then the broker.</summary>
public sealed class ShopScope : LifetimeScope
{
    public override ScopeKind Kind => ScopeKind.Scene;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterMessaging();
        // Registering a broker is not enough for World.Messages to find it: this hands over the
        // built container that lookups then go through.
        builder.RegisterBuildCallback(c => World.Messages.SetProvider(c));
        builder.RegisterMessageBroker<ZoneBought>();
    }
}

/// <summary>Fetches its publisher when created, as a purchase zone does.</summary>
public sealed class Zone : Behaviour
{
    public IPublisher<ZoneBought>? Publisher;
    protected internal override void Awake() => Publisher = World.Messages.GetPublisher<ZoneBought>();
    public void Buy() => Publisher!.Publish(new ZoneBought { Sender = Name });
}

public class WorldMessagesTests
{
    [Fact]
    public void The_scene_scope_build_callback_makes_publishers_available_to_components_created_after_it()
    {
        var world = new World();
        // The scope comes before the zone because adding the zone runs its Awake, which fetches
        // the publisher at once and would throw with no provider set.
        world.CreateObject("Gym").AddComponent<ShopScope>();
        var zone = world.CreateObject("Bench zone").AddComponent<Zone>();
        var heard = new List<string?>();
        using var _ = world.Messages.GetSubscriber<ZoneBought>().Subscribe(m => heard.Add(m.Sender));

        zone.Buy();

        Assert.Equal(new[] { "Bench zone" }, heard);
        // The publisher handed out is the scope's broker itself, which is why a subscriber fetched
        // separately hears what the zone publishes.
        Assert.Same(world.Messages.GetPublisher<ZoneBought>(), world.Injection.SceneScope!.Container.Resolve<MessageBroker<ZoneBought>>());
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Fetching_a_publisher_without_a_provider_is_a_clear_error()
    {
        var world = new World();
        var error = Assert.Throws<InvalidOperationException>(() => world.Messages.GetPublisher<ZoneBought>());
        Assert.Contains("No message provider is set", error.Message);
        Assert.Contains("ZoneBought", error.Message);
    }

    [Fact]
    public void Fetching_a_publisher_of_a_type_without_a_broker_is_a_clear_error()
    {
        var world = new World();
        world.CreateObject("Gym").AddComponent<ShopScope>();
        var error = Assert.Throws<InvalidOperationException>(() => world.Messages.GetPublisher<Unregistered>());
        Assert.Contains("No message broker for Unregistered", error.Message);
        Assert.Contains("RegisterMessageBroker<Unregistered>", error.Message);
    }

    [Fact]
    public void Destroying_the_scope_that_provides_the_publishers_takes_it_away_as_the_provider()
    {
        // Zones ask HasProvider before they publish: a torn-down scene must not still look like a provider.
        var world = new World();
        var gym = world.CreateObject("Gym");
        gym.AddComponent<ShopScope>();
        Assert.True(world.Messages.HasProvider);

        world.Destroy(gym);
        // The provider is checked only after a step, so the test does not demand that it be gone
        // the moment Destroy returns.
        world.Step(1f / 60);

        Assert.False(world.Messages.HasProvider);
        var error = Assert.Throws<InvalidOperationException>(() => world.Messages.GetPublisher<ZoneBought>());
        Assert.Contains("No message provider is set", error.Message);
        // A second scope must be able to take the vacated place, so losing a provider is not final
        // for the world.
        world.CreateObject("New gym").AddComponent<ShopScope>();
        Assert.True(world.Messages.HasProvider);
    }

    [Fact]
    public void Each_world_has_its_own_provider()
    {
        var a = new World();
        var b = new World();
        a.CreateObject("Gym").AddComponent<ShopScope>();
        Assert.True(a.Messages.HasProvider);
        Assert.False(b.Messages.HasProvider);
    }

    [Fact]
    public void A_broker_registered_in_the_root_is_found_from_a_scope_below()
    {
        var world = new World();
        // ShopScope has no broker for int, so the lookup that starts at the scene's container has
        // to go on to the root to find this one.
        world.Injection.Configure(b => b.RegisterMessageBroker<int>());
        world.CreateObject("Gym").AddComponent<ShopScope>();
        int got = 0;
        world.Messages.GetSubscriber<int>().Subscribe(v => got = v);
        world.Messages.GetPublisher<int>().Publish(42);
        Assert.Equal(42, got);
    }

    [Fact]
    public void Registering_messaging_twice_in_one_scope_gives_the_same_options()
    {
        // Two set-up steps of one scope (the game's and a mode's, say) may each ask for the brokers' options.
        var world = new World();
        MessageBrokerOptions? first = null, second = null;
        world.Injection.Configure(b =>
        {
            first = b.RegisterMessaging();
            second = b.RegisterMessaging();
            b.RegisterMessageBroker<int>();
        });
        var failures = 0;
        // Reading Container makes sure the configure callback above has run, so that first and
        // second are filled before they are compared.
        _ = world.Injection.Container;
        Assert.NotNull(first);
        Assert.Same(first, second);
        // Set after the container is built, yet the broker must still use it: the one throwing
        // subscriber raises failures to 1, and Publish itself does not throw.
        first!.SubscriberFailed = (_, _) => failures++;
        world.Injection.Container.Resolve<ISubscriber<int>>().Subscribe(_ => throw new InvalidOperationException("jammed"));
        world.Injection.Container.Resolve<IPublisher<int>>().Publish(1);
        Assert.Equal(1, failures);
    }
}
