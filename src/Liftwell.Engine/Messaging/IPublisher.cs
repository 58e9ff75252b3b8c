namespace Liftwell.Engine.Messaging;

/// <summary>Sends messages of type <typeparamref name="T"/> to every current subscriber, in subscription order.</summary>
public interface IPublisher<T>
{
    /// <summary>Delivers <paramref name="message"/> now. With no subscribers nothing happens; a failing subscriber is logged and the others still run.</summary>
    void Publish(T message);
}

/// <summary>Receives messages of type <typeparamref name="T"/>.</summary>
public interface ISubscriber<T>
{
    /// <summary>Adds <paramref name="handler"/>; disposing the returned handle removes it (twice is harmless).</summary>
    IDisposable Subscribe(Action<T> handler);
}
