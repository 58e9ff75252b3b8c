using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Injection;

/// <summary>
/// The root scope of one world's injection container and the world's injection hook. The root holds what
/// the whole game shares (settings assets); the world and its log are always registered in it. It is built
/// on first need, after the callbacks given to <see cref="Configure"/> have run.
/// <para>As a component initializer it fills the [Inject] members of every component before its creation
/// hook, from the nearest <see cref="LifetimeScope"/> on the component's object or an ancestor, else the
/// scene scope (the first live scope of kind <see cref="ScopeKind.Scene"/> created in the world), else the
/// root. A member nothing registers is an <see cref="InjectionException"/> naming the type and the
/// component; the world logs it and the creation hook still runs.</para>
/// </summary>
public sealed class InjectionRoot : IComponentInitializer
{
    private readonly World world;
    private readonly List<Action<ContainerBuilder>> configureCallbacks = new();
    private readonly List<LifetimeScope> sceneScopes = new();
    private ScopeContainer? container;
    private bool building;

    internal InjectionRoot(World world) => this.world = world;

    public bool IsBuilt => container is not null;

    /// <summary>The root container, built now if it is not yet.</summary>
    public IObjectResolver Container => RootContainer;

    /// <summary>The scene scope: the first live scene-kind scope created in this world, or null.</summary>
    public LifetimeScope? SceneScope
    {
        get
        {
            for (int i = 0; i < sceneScopes.Count; i++)
                if (sceneScopes[i].IsAlive()) return sceneScopes[i];
            return null;
        }
    }

    /// <summary>Adds a callback that registers the root's objects. Callbacks run in order when the root is built.</summary>
    public void Configure(Action<ContainerBuilder> configure)
    {
        ArgumentNullException.ThrowIfNull(configure);
        if (container is not null)
            throw new InjectionException("The root scope of this world is already built: configure it before the first scope or injected component is created.");
        configureCallbacks.Add(configure);
    }

    /// <summary>The container that serves <paramref name="component"/>: its nearest scope's, the scene scope's, or the root.</summary>
    public IObjectResolver ResolverFor(Component component) => ContainerFor(component);

    internal ScopeContainer RootContainer
    {
        get
        {
            if (container is not null) return container;
            if (building) throw new InjectionException("The root scope of this world is needed while it is being configured.");
            building = true;
            try
            {
                var builder = new ContainerBuilder(world, "root");
                for (int i = 0; i < configureCallbacks.Count; i++)
                {
                    try { configureCallbacks[i](builder); }
                    catch (Exception e) when (e is not InjectionException)
                    {
                        throw new InjectionException($"Configuring the root scope failed: {e.Message}", e);
                    }
                }
                if (!builder.Exists(typeof(World))) builder.RegisterInstance(world);
                if (!builder.Exists(typeof(Logging.Log))) builder.RegisterInstance(world.Log);
                container = new ScopeContainer(null, "root", builder.Registrations);
                RunBuildCallbacks(world, container, builder);
                return container;
            }
            finally
            {
                building = false;
            }
        }
    }

    /// <summary>Runs the build callbacks in order; a failing one is logged and the others still run.</summary>
    internal static void RunBuildCallbacks(World world, IObjectResolver built, ContainerBuilder builder)
    {
        var callbacks = builder.BuildCallbacks;
        for (int i = 0; i < callbacks.Count; i++)
        {
            try { callbacks[i](built); }
            catch (Exception e) { world.Log.Exception(e, $"Build callback {i + 1} of {builder.ScopeName}"); }
        }
    }

    void IComponentInitializer.Initialize(Component component)
    {
        if (component is LifetimeScope scope)
        {
            if (scope.Kind == ScopeKind.Scene) AddSceneScope(scope);
            scope.BuildContainer();
        }
        var info = InjectionInfo.For(component.GetType());
        if (info.Members.Length == 0) return;
        ContainerFor(component).InjectInto(component, info, $"{component.GetType().Name} on '{component.Name}'");
    }

    private ScopeContainer ContainerFor(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            var scope = t.GameObject.GetComponent<LifetimeScope>();
            if (scope.IsAlive()) return scope.BuildContainer();
        }
        var sceneScope = SceneScope;
        return sceneScope is not null ? sceneScope.BuildContainer() : RootContainer;
    }

    private void AddSceneScope(LifetimeScope scope)
    {
        sceneScopes.RemoveAll(static s => !s.IsAlive());
        if (sceneScopes.Contains(scope)) return;
        if (sceneScopes.Count > 0)
            world.Log.Warning($"{scope.ScopeName} is a second scene scope; {sceneScopes[0].ScopeName} stays the scene scope.");
        sceneScopes.Add(scope);
    }
}
