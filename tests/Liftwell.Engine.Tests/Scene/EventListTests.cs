using Liftwell.Engine.Events;
using Liftwell.Engine.Logging;

namespace Liftwell.Engine.Tests.Scene;

public class EventListTests
{
    [Fact]
    public void Plain_firing_stops_at_the_first_failure_and_passes_it_to_the_caller()
    {
        var seen = new List<string>();
        var list = new EventList<string>();
        list.Add(s => seen.Add("a" + s));
        list.Add(_ => throw new InvalidOperationException("machine jammed"));
        list.Add(s => seen.Add("c" + s));

        var error = Assert.Throws<InvalidOperationException>(() => list.Invoke("!"));
        Assert.Equal("machine jammed", error.Message);
        Assert.Equal(new[] { "a!" }, seen);
    }

    [Fact]
    public void Safe_firing_runs_every_callback_and_logs_each_failure()
    {
        var log = new Log();
        var seen = new List<int>();
        var list = new EventList<int, int>();
        list.Add((a, b) => seen.Add(a + b));
        list.Add((_, _) => throw new InvalidOperationException("one"));
        list.Add((_, _) => throw new ArgumentException("two"));
        list.Add((a, b) => seen.Add(a * b));

        list.InvokeSafe(2, 3, log);

        Assert.Equal(new[] { 5, 6 }, seen);
        Assert.Equal(2, log.ErrorCount);
        Assert.Contains("one", log.Entries[0].Message);
        Assert.Contains("two", log.Entries[1].Message);
    }

    [Fact]
    public void Callbacks_added_or_removed_while_firing_take_effect_at_the_next_firing()
    {
        var seen = new List<string>();
        var list = new EventList();
        Action? second = null;
        Action late = () => seen.Add("late");
        list.Add(() =>
        {
            seen.Add("first");
            list.Remove(second!);
            list.Add(late);
        });
        second = () => seen.Add("second");
        list.Add(second);

        list.InvokeSafe(null);
        Assert.Equal(new[] { "first", "second" }, seen);
        seen.Clear();
        list.Invoke();
        Assert.Equal(new[] { "first", "late" }, seen);
    }

    [Fact]
    public void Remove_takes_out_the_last_added_occurrence_only()
    {
        var seen = new List<string>();
        var list = new EventList<string>();
        Action<string> note = s => seen.Add(s);
        list.Add(note);
        list.Add(s => seen.Add("other"));
        list.Add(note);
        Assert.True(list.Remove(note));
        list.Invoke("x");
        Assert.Equal(new[] { "x", "other" }, seen);
        Assert.True(list.Remove(note));
        Assert.False(list.Remove(note));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Firing_does_not_allocate()
    {
        int calls = 0;
        var list = new EventList<int>();
        list.Add(v => calls += v);
        list.Add(v => calls -= 1);
        for (int i = 0; i < 10; i++) { list.Invoke(1); list.InvokeSafe(1, null); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { list.Invoke(1); list.InvokeSafe(1, null); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, calls);
    }
}
