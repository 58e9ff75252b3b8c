using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Injection;

/// <summary>
/// A scope of the injection container, as a component: the scene scope (one per scene, <see cref="Kind"/>
/// <see cref="ScopeKind.Scene"/>) or a character scope on a character's root object. Derived scopes say
/// what they offer in <see cref="Configure"/>.
/// <para>A scope is built once, on first need or when it is created, whichever comes first (its scene-set
/// fields are set by then). Its parent is the nearest scope on an ancestor object, else the world's scene
/// scope, else the world's root (<see cref="World.Injection"/>). Components created on its object or below
/// it receive their [Inject] members from it, before their creation hook. Destroying the scope disposes
/// its container, which then stops being the world's message provider, once every destroy hook of that
/// frame has run (the components destroyed with it may still use its services there).</para>
/// </summary>
public abstract class LifetimeScope : Behaviour
{
    private ScopeContainer? container;
    private bool building;

    /// <summary>Scene scopes are the parents of scopes with no scope above them; character scopes (the default) nest.</summary>
    public virtual ScopeKind Kind => ScopeKind.Character;

    public bool IsBuilt => container is not null;

    /// <summary>The scope this one is nested in, once built; null when its parent is the world's root.</summary>
    public LifetimeScope? ParentScope { get; private set; }

    /// <summary>This scope's container, built now if it is not yet.</summary>
    public IObjectResolver Container => BuildContainer();

    /// <summary>Name used in messages, e.g. "character scope CharacterScope on 'Client'".</summary>
    public string ScopeName => $"{(Kind == ScopeKind.Scene ? "scene" : "character")} scope {GetType().Name} on '{Name}'";

    /// <summary>Registers what this scope offers. Runs once, when the scope is built.</summary>
    protected virtual void Configure(ContainerBuilder builder) { }

    /// <summary>Builds the container if it is not built yet and returns it.</summary>
    public IObjectResolver Build() => BuildContainer();

    internal ScopeContainer BuildContainer()
    {
        if (container is not null) return container;
        if (IsDestroyed) throw new InjectionException($"{ScopeName} is destroyed and cannot be built.");
        if (building) throw new InjectionException($"{ScopeName} is needed while it is being built: its Configure, or a scope it is nested in, asks for it.");
        building = true;
        try
        {
            var root = World.Injection;
            ParentScope = FindParentScope(root);
            var parentContainer = ParentScope is not null ? ParentScope.BuildContainer() : root.RootContainer;
            var builder = new ContainerBuilder(World, ScopeName);
            try { Configure(builder); }
            catch (Exception e) when (e is not InjectionException)
            {
                throw new InjectionException($"Configuring {ScopeName} failed: {e.Message}", e);
            }
            container = new ScopeContainer(parentContainer, ScopeName, builder.Registrations);
            InjectionRoot.RunBuildCallbacks(World, container, builder);
            return container;
        }
        finally
        {
            building = false;
        }
    }

    private LifetimeScope? FindParentScope(InjectionRoot root)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var scope = t.GameObject.GetComponent<LifetimeScope>();
            if (scope.IsAlive()) return scope;
        }
        var sceneScope = root.SceneScope;
        return sceneScope is not null && sceneScope != this ? sceneScope : null;
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        // The components destroyed with the scope may still hand back to its services or publish from their
        // destroy hooks: the container is disposed once all of those have run.
        if (container is not null) World.Lifecycle.AfterDestroys(this);
    }

    internal override void OnDestroysFinished()
    {
        var c = container;
        if (c is null) return;
        World.Messages.ContainerDisposed(c);
        try { c.Dispose(); }
        catch (Exception e) { World.Log.Exception(e, $"Disposing {ScopeName}"); }
    }
}
