using Liftwell.Engine.Injection;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Messaging;

/// <summary>
/// The world's global provider of publishers and subscribers: a container (normally the scene scope's,
/// set from its build callback with <c>builder.RegisterBuildCallback(c => World.Messages.SetProvider(c))</c>)
/// from which components fetch brokers without having them injected. One per world; nothing static.
/// </summary>
public sealed class WorldMessages
{
    internal WorldMessages(World world) => World = world;

    public World World { get; }

    public IObjectResolver? Provider { get; private set; }

    public bool HasProvider => Provider is not null;

    public void SetProvider(IObjectResolver provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Provider = provider;
    }

    public void ClearProvider() => Provider = null;

    /// <summary>Called when a scope's container is disposed: a torn-down scope provides nothing any more.</summary>
    internal void ContainerDisposed(IObjectResolver container)
    {
        if (ReferenceEquals(Provider, container)) Provider = null;
    }

    /// <summary>The publisher of <typeparamref name="T"/>; a clear error when no provider is set or no scope registers its broker.</summary>
    public IPublisher<T> GetPublisher<T>() => Get<IPublisher<T>, T>("publisher");

    /// <summary>The subscriber of <typeparamref name="T"/>; a clear error when no provider is set or no scope registers its broker.</summary>
    public ISubscriber<T> GetSubscriber<T>() => Get<ISubscriber<T>, T>("subscriber");

    private TService Get<TService, T>(string what) where TService : class
    {
        var provider = Provider ?? throw new InvalidOperationException(
            $"No message provider is set in this world, so there is no {what} of {TypeNames.Of(typeof(T))}: the scene scope must be built first " +
            "(its build callback calls World.Messages.SetProvider).");
        if (provider.TryResolve<TService>(out var service)) return service;
        throw new InvalidOperationException(
            $"No message broker for {TypeNames.Of(typeof(T))} in {provider.ScopeName}: register it with builder.RegisterMessageBroker<{TypeNames.Of(typeof(T))}>().");
    }
}
