/*
 * Delivers each message synchronously to handlers held in an array that is replaced, never edited,
 * when subscriptions change. Subscribe and a handle's Dispose each build a new array, while
 * Publish loops over the one it started with. A handler that throws goes to ReportFailure and the
 * loop carries on.
 */
using Liftwell.Engine.Logging;

namespace Liftwell.Engine.Messaging;

/// <summary>
/// The publisher and subscriber of one message type in one scope. Subscribing or unsubscribing while a
/// message is delivered takes effect for the next message, except that a handler removed mid-delivery is
/// not called any more. Publishing never allocates.
/// </summary>
public sealed class MessageBroker<T> : IPublisher<T>, ISubscriber<T>
{
    private static readonly string FailureContext = $"Subscriber of {Injection.TypeNames.Of(typeof(T))}";

    private readonly Log log;
    private readonly MessageBrokerOptions? options;
    private Subscription[] subscriptions = Array.Empty<Subscription>();

    public MessageBroker(Log log, MessageBrokerOptions? options = null)
    {
        this.log = log;
        this.options = options;
    }

    public int SubscriberCount => subscriptions.Length;

    public void Publish(T message)
    {
        // With handlers A, B and C, if A disposes B the field becomes [A, C], but this local still
        // holds three slots, so only the Removed flag keeps B from running.
        var list = subscriptions;
        for (int i = 0; i < list.Length; i++)
        {
            var s = list[i];
            if (s.Removed) continue;
            try { s.Handler(message); }
            catch (Exception e) { ReportFailure(e, s.Handler, message); }
        }
    }

    public IDisposable Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Each call gets its own entry, so a handler subscribed twice runs twice per message and
        // each handle removes one.
        var s = new Subscription(this, handler);
        var next = new Subscription[subscriptions.Length + 1];
        subscriptions.CopyTo(next, 0);
        next[^1] = s;
        subscriptions = next;
        return s;
    }

    private void Remove(Subscription s)
    {
        int i = Array.IndexOf(subscriptions, s);
        if (i < 0) return;
        var next = new Subscription[subscriptions.Length - 1];
        Array.Copy(subscriptions, 0, next, 0, i);
        // Closes the gap: removing i = 1 of 4 moves slots 2 and 3 to 1 and 2.
        Array.Copy(subscriptions, i + 1, next, i, subscriptions.Length - i - 1);
        subscriptions = next;
    }

    private void ReportFailure(Exception e, Action<T> handler, T message)
    {
        log.Exception(e, $"{FailureContext} ({Events.CallbackNames.Of(handler)})");
        // Read at each failure, so a hook set after the broker was made still applies.
        var hook = options?.SubscriberFailed;
        if (hook is null) return;
        // A throwing hook is caught here, or it would leave Publish and skip the remaining
        // handlers.
        try { hook(e, message); }
        catch (Exception inner) { log.Exception(inner, "Message failure hook"); }
    }

    private sealed class Subscription : IDisposable
    {
        private readonly MessageBroker<T> broker;

        public Subscription(MessageBroker<T> broker, Action<T> handler)
        {
            this.broker = broker;
            Handler = handler;
        }

        public Action<T> Handler { get; }
        public bool Removed { get; private set; }

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            broker.Remove(this);
        }
    }
}
