/*
 * Checks what happens when one injected member of a component cannot be resolved: the component
 * still awakens, its other members are filled, and one error is logged. Walker asks for a view, a
 * pool and settings, which come from the character, scene and root scopes, so breaking one scope
 * fails one member. The world's log is where the tests look for the failure, as adding the
 * component does not throw.
 */
using Liftwell.Engine.Injection;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Injection;

public class InjectionFailureTests
{
    public enum Failure { ParentScopeDestroyed, FactoryFails }

    [Theory]
    [InlineData(Failure.ParentScopeDestroyed, "disposed")]
    [InlineData(Failure.FactoryFails, "cash drawer jammed")]
    public void A_member_that_fails_to_resolve_is_named_and_the_members_after_it_are_still_filled(Failure failure, string reason)
    {
        var settings = new Settings();
        var world = new World();
        world.Injection.Configure(b => b.RegisterInstance(settings));
        // In the factory case the gym scope offers a View that throws when made. The character
        // scope then registers none, so the request climbs to this factory.
        var gym = world.CreateObject("Gym").AddComponent<GymScope>(s => s.Extra = failure == Failure.FactoryFails
            ? b => b.Register<View>(_ => throw new InvalidOperationException("cash drawer jammed"))
            : null);
        var client = world.CreateObject("Client");
        var view = client.AddComponent<View>();
        client.AddComponent<CharacterScope>(s => s.View = failure == Failure.FactoryFails ? null : view);
        if (failure == Failure.ParentScopeDestroyed)
        {
            // The character outlives the scene scope it was nested in.
            world.Destroy(gym.GameObject);
            world.Step(1f / 60);
        }

        var walker = client.AddComponent<Walker>();

        Assert.True(walker.Awoken);
        Assert.Same(settings, walker.Settings);
        // The surviving member depends on the case: a destroyed gym loses the pool, a failing
        // factory loses the view.
        if (failure == Failure.ParentScopeDestroyed) Assert.Same(view, walker.View);
        else Assert.Same(gym.Pool, walker.PoolSeen);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.IsType<InjectionException>(error.Exception);
        Assert.Contains(failure == Failure.FactoryFails ? "View (field 'View')" : "BarPool (field 'Pool')", error.Message);
        Assert.Contains("Walker on 'Client'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_registered_object_destroyed_since_is_reported_by_name_instead_of_injected_as_if_present()
    {
        var (world, _) = InjectionWorld.Create(new Settings());
        var client = world.CreateObject("Client");
        var view = client.AddComponent<View>();
        client.AddComponent<CharacterScope>(s => s.View = view);
        // This walker is injected while the view is alive, so the scope has already handed it out
        // once before it is destroyed.
        world.CreateObject("Legs", client.Transform).AddComponent<Walker>();
        world.Destroy(view);
        world.Step(1f / 60);

        var walker = client.AddComponent<Walker>();

        // The field is left null instead of holding the destroyed view, and Settings is still
        // filled.
        Assert.Null(walker.View);
        Assert.NotNull(walker.Settings);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("View (field 'View')", error.Message);
        Assert.Contains("Walker on 'Client'", error.Message);
        Assert.Contains("destroyed", error.Message);
        Assert.Contains("character scope CharacterScope on 'Client'", error.Message);
    }
}
