using Liftwell.Engine.Injection;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Injection;

/// <summary>A service a scope makes and disposes with itself; handing back to it once disposed is a fault.</summary>
public sealed class Drawer : IDisposable
{
    public int HandedBack;
    public bool Disposed { get; private set; }

    public void HandBack()
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        HandedBack++;
    }

    public void Dispose() => Disposed = true;
}

public sealed class Closed { }

public sealed class DrawerScope : LifetimeScope
{
    public override ScopeKind Kind => ScopeKind.Scene;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterMessaging();
        builder.RegisterBuildCallback(c => World.Messages.SetProvider(c));
        builder.RegisterMessageBroker<Closed>();
        builder.Register<Drawer>(Lifetime.Singleton);
    }
}

/// <summary>Hands back to the scope's drawer and announces it is closing when it is destroyed.</summary>
public sealed class Clerk : Behaviour
{
    [Inject] public Drawer? Drawer;

    protected internal override void OnDestroy()
    {
        Drawer!.HandBack();
        World.Messages.GetPublisher<Closed>().Publish(new Closed());
    }
}

public class ScopeTeardownTests
{
    public enum ClerkPlace { ChildObject, SameObjectAfterScope, DestroyedByAnotherDestroyHook }

    /// <summary>Destroys the clerk's object when it is destroyed itself (a carried item going with its carrier).</summary>
    public sealed class Taker : Behaviour
    {
        public GameObject? Takes;
        protected internal override void OnDestroy() => World.Destroy(Takes);
    }

    [Theory]
    [InlineData(ClerkPlace.ChildObject)]
    [InlineData(ClerkPlace.SameObjectAfterScope)]
    [InlineData(ClerkPlace.DestroyedByAnotherDestroyHook)]
    public void Components_going_with_a_scope_still_reach_its_services_and_publishers_in_their_destroy_hooks(ClerkPlace place)
    {
        var world = new World();
        var shop = world.CreateObject("Shop");
        var scope = shop.AddComponent<DrawerScope>();
        var clerk = place switch
        {
            ClerkPlace.ChildObject => world.CreateObject("Counter", shop.Transform).AddComponent<Clerk>(),
            ClerkPlace.SameObjectAfterScope => shop.AddComponent<Clerk>(),
            _ => world.CreateObject("Stall").AddComponent<Clerk>(),
        };
        if (place == ClerkPlace.DestroyedByAnotherDestroyHook) shop.AddComponent<Taker>(t => t.Takes = clerk.GameObject);
        int closings = 0;
        world.Messages.GetSubscriber<Closed>().Subscribe(_ => closings++);
        var drawer = clerk.Drawer!;

        world.Destroy(shop);
        world.Step(1f / 60);

        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(1, drawer.HandedBack);
        Assert.Equal(1, closings);
        // Once every destroy hook has run, the scope is torn down.
        Assert.True(drawer.Disposed);
        Assert.False(world.Messages.HasProvider);
        Assert.Throws<InjectionException>(() => scope.Container.Resolve<Drawer>());
    }
}
