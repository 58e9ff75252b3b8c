using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

public class BrainSetTests
{
    private sealed class Member
    {
        public readonly string Name;
        public Member(string name) => Name = name;
        public override string ToString() => Name;
    }

    private static readonly Dictionary<string, Member> Pool = new();

    private static Member M(string name)
    {
        if (!Pool.TryGetValue(name, out var m)) Pool[name] = m = new Member(name);
        return m;
    }

    private static string Order(BrainSet<Member> set)
    {
        var names = new List<string>();
        foreach (var m in set) names.Add(m.Name);
        return string.Join(",", names);
    }

    /// <summary>Runs "+a" (add) and "-a" (remove) steps and reads the enumeration order.</summary>
    [Theory]
    [InlineData("+a +b +c", "a,b,c")]
    [InlineData("+a +b +c -b +d", "a,d,c")]                 // a freed position is taken by the next member
    [InlineData("+a +b +c -a -c +d +e", "e,b,d")]           // last freed first: d takes c's place, e takes a's
    [InlineData("+a +b +c -a -c +d +e +f", "e,b,d,f")]      // then after all used ones
    [InlineData("+a +b -a -b +c +d", "c,d")]                // an emptied set starts again from the first position
    [InlineData("+a +b +c -c -b -a +d +e +f", "d,e,f")]
    [InlineData("+a +a +b", "a,b")]                         // adding a member twice changes nothing
    [InlineData("+a -b +c", "a,c")]                         // removing a stranger changes nothing, frees nothing
    [InlineData("+a +b -a -a +c +d", "c,b,d")]
    public void Members_come_in_insertion_order_with_freed_positions_reused_last_freed_first(string steps, string expected)
    {
        var set = new BrainSet<Member>();
        foreach (var step in steps.Split(' '))
        {
            var member = M(step[1..]);
            if (step[0] == '+') set.Add(member);
            else set.Remove(member);
        }

        Assert.Equal(expected, Order(set));
        Assert.Equal(expected.Split(',').Length, set.Count);
        Assert.Equal(expected.Split(',')[0], set.First()!.Name);
    }

    [Fact]
    public void Add_and_remove_say_whether_they_changed_the_set()
    {
        var set = new BrainSet<Member>();
        Assert.True(set.Add(M("a")));
        Assert.False(set.Add(M("a")));
        Assert.True(set.Contains(M("a")));
        Assert.True(set.Remove(M("a")));
        Assert.False(set.Remove(M("a")));
        Assert.Null(set.First());
        Assert.Equal("", Order(set));
    }

    [Fact]
    public void A_set_grows_past_its_first_size_and_keeps_its_order()
    {
        var set = new BrainSet<Member>();
        var expected = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            set.Add(M("n" + i));
            expected.Add("n" + i);
        }
        Assert.Equal(string.Join(",", expected), Order(set));
    }

    [Fact]
    public void Working_a_set_of_its_usual_size_allocates_nothing()
    {
        var set = new BrainSet<Member>();
        var members = new Member[20];
        for (int i = 0; i < members.Length; i++) members[i] = M("w" + i);
        Churn(set, members); // grows the set and its free list to their working size

        // The least of a few windows: the runtime's own one-off allocations (a tier-up) show in one of them only.
        long bytes = Allocations.LeastBytes(() =>
        {
            for (int round = 0; round < 100; round++) Churn(set, members);
        });
        Assert.Equal(0, bytes);
    }

    private static void Churn(BrainSet<Member> set, Member[] members)
    {
        for (int i = 0; i < members.Length; i++) set.Add(members[i]);
        for (int i = 0; i < members.Length; i += 2) set.Remove(members[i]);
        int seen = 0;
        foreach (var m in set) seen += m.Name.Length;
        for (int i = 0; i < members.Length; i += 2) set.Add(members[i]);
        for (int i = 0; i < members.Length; i++) set.Remove(members[i]);
    }
}
