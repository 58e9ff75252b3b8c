using Furniture;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Messaging;
using Modules.Bars;

namespace Liftwell.Game.Level;

/// <summary>
/// The scene scope of the gym. In this order it registers the message broker, a build callback that makes
/// the built container the world's provider of publishers, the broker for <see cref="BuyRectBought"/>, the
/// cash drop service (one instance), and the scene's cash pool, bar pool and hiring window.
/// </summary>
public class GameSceneScope : LifetimeScope
{
    [SceneField] internal CashPool? cashPool;
    [SceneField] internal TimeActionBarPool? timeActionBarPool;
    [SceneField] internal UI.BuyTrainersWindow? buyTrainersWindow;

    /// <summary>
    /// True for the scope of a second gym built into the same world (benchmarks lay copies side by side): it
    /// nests in the first gym's scope and shares its message broker, but serves its own pools and drop service.
    /// </summary>
    [SceneField] internal bool nested;

    public override ScopeKind Kind => nested ? ScopeKind.Character : ScopeKind.Scene;

    protected override void Configure(ContainerBuilder builder)
    {
        if (!nested)
        {
            builder.RegisterMessaging();
            builder.RegisterBuildCallback(resolver => World.Messages.SetProvider(resolver));
            builder.RegisterMessageBroker<BuyRectBought>();
        }
        builder.Register<DropItemsInRange>(Lifetime.Singleton);
        builder.RegisterInstance(cashPool ?? throw new LevelDataException(Name, "the scene scope has no cash pool"));
        builder.RegisterInstance(timeActionBarPool ?? throw new LevelDataException(Name, "the scene scope has no bar pool"));
        builder.RegisterInstance(buyTrainersWindow ?? throw new LevelDataException(Name, "the scene scope has no hiring window"));
    }

    /// <summary>
    /// The root scope's settings assets that it does not register yet, checked first: a caller may have set up
    /// the root with assets of its own before the gym is built, and those stay in force.
    /// </summary>
    internal static void ConfigureRootDefaults(World world, Settings.CashSettings cash, Settings.BuyRectSettings buyRect)
    {
        LevelValidator.CheckSettings(cash, buyRect);
        world.Injection.Configure(builder =>
        {
            if (!builder.Exists(typeof(Settings.CashSettings))) builder.RegisterInstance(cash);
            if (!builder.Exists(typeof(Settings.BuyRectSettings))) builder.RegisterInstance(buyRect);
        });
    }

    /// <summary>The root scope's registrations: the shared settings assets, checked first.</summary>
    public static void ConfigureRoot(World world, Settings.CashSettings cash, Settings.BuyRectSettings buyRect)
    {
        LevelValidator.CheckSettings(cash, buyRect);
        world.Injection.Configure(builder =>
        {
            builder.RegisterInstance(cash);
            builder.RegisterInstance(buyRect);
        });
    }
}
