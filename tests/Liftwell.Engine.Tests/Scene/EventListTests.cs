/*
 * Exercises EventList with zero, one and two arguments: firing order, failures, changes made
 * during a firing, allocation, and Save with Restore. Invoke lets the first exception out and
 * stops there, while InvokeSafe logs it and goes on. Both work from the callbacks present when the
 * firing began, so an Add or Remove made inside one counts from the next firing, even a nested
 * one. Callbacks append to a seen list, whose exact contents prove which ran and in what order.
 */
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

        // The two failures sit between the working callbacks, so 2 + 3 = 5 and 2 * 3 = 6 both
        // arriving shows that neither failure ended the firing.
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
        // Declared before it is assigned so that the first callback can capture it; it holds its
        // delegate by the time the list fires.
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

        // The log may be null here, as no callback fails.
        list.InvokeSafe(null);
        // The removed callback still runs in this firing and the added one does not; the next
        // firing shows the reverse.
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
        // The list goes from note, other, note to note, other. Had the first occurrence been
        // taken, the firing below would record "other" before "x".
        Assert.True(list.Remove(note));
        list.Invoke("x");
        Assert.Equal(new[] { "x", "other" }, seen);
        Assert.True(list.Remove(note));
        // Only the other callback is left, so there is nothing to take out and Remove reports
        // false.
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
        // Warm-up: costs of first use are paid here, before the measurement starts.
        for (int i = 0; i < 10; i++) { list.Invoke(1); list.InvokeSafe(1, null); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { list.Invoke(1); list.InvokeSafe(1, null); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each firing adds 1 and then takes 1 away, so a skipped callback would leave a total
        // other than zero.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Handlers_that_come_and_go_every_firing_allocate_nothing_once_the_list_has_grown()
    {
        // A follower adds itself, and removes itself from inside the firing, as a bench does with each client.
        var list = new EventList<int>();
        // The capacity covers the 48 entries of the measured rounds. A smaller list would grow
        // during them and its own allocation would be counted.
        var seen = new List<int>(64);
        Action<int> keep = v => seen.Add(v);
        Action<int>? once = null;
        // The delegate refers to itself through the captured variable, so one instance is added
        // and removed throughout and no round has to create a new one.
        once = v => { seen.Add(-v); list.Remove(once!); };
        list.Add(keep);
        // One round adds three entries: v and -v from Invoke, then v from InvokeSafe, by which
        // time the follower has removed itself.
        void Round(int v)
        {
            list.Add(once!);
            list.Invoke(v);
            list.InvokeSafe(v, null);
        }
        // The runtime makes some things once per process at their first use (comparers, say): a round on another
        // list makes them, whichever tests ran before this one.
        var warm = new EventList<int>();
        Action<int>? warmOnce = null;
        warmOnce = v => warm.Remove(warmOnce!);
        warm.Add(keep);
        warm.Add(warmOnce);
        warm.Invoke(0);
        warm.InvokeSafe(0, null);
        // The warm-up firings also called keep, which wrote to this list. Clear drops those
        // entries but keeps the capacity.
        seen.Clear();
        // Even the first round: the second buffer was made when the list grew.
        long first = GC.GetAllocatedBytesForCurrentThread();
        Round(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - first);
        for (int i = 1; i < 4; i++) Round(i);
        seen.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 16; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each round: both callbacks at the first firing (the removal waits for it to end), the kept one only at the second.
        Assert.Equal(48, seen.Count);
        // Three entries a round put round 5 at index 15: kept, follower, then kept alone.
        Assert.Equal(new[] { 5, -5, 5 }, seen.GetRange(15, 3));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void A_firing_inside_a_firing_and_a_failure_leave_the_list_whole()
    {
        var list = new EventList<int>();
        var seen = new List<string>();
        Action<int> late = v => seen.Add($"late{v}");
        list.Add(v =>
        {
            seen.Add($"outer{v}");
            if (v == 0)
            {
                list.Add(late);
                list.Invoke(1); // sees the new callback: it is the next firing
            }
        });
        list.Add(v => { if (v == 2) throw new InvalidOperationException("jam"); });

        list.Invoke(0);
        // The outer firing ends without calling late, which was added after it began; "late1"
        // comes from the nested firing alone.
        Assert.Equal(new[] { "outer0", "outer1", "late1" }, seen);
        Assert.Throws<InvalidOperationException>(() => list.Invoke(2));
        seen.Clear();
        // The previous firing was ended by an exception. Removing and adding late again must still
        // take effect at once, with "late3" seen exactly once.
        list.Remove(late);
        list.Add(late);
        list.Invoke(3);
        Assert.Equal(new[] { "outer3", "late3" }, seen);
    }

    [Fact]
    public void Restore_binds_exactly_the_saved_callbacks_again()
    {
        var list = new EventList<string>();
        var seen = new List<string>();
        list.Add(s => seen.Add("bound" + s));
        var saved = list.Save();
        list.Add(s => seen.Add("added" + s));
        list.Add(s => seen.Add("more" + s));

        // Puts back the single callback that was bound at Save and drops the two added since.
        list.Restore(saved);
        list.Invoke("!");
        Assert.Equal(new[] { "bound!" }, seen);
        // Still 1, so adding to the list after Save did not change the saved set.
        Assert.Equal(1, saved.Count);

        // A default value stands for no callbacks, so restoring it empties the list.
        list.Restore(default);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// Supplies a named method on a component, so the bound delegate's target is the component
    /// itself and the log can name its object.
    /// </summary>
    private sealed class Jammed : Liftwell.Engine.Scene.Behaviour
    {
        public void Fail(int _) => throw new InvalidOperationException("jammed");
    }

    [Fact]
    public void A_failing_callback_of_a_component_is_logged_with_its_object()
    {
        // Thirty machines bind the same method: the log must say which one failed.
        var world = new Liftwell.Engine.Scene.World();
        var machine = world.CreateObject("Bench 2").AddComponent<Jammed>();
        var list = new EventList<int>();
        list.Add(machine.Fail);

        list.InvokeSafe(1, world.Log);

        var error = Assert.Single(world.Log.Entries);
        Assert.Contains("Jammed.Fail on 'Bench 2'", error.Message);
        Assert.Contains("jammed", error.Message);
    }
}
