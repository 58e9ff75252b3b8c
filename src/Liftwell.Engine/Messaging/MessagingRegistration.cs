using Liftwell.Engine.Injection;
using Liftwell.Engine.Logging;

namespace Liftwell.Engine.Messaging;

/// <summary>Registers message brokers in a scope of the injection container.</summary>
public static class MessagingRegistration
{
    /// <summary>
    /// The brokers' shared infrastructure: one <see cref="MessageBrokerOptions"/> for the brokers of this
    /// scope and of the scopes below it. Calling it twice on one builder returns the same options.
    /// Optional: brokers work with defaults without it.
    /// </summary>
    public static MessageBrokerOptions RegisterMessaging(this ContainerBuilder builder)
    {
        var registrations = builder.Registrations;
        for (int i = 0; i < registrations.Count; i++)
        {
            if (!registrations[i].ServiceTypes.Contains(typeof(MessageBrokerOptions))) continue;
            return registrations[i].Instance as MessageBrokerOptions ?? throw new InjectionException(
                $"RegisterMessaging in {builder.ScopeName}: MessageBrokerOptions is already registered there, and not as an instance.");
        }
        var options = new MessageBrokerOptions();
        builder.RegisterInstance(options);
        return options;
    }

    /// <summary>
    /// One broker of <typeparamref name="T"/> in this scope, made on first use, found as
    /// <see cref="IPublisher{T}"/>, <see cref="ISubscriber{T}"/> and <see cref="MessageBroker{T}"/>.
    /// </summary>
    public static RegistrationBuilder RegisterMessageBroker<T>(this ContainerBuilder builder) =>
        builder.Register(static r => new MessageBroker<T>(r.Resolve<Log>(), r.TryResolve<MessageBrokerOptions>(out var o) ? o : null), Lifetime.Singleton)
            .As<IPublisher<T>>()
            .As<ISubscriber<T>>();
}
