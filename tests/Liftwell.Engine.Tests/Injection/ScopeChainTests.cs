/*
 * Checks how components get their injected members through a chain of scopes: the nearest
 * character scope above them, then the scene scope, then the world's root container. Most tests
 * build a world, add scopes first and consuming components after, then compare the injected
 * references with the objects registered at each level. Injection happens as a component is added
 * or a template is instantiated, so a scope has to be in place before the components that use it.
 * The remaining tests cover the lifetime of containers and how failures show up, either as an
 * exception or as an error entry in the world's log.
 */
using System.Numerics;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Injection;

public class ScopeChainTests
{
    [Fact]
    public void Character_components_get_members_from_their_scope_the_scene_scope_and_the_root_before_awake()
    {
        var settings = new Settings();
        var (world, gym) = InjectionWorld.Create(settings);
        // The view and scope sit on the parent and the walker on a child, so the walker has to
        // search upwards. The walker comes last because its Awake records which members were
        // already filled.
        var character = world.CreateObject("Client");
        var view = character.AddComponent<View>();
        var scope = character.AddComponent<CharacterScope>(s => s.View = view);
        var walker = world.CreateObject("Legs", character.Transform).AddComponent<Walker>();

        Assert.True(walker.AwakeSawView && walker.AwakeSawPool && walker.AwakeSawSettings);
        Assert.Same(view, walker.View);
        Assert.Same(gym.Pool, walker.PoolSeen);
        Assert.Same(settings, walker.Settings);
        Assert.Same(gym, scope.ParentScope);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Each_copy_of_a_character_template_gets_its_own_scope_and_view()
    {
        var (world, _) = InjectionWorld.Create(new Settings());
        var template = world.CreateTemplate("Client");
        var view = template.AddComponent<View>();
        // The scope is given the template's own view. In a copy this reference must point to the
        // copy's view; if it still pointed to the template, both walkers would share one view and
        // the NotSame check would fail.
        template.AddComponent<CharacterScope>(s => s.View = view);
        world.CreateObject("Body", template.Transform).AddComponent<Walker>();

        var a = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = world.Instantiate(template, Vector3.UnitX, Quaternion.Identity);

        var walkerA = a.GetComponentInChildren<Walker>()!;
        var walkerB = b.GetComponentInChildren<Walker>()!;
        Assert.Same(a.GetComponent<View>(), walkerA.View);
        Assert.Same(b.GetComponent<View>(), walkerB.View);
        Assert.NotSame(walkerA.View, walkerB.View);
        Assert.True(walkerA.AwakeSawView && walkerB.AwakeSawView);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_scope_above_components_use_the_scene_scope_and_without_one_the_root()
    {
        var settings = new Settings();
        var (world, gym) = InjectionWorld.Create(settings);
        // No character scope is above this object, so the pool comes from the scene scope and the
        // settings come from the root behind it.
        var loose = world.CreateObject("Loose").AddComponent<Worker>();
        Assert.Same(gym.Pool, loose.Pool);
        Assert.Same(settings, loose.BaseSettings);

        var bare = new World();
        // Exposing the instance as object as well must not hide it under its own type, because the
        // walker asks for Settings.
        bare.Injection.Configure(b => b.RegisterInstance(settings).As<object>());
        var walker = bare.CreateObject("W").AddComponent<Walker>();
        Assert.Same(settings, walker.Settings);
    }

    [Fact]
    public void A_character_scope_nests_in_the_nearest_scope_above_it()
    {
        var (world, gym) = InjectionWorld.Create(new Settings());
        var outer = world.CreateObject("Rider");
        var outerView = outer.AddComponent<View>();
        var outerScope = outer.AddComponent<CharacterScope>(s => s.View = outerView);
        var inner = world.CreateObject("Mount", outer.Transform);
        // This scope is given no view, so a lookup for one has to continue into its parent scope.
        var innerScope = inner.AddComponent<CharacterScope>();
        var walker = world.CreateObject("Legs", inner.Transform).AddComponent<Walker>();

        Assert.Same(outerScope, innerScope.ParentScope);
        Assert.Same(gym, outerScope.ParentScope);
        Assert.Same(outerView, walker.View); // the inner scope registers no view: found one scope up
    }

    [Fact]
    public void A_scope_is_built_on_first_need_even_before_its_own_creation_hook()
    {
        // The walker sits above the scope's component in the object's list, so the walker's injection
        // is what first needs the scope.
        var (world, _) = InjectionWorld.Create(new Settings());
        // Component order is the point here: walker, view, then scope. Adding the scope first
        // would let the test pass without building it on demand.
        var template = world.CreateTemplate("Client");
        var walker = template.AddComponent<Walker>();
        var view = template.AddComponent<View>();
        template.AddComponent<CharacterScope>(s => s.View = view);

        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy.GetComponent<View>(), copy.GetComponent<Walker>()!.View);
        Assert.True(copy.GetComponent<CharacterScope>()!.IsBuilt);
    }

    [Fact]
    public void A_missing_registration_names_the_type_and_the_component_and_awake_still_runs()
    {
        // Nothing is registered for the walker, so its three injected members fail together. They
        // must be gathered into one error entry, which Assert.Single enforces, and the failure
        // must not stop Awake.
        var world = new World();
        var walker = world.CreateObject("Lonely walker").AddComponent<Walker>();

        Assert.True(walker.Awoken);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.IsType<InjectionException>(error.Exception);
        Assert.Contains("View (field 'View')", error.Message);
        Assert.Contains("BarPool (field 'Pool')", error.Message);
        Assert.Contains("Settings (property 'Settings')", error.Message);
        Assert.Contains("Walker on 'Lonely walker'", error.Message);
        Assert.Contains("root", error.Message);
    }

    [Fact]
    public void Members_that_resolve_are_filled_even_when_others_are_missing()
    {
        // The gym supplies the pool and the root the settings, but no scope supplies a view. The
        // message lists the containers searched, from nearest to root, which shows where a
        // registration could go.
        var (world, gym) = InjectionWorld.Create(new Settings());
        var walker = world.CreateObject("Walker").AddComponent<Walker>();
        Assert.Same(gym.Pool, walker.PoolSeen);
        Assert.Null(walker.View);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("View (field 'View')") && e.Message.Contains("scene scope GymScope on 'Gym' → root"));
    }

