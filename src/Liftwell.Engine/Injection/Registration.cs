namespace Liftwell.Engine.Injection;

/// <summary>One registration of a container: how to get the object and under which types it is found.</summary>
internal sealed class Registration
{
    public Registration(Type implementationType, Lifetime lifetime, object? instance, Func<IObjectResolver, object>? factory)
    {
        ImplementationType = implementationType;
        Lifetime = lifetime;
        Factory = factory;
        if (instance is not null) { Instance = instance; HasInstance = true; }
    }

    public Type ImplementationType { get; }
    public Lifetime Lifetime { get; }
    public Func<IObjectResolver, object>? Factory { get; }
    public List<Type> ServiceTypes { get; } = new();

    /// <summary>The single instance once made (or the registered instance).</summary>
    public object? Instance { get; set; }
    public bool HasInstance { get; set; }

    /// <summary>True while the container makes this registration's object (finds circular dependencies).</summary>
    public bool Creating { get; set; }

    /// <summary>Describes the registration for messages.</summary>
    public string Describe() => Factory is not null ? $"{TypeNames.Of(ImplementationType)} (factory)" : TypeNames.Of(ImplementationType);
}

/// <summary>Adds the service types under which a registration is found. The type it was registered as is kept.</summary>
public sealed class RegistrationBuilder
{
    private readonly Registration registration;

    internal RegistrationBuilder(Registration registration) => this.registration = registration;

    /// <summary>Also finds the registration as <typeparamref name="T"/>.</summary>
    public RegistrationBuilder As<T>() => As(typeof(T));

    /// <summary>Also finds the registration as each of <paramref name="serviceTypes"/>.</summary>
    public RegistrationBuilder As(params Type[] serviceTypes)
    {
        foreach (var type in serviceTypes)
        {
            if (!type.IsAssignableFrom(registration.ImplementationType))
                throw new InjectionException($"{TypeNames.Of(registration.ImplementationType)} cannot be registered as {TypeNames.Of(type)}: it does not derive from or implement it.");
            if (!registration.ServiceTypes.Contains(type)) registration.ServiceTypes.Add(type);
        }
        return this;
    }

    /// <summary>Also finds the registration as its own concrete type.</summary>
    public RegistrationBuilder AsSelf() => As(registration.ImplementationType);

    /// <summary>Also finds the registration as every interface its concrete type implements.</summary>
    public RegistrationBuilder AsImplementedInterfaces() => As(registration.ImplementationType.GetInterfaces());
}
