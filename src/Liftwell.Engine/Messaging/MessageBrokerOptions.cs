namespace Liftwell.Engine.Messaging;

/// <summary>
/// The shared settings of the message brokers of a scope and the scopes below it, registered by
/// <see cref="MessagingRegistration.RegisterMessaging"/>.
/// </summary>
public sealed class MessageBrokerOptions
{
    /// <summary>Told about every failing subscriber (the failure and the message) after the world log has it.</summary>
    public Action<Exception, object?>? SubscriberFailed { get; set; }
}