    [Fact]
    public void Destroying_a_scope_disposes_the_singletons_it_made_but_not_given_instances()
    {
        var world = new World();
        world.Injection.Configure(b => b.RegisterInstance(new Settings()));
        var given = new DropService();
        var gym = world.CreateObject("Gym");
        // The two registrations use different service types, so resolving DropService yields the
        // instance the container makes and not the given one. That lets the test tell owned from
        // borrowed objects.
        var scope = gym.AddComponent<GymScope>(s => s.Extra = b =>
        {
            b.Register<DropService>(Lifetime.Singleton);
            b.RegisterInstance<IDisposable>(given);
        });
        // The singleton is resolved before the destroy so that the container has made an instance
        // it must dispose.
        var made = scope.Container.Resolve<DropService>();

        world.Destroy(gym);
        // Disposal is checked only after a step, so the test does not promise that it happens
        // inside Destroy itself.
        world.Step(1f / 60);

        Assert.True(made.Disposed);
        Assert.False(given.Disposed);
        // The message has to say the container is disposed, which sets this case apart from a type
        // that was never registered.
        var error = Assert.Throws<InjectionException>(() => scope.Container.Resolve<BarPool>());
        Assert.Contains("disposed", error.Message);
    }

    [Fact]
    public void The_root_cannot_be_configured_once_built()
    {
        var world = new World();
        // Reading Container is done for its side effect: it builds the root. After that even an
        // empty configure callback is refused, since it could no longer change what the container
        // holds.
        _ = world.Injection.Container;
        Assert.Throws<InjectionException>(() => world.Injection.Configure(_ => { }));
    }

    [Fact]
    public void The_root_always_offers_the_world_and_its_log()
    {
        // Configure is not called, so both services must come from the world itself.
        var world = new World();
        Assert.Same(world, world.Injection.Container.Resolve<World>());
        Assert.Same(world.Log, world.Injection.Container.Resolve<Log>());
    }

    [Fact]
    public void A_failing_configure_is_reported_with_the_scope_name()
    {
        var world = new World();
        var gym = world.CreateObject("Gym");
        // The exception does not escape AddComponent. It becomes a single log entry that joins the
        // scope's name with the inner message.
        gym.AddComponent<GymScope>(s => s.Extra = _ => throw new InvalidOperationException("no pool asset"));
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Configuring scene scope GymScope on 'Gym' failed: no pool asset", error.Message);
    }
}
