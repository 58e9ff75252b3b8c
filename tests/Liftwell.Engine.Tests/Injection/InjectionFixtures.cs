using Liftwell.Engine.Injection;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Injection;

// A small game-shaped set of services: settings in the root, a pool in the scene, a view per character.
public sealed class Settings { public float Speed = 3f; }
public sealed class BarPool { }
public sealed class View : Behaviour { }

public interface IWallet { int Count { get; } }
public interface IShop { }
public sealed class Wallet : IWallet, IShop { public int Count => 7; }

/// <summary>Counts the services made for one test.</summary>
public sealed class Ledger { public int Made; }

/// <summary>A single-instance service with a constructor dependency and injected fields.</summary>
public sealed class CountedService
{
    public CountedService(Ledger ledger) => ledger.Made++;
    [Inject] public Settings? Settings;
#pragma warning disable CS0649 // set by the injector
    [Inject] private BarPool? pool;
#pragma warning restore CS0649
    public BarPool? Pool => pool;
}

public sealed class DropService : IDisposable
{
    [Inject] public Settings? Settings;
#pragma warning disable CS0649 // set by the injector
    [Inject] private BarPool? pool;
#pragma warning restore CS0649
    public BarPool? Pool => pool;
    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;
}

public sealed class GymScope : LifetimeScope
{
    [SceneField] public BarPool Pool = new();
    public Action<ContainerBuilder>? Extra;
    public override ScopeKind Kind => ScopeKind.Scene;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterInstance(Pool);
        Extra?.Invoke(builder);
    }
}

public sealed class CharacterScope : LifetimeScope
{
    public View? View;

    protected override void Configure(ContainerBuilder builder)
    {
        if (View is not null) builder.RegisterInstance(View);
    }
}

/// <summary>Records what its injected fields held when Awake ran.</summary>
public class Walker : Behaviour
{
    [Inject] public View? View;
    [Inject] protected BarPool? Pool;
    [Inject] public Settings? Settings { get; private set; }
    public bool AwakeSawView, AwakeSawPool, AwakeSawSettings, Awoken;

    protected internal override void Awake()
    {
        Awoken = true;
        AwakeSawView = View is not null;
        AwakeSawPool = Pool is not null;
        AwakeSawSettings = Settings is not null;
    }

    public BarPool? PoolSeen => Pool;
}

/// <summary>Injected members declared on a base class, one of them private.</summary>
public abstract class WorkerBase : Behaviour
{
#pragma warning disable CS0649 // set by the injector
    [Inject] private Settings? settings;
#pragma warning restore CS0649
    public Settings? BaseSettings => settings;
}

public sealed class Worker : WorkerBase
{
    [Inject] public BarPool? Pool;
}

internal static class InjectionWorld
{
    /// <summary>A world whose root registers <paramref name="settings"/>, with a scene scope object "Gym".</summary>
    public static (World world, GymScope scope) Create(Settings settings, Action<ContainerBuilder>? sceneExtra = null)
    {
        var world = new World();
        world.Injection.Configure(b => b.RegisterInstance(settings));
        var gym = world.CreateObject("Gym");
        var scope = gym.AddComponent<GymScope>(s => s.Extra = sceneExtra);
        return (world, scope);
    }
}
