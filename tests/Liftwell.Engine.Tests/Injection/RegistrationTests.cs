/*
 * Checks how services are registered in a container and resolved from it: lifetimes, interfaces,
 * member filling, build callbacks, scope chains and error messages. Configure only records what to
 * register; reading Injection.Container builds it, and services with a lifetime are made on
 * resolve. Errors can therefore appear at different stages, and the tests pin down which one. Most
 * use Root to do both steps at once, while those that look between the steps or need the world's
 * log create the world themselves.
 */
using Liftwell.Engine.Injection;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Injection;

public class RegistrationTests
{
    /// <summary>
    /// Reads the container straight away, so an error in the registrations surfaces from this call
    /// and not from the first Resolve.
    /// </summary>
    private static IObjectResolver Root(Action<ContainerBuilder> configure)
    {
        var world = new World();
        world.Injection.Configure(configure);
        return world.Injection.Container;
    }

    [Fact]
    public void An_instance_registered_as_several_interfaces_is_the_same_object_under_each()
    {
        var wallet = new Wallet();
        var root = Root(b => b.RegisterInstance(wallet).As<IWallet>().As<IShop>());
        // As adds interfaces without taking away the concrete type, so Wallet itself still
        // resolves.
        Assert.Same(wallet, root.Resolve<Wallet>());
        Assert.Same(wallet, root.Resolve<IWallet>());
        Assert.Same(wallet, root.Resolve<IShop>());
    }

    [Fact]
    public void A_single_instance_is_made_once_on_first_resolve_with_its_members_filled()
    {
        var settings = new Settings();
        var ledger = new Ledger();
        var root = Root(b =>
        {
            b.RegisterInstance(settings);
            b.RegisterInstance(new BarPool());
            b.RegisterInstance(ledger);
            b.Register<CountedService>(Lifetime.Singleton);
        });
        // The constructor raises Made, so zero here proves that building the container does not
        // create the service.
        Assert.Equal(0, ledger.Made);
        var first = root.Resolve<CountedService>();
        var second = root.Resolve<CountedService>();
        Assert.Same(first, second);
        Assert.Equal(1, ledger.Made);
        Assert.Same(settings, first.Settings);
        Assert.NotNull(first.Pool);
    }

    [Theory]
    [InlineData(Lifetime.Singleton, true)]
    [InlineData(Lifetime.Transient, false)]
    public void Factories_follow_their_lifetime_and_get_members_filled(Lifetime lifetime, bool same)
    {
        int calls = 0;
        var root = Root(b =>
        {
            b.RegisterInstance(new Settings());
            b.RegisterInstance(new BarPool());
            // The factory sets no members, so a filled Settings below can only come from the
            // container injecting what the factory returned.
            b.Register(_ => { calls++; return new DropService(); }, lifetime);
        });
        var a = root.Resolve<DropService>();
        var b2 = root.Resolve<DropService>();
        Assert.Equal(same, ReferenceEquals(a, b2));
        Assert.Equal(same ? 1 : 2, calls);
        Assert.NotNull(a.Settings);
    }

    [Fact]
    public void A_service_is_found_under_its_interface_and_made_by_its_constructor()
    {
        var root = Root(b =>
        {
            b.RegisterInstance(new Settings());
            b.Register<IClock, SettingsClock>(Lifetime.Singleton);
        });
        var clock = root.Resolve<IClock>();
        // The value 3 is the default Speed of Settings, read through the object passed to the
        // clock's constructor.
        Assert.Equal(3f, clock.Speed);
    }

