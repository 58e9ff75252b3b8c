/*
 * Checks the weighted pick GetRandom, which takes a table of keys and odds and returns one key.
 * The overload with a delegate lets a test dictate the drawn number or notice that a draw
 * happened, while the last two tests pass a seeded WorldRandom. Tables come from Table or, in the
 * theory fed by Draws, from a compact text form parsed in the test.
 */
using Liftwell.Engine.Randomness;

namespace Liftwell.Game.Tests.Utils;

public sealed class RandomExtensionsTests
{
    /// <summary>
    /// The tests expect bands in the order of the entries given here. Without arguments the table
    /// is empty and its odds sum to 0.
    /// </summary>
    private static Dictionary<string, int> Table(params (string key, int odds)[] entries)
    {
        var table = new Dictionary<string, int>();
        foreach (var (key, odds) in entries) table.Add(key, odds);
        return table;
    }

    /// <summary>
    /// Bands are cumulative: with A:0,B:30,C:70, A has no numbers, B has 0 to 29 and C has 30 to
    /// 99.
    /// </summary>
    public static TheoryData<string, int, string> Draws => new()
    {
        // table (key:odds,...), number drawn, key chosen
        { "A:50,B:50", 0, "A" },
        { "A:50,B:50", 49, "A" },
        { "A:50,B:50", 50, "B" },
        { "A:50,B:50", 99, "B" },
        { "A:50,B:50", 100, "B" },   // the extra draw goes to the last key
        { "A:50,B:50", -1, "B" },
        { "A:50,B:50", 1000, "B" },
        { "A:0,B:30,C:70", 0, "B" },  // the first key with non-zero odds
        { "A:0,B:30,C:70", 29, "B" },
        { "A:0,B:30,C:70", 30, "C" },
        { "A:100,Z:0", 0, "A" },
        { "A:100,Z:0", 99, "A" },
        { "A:100,Z:0", 100, "Z" },   // odds 0, but the last entry
        { "A:100,Z:0", -5, "Z" },
        { "Only:100", 42, "Only" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_drawn_number_falls_into_its_keys_band_or_to_the_last_key(string odds, int drawn, string expected)
    {
        var table = new Dictionary<string, int>();
        foreach (var entry in odds.Split(','))
        {
            var kv = entry.Split(':');
            table.Add(kv[0], int.Parse(kv[1]));
        }

        Assert.Equal(expected, table.GetRandom(() => drawn));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(101)]
    [InlineData(0)]
    public void Odds_that_do_not_add_up_to_100_are_refused_before_drawing(int sum)
    {
        // Sum 99 gives A 59 and B 40. Sum 0 needs the empty table, because A would otherwise get
        // -40 and be refused as negative instead.
        var table = sum == 0 ? Table() : Table(("A", sum - 40), ("B", 40));
        bool drawn = false;

        var e = Assert.Throws<ArgumentException>(() => table.GetRandom(() => { drawn = true; return 0; }));

        // The exact match also rules out a parameter name, which ArgumentException would append to
        // its message.
        Assert.Equal($"The sum of odds must be 100. Now is {sum}", e.Message);
        Assert.False(drawn);
    }

    [Fact]
    public void Huge_odds_cannot_wrap_round_to_100()
    {
        // In 32 bits this sum would wrap to 4294967396 - 4294967296 = 100 and pass the check.
        var table = Table(("A", int.MaxValue), ("B", int.MaxValue), ("C", 102));
        var e = Assert.Throws<ArgumentException>(() => table.GetRandom(() => 0));
        Assert.Equal("The sum of odds must be 100. Now is 4294967396", e.Message);
    }

    [Fact]
    public void Negative_odds_are_refused_naming_the_key()
    {
        // These add up to 100, so the sum check alone would accept them.
        var table = Table(("A", 150), ("B", -50));
        var e = Assert.Throws<ArgumentException>(() => table.GetRandom(() => 0));
        Assert.Contains("'B'", e.Message);
    }

    [Fact]
    public void The_worlds_source_draws_0_to_100_inclusive()
    {
        var table = Table(("A", 50), ("B", 50));
        var random = new WorldRandom(7);
        // Equal seeds keep both sources in step only while each pick makes exactly one Range(0,
        // 101) draw.
        var twin = new WorldRandom(7);

        for (int i = 0; i < 500; i++)
        {
            int r = twin.Range(0, 101);
            Assert.Equal(r < 50 ? "A" : "B", table.GetRandom(random));
        }
    }

    [Fact]
    public void Over_many_draws_each_key_comes_out_with_its_odds_over_101()
    {
        var table = Table(("A", 50), ("B", 50));
        var random = new WorldRandom(3);
        // The expected count is whole: 101,000 * 50 / 101 = 50,000. Its standard deviation is
        // about 159, so a margin of 1,000 leaves ample room for chance.
        const int draws = 101_000;
        int a = 0;
        for (int i = 0; i < draws; i++) if (table.GetRandom(random) == "A") a++;

        Assert.InRange(a, 50_000 - 1_000, 50_000 + 1_000); // 50/101 of the draws
    }
}
