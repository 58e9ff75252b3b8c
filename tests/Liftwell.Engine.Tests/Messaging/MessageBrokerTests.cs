/*
 * Checks how MessageBroker delivers messages: in subscription order, until the object returned by
 * Subscribe is disposed. A subscriber that throws is logged and the rest still run, and a change
 * made during a publish has its own timing rules. The last test holds publishing to zero
 * allocations once it is warmed up.
 */
using Liftwell.Engine.Logging;
using Liftwell.Engine.Messaging;

namespace Liftwell.Engine.Tests.Messaging;

public class MessageBrokerTests
{
    private sealed record Bought(string Zone);

    [Fact]
    public void Subscribers_get_messages_in_order_until_they_unsubscribe()
    {
        var broker = new MessageBroker<Bought>(new Log());
        broker.Publish(new Bought("nobody listens")); // fine
        var seen = new List<string>();
        var first = broker.Subscribe(m => seen.Add("a:" + m.Zone));
        // The using covers just the publish below, so the second subscriber is gone before the
        // first is disposed.
        using (broker.Subscribe(m => seen.Add("b:" + m.Zone)))
            broker.Publish(new Bought("bench"));
        first.Dispose();
        // Disposing again must do nothing, and SubscriberCount must not fall below 0.
        first.Dispose();
        broker.Publish(new Bought("gone"));
        Assert.Equal(new[] { "a:bench", "b:bench" }, seen);
        Assert.Equal(0, broker.SubscriberCount);
    }

    [Fact]
    public void The_same_handler_subscribed_twice_is_removed_one_subscription_at_a_time()
    {
        var broker = new MessageBroker<int>(new Log());
        int total = 0;
        // One delegate held in a variable, so both subscriptions carry the very same handler.
        // After one is disposed the total is 5, not 10 or 0.
        Action<int> add = v => total += v;
        var one = broker.Subscribe(add);
        broker.Subscribe(add);
        one.Dispose();
        broker.Publish(5);
        Assert.Equal(5, total);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_run()
    {
        var log = new Log();
        var failures = new List<object?>();
        // The callback receives the message next to the exception; here the messages are collected
        // to show that it ran once, with 3.
        var broker = new MessageBroker<int>(log, new MessageBrokerOptions { SubscriberFailed = (_, m) => failures.Add(m) });
        var seen = new List<int>();
        broker.Subscribe(_ => throw new InvalidOperationException("bad subscriber"));
        broker.Subscribe(seen.Add);
        broker.Publish(3);
        Assert.Equal(new[] { 3 }, seen);
        Assert.Equal(new object?[] { 3 }, failures);
        var error = Assert.Single(log.Entries);
        Assert.Contains("Subscriber of Int32", error.Message);
        Assert.Contains("bad subscriber", error.Message);
    }

    private sealed class Till : Liftwell.Engine.Scene.Behaviour
    {
        /// <summary>
        /// A method of a Behaviour, not a lambda, so the log can name both the method and the
        /// object it belongs to.
        /// </summary>
        public void OnBought(Bought _) => throw new InvalidOperationException("drawer stuck");
    }

    [Fact]
    public void A_failing_subscriber_is_logged_with_its_method_and_object()
    {
        var world = new Liftwell.Engine.Scene.World();
        var till = world.CreateObject("Till 3").AddComponent<Till>();
        var broker = new MessageBroker<Bought>(world.Log);
        broker.Subscribe(till.OnBought);

        broker.Publish(new Bought("bench"));

        var error = Assert.Single(world.Log.Entries);
        Assert.Contains("Subscriber of Bought", error.Message);
        Assert.Contains("Till.OnBought on 'Till 3'", error.Message);
    }

    [Fact]
    public void Changes_made_while_publishing_apply_to_the_next_message_and_removed_handlers_stop_at_once()
    {
        var broker = new MessageBroker<int>(new Log());
        var seen = new List<string>();
        // Declared ahead of the first handler, which captures the variable and finds it filled in
        // by the time a message arrives.
        IDisposable? second = null;
        broker.Subscribe(v =>
        {
            seen.Add("first" + v);
            second?.Dispose();
            // Each message adds one more subscriber. The one added during message 1 hears message
            // 2, but the one added during message 2 does not, so "late2" appears once.
            broker.Subscribe(w => seen.Add("late" + w));
        });
        second = broker.Subscribe(v => seen.Add("second" + v));
        broker.Publish(1);
        // The second handler was still subscribed when the publish began, yet it is skipped
        // because the first one disposed it before its turn.
        Assert.Equal(new[] { "first1" }, seen);
        seen.Clear();
        broker.Publish(2);
        Assert.Equal(new[] { "first2", "late2" }, seen);
    }

    [Fact]
    public void Publishing_to_subscribers_does_not_allocate()
    {
        var broker = new MessageBroker<int>(new Log());
        int sum = 0;
        broker.Subscribe(v => sum += v);
        broker.Subscribe(v => sum -= v / 2);
        for (int i = 0; i < 100; i++) broker.Publish(i); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) broker.Publish(i);
        // The byte count is read before Assert.Equal runs, so the assertion's own work is not
        // included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The handlers add v and take away v / 2, which cannot cancel out, so a sum other than 0
        // shows that they ran.
        Assert.NotEqual(0, sum);
    }
}