    [Fact]
    public void Build_callbacks_run_once_after_the_build_in_registration_order()
    {
        var order = new List<string>();
        var world = new World();
        world.Injection.Configure(b =>
        {
            // Registered before Settings yet resolves it, which works because callbacks wait until
            // the whole scope is built.
            b.RegisterBuildCallback(r => order.Add("first:" + r.Resolve<Settings>().Speed));
            b.RegisterInstance(new Settings { Speed = 5f });
            // A failing callback is logged with its position, counted from 1, and does not stop
            // the third one.
            b.RegisterBuildCallback(_ => throw new InvalidOperationException("broken callback"));
            b.RegisterBuildCallback(_ => order.Add("third"));
        });
        Assert.Empty(order);
        // Read twice on purpose: the second read must return the built container without running
        // the callbacks again.
        _ = world.Injection.Container;
        _ = world.Injection.Container;
        Assert.Equal(new[] { "first:5", "third" }, order);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("Build callback 2 of root") && e.Message.Contains("broken callback"));
    }

    [Fact]
    public void Circular_dependencies_are_an_error_that_shows_the_chain()
    {
        var root = Root(b =>
        {
            b.Register<Chicken>(Lifetime.Singleton);
            b.Register<Egg>(Lifetime.Singleton);
        });
        // The loop runs through injected fields, not constructors. Registering it is accepted; the
        // error comes on the first resolve.
        var error = Assert.Throws<InjectionException>(() => root.Resolve<Chicken>());
        Assert.Contains("Chicken -> Egg -> Chicken", error.Message);
    }

    [Fact]
    public void Registering_a_type_twice_in_one_scope_is_an_error()
    {
        var world = new World();
        world.Injection.Configure(b =>
        {
            b.RegisterInstance(new Settings());
            b.RegisterInstance(new Settings());
        });
        // The duplicate is reported when the container is built, so the Configure call above must
        // pass quietly.
        var error = Assert.Throws<InjectionException>(() => world.Injection.Container);
        Assert.Contains("Settings is registered twice in root", error.Message);
    }

    [Fact]
    public void Wrong_or_unbuildable_registrations_are_clear_errors()
    {
        Assert.Throws<InjectionException>(() => Root(b => b.RegisterInstance(new Settings()).As<IWallet>()));
        // Registering a component type is accepted at build time, and only the attempt to make one
        // fails.
        var root = Root(b => b.Register<View>(Lifetime.Singleton));
        var error = Assert.Throws<InjectionException>(() => root.Resolve<View>());
        Assert.Contains("View is a component", error.Message);
    }

    [Fact]
    public void Plain_objects_can_be_injected_and_resolution_goes_up_the_chain()
    {
        var settings = new Settings();
        var (world, gym) = InjectionWorld.Create(settings);
        var service = new DropService();
        // The pool comes from the gym scope and the settings from its parent, the root, so one
        // call covers both levels.
        gym.Container.Inject(service);
        Assert.Same(settings, service.Settings);
        Assert.Same(gym.Pool, service.Pool);
        Assert.True(gym.Container.TryResolve<Settings>(out _));
        // TryResolve answers false for an unregistered type, where Resolve throws.
        Assert.False(gym.Container.TryResolve<Wallet>(out _));
        Assert.Same(gym.Container, gym.Container.Resolve<IObjectResolver>());
        Assert.Same(world.Injection.Container, gym.Container.Parent);
    }

    [Fact]
    public void Transient_objects_belong_to_whoever_resolved_them_and_are_not_kept_by_the_container()
    {
        // A transient made for every spawned client must not pile up in the scope for the rest of the game.
        var world = new World();
        world.Injection.Configure(b =>
        {
            b.RegisterInstance(new Settings());
            b.RegisterInstance(new BarPool());
            b.Register<DropService>(Lifetime.Transient);
        });
        var root = (IDisposable)world.Injection.Container;
        var (dropped, kept) = ResolveTwoTransients(world.Injection.Container);
        // The second collection picks up objects that were released only once the finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.TryGetTarget(out _), "the container still holds a transient nobody uses");

        root.Dispose();
        // DropService is disposable, yet disposing the container must leave it alone, as a
        // transient belongs to its caller.
        Assert.False(kept.Disposed);
    }

    /// <summary>
    /// Kept out of line so that no stack slot of the test still refers to the dropped object. If
    /// this were inlined, such a leftover reference could keep it alive and fail the test for no
    /// fault of the container.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<DropService> dropped, DropService kept) ResolveTwoTransients(IObjectResolver resolver) =>
        (new WeakReference<DropService>(resolver.Resolve<DropService>()), resolver.Resolve<DropService>());

    [Fact]
    public void Errors_about_generic_services_name_their_type_arguments()
    {
        // "IPublisher`1" would not say which of the game's many publishers is missing.
        var world = new World();
        world.Injection.Configure(b => b.RegisterMessageBroker<int>());
        var root = world.Injection.Container;
        var messages = new[]
        {
            Assert.Throws<InjectionException>(() => root.Resolve<IPublisher<string>>()).Message,
            Assert.Throws<InjectionException>(() => root.Inject(new NeedsStringPublisher())).Message,
        };
        ((IDisposable)root).Dispose();
        // After disposal even the registered int publisher fails, so the two string messages have
        // to be collected before it.
        var afterDispose = Assert.Throws<InjectionException>(() => root.Resolve<IPublisher<int>>()).Message;

        // Type arguments appear under their runtime names, String and Int32, not the C# keywords.
        foreach (var message in messages) Assert.Contains("IPublisher<String>", message);
        Assert.Contains("IPublisher<Int32>", afterDispose);
    }

    public sealed class NeedsStringPublisher { [Inject] public IPublisher<string>? Publisher; }

    public interface IClock { float Speed { get; } }

    public sealed class SettingsClock : IClock
    {
        private readonly Settings settings;
        public SettingsClock(Settings settings) => this.settings = settings;
        public float Speed => settings.Speed;
    }

    /// <summary>
    /// Each of the two needs the other through a field, which forms the shortest loop between
    /// separate types.
    /// </summary>
    public sealed class Chicken { [Inject] public Egg? Egg; }
    public sealed class Egg { [Inject] public Chicken? Chicken; }
}
