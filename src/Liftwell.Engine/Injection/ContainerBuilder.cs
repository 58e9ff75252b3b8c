using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Injection;

/// <summary>
/// Collects the registrations of one scope while it is configured; the scope then builds its container
/// from them and runs the build callbacks in the order they were registered.
/// </summary>
public sealed class ContainerBuilder
{
    private readonly List<Registration> registrations = new();
    private readonly List<Action<IObjectResolver>> buildCallbacks = new();

    internal ContainerBuilder(World world, string scopeName)
    {
        World = world;
        ScopeName = scopeName;
    }

    /// <summary>The world whose scope is being configured.</summary>
    public World World { get; }

    public string ScopeName { get; }

    internal IReadOnlyList<Registration> Registrations => registrations;
    internal IReadOnlyList<Action<IObjectResolver>> BuildCallbacks => buildCallbacks;

    /// <summary>Registers an existing object, found as <typeparamref name="T"/> (add more types with <see cref="RegistrationBuilder.As{T}"/>).</summary>
    public RegistrationBuilder RegisterInstance<T>(T instance) where T : class
    {
        if (instance is null) throw new InjectionException($"RegisterInstance<{TypeNames.Of(typeof(T))}> in {ScopeName} was given null; an instance registration needs an object.");
        if (instance is SceneObject so && !so.IsAlive())
            throw new InjectionException($"RegisterInstance<{TypeNames.Of(typeof(T))}> in {ScopeName} was given a destroyed object.");
        return Add(new Registration(instance.GetType(), Lifetime.Singleton, instance, null), typeof(T));
    }

    /// <summary>Registers <typeparamref name="T"/>, made by the container with its constructor, then its [Inject] members filled.</summary>
    public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class =>
        Add(new Registration(typeof(T), lifetime, null, null), typeof(T));

    /// <summary>Registers <typeparamref name="TImplementation"/>, found as <typeparamref name="TService"/>.</summary>
    public RegistrationBuilder Register<TService, TImplementation>(Lifetime lifetime)
        where TService : class
        where TImplementation : class, TService =>
        Add(new Registration(typeof(TImplementation), lifetime, null, null), typeof(TService));

    /// <summary>Registers <typeparamref name="T"/> made by <paramref name="factory"/>; the made object's [Inject] members are filled after it.</summary>
    public RegistrationBuilder Register<T>(Func<IObjectResolver, T> factory, Lifetime lifetime = Lifetime.Singleton) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        return Add(new Registration(typeof(T), lifetime, null, r => factory(r) ?? throw new InjectionException($"The factory of {TypeNames.Of(typeof(T))} in {ScopeName} returned null.")), typeof(T));
    }

    /// <summary>Runs <paramref name="callback"/> with the built container, after the build, in registration order.</summary>
    public void RegisterBuildCallback(Action<IObjectResolver> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        buildCallbacks.Add(callback);
    }

    /// <summary>True when this builder (not its parents) already registers <paramref name="serviceType"/>.</summary>
    public bool Exists(Type serviceType)
    {
        for (int i = 0; i < registrations.Count; i++)
            if (registrations[i].ServiceTypes.Contains(serviceType)) return true;
        return false;
    }

    private RegistrationBuilder Add(Registration registration, Type serviceType)
    {
        registration.ServiceTypes.Add(serviceType);
        registrations.Add(registration);
        return new RegistrationBuilder(registration);
    }
}
