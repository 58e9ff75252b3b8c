/*
 * Pins down the list helpers: shuffling, adding without duplicates and swapping. The shuffle tests
 * compare against a second WorldRandom with the same seed, so they fix how many numbers are drawn
 * as well as the resulting order.
 */
using Liftwell.Engine.Randomness;

namespace Liftwell.Game.Tests.Utils;

public sealed class CollectionExtensionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_an_empty_or_single_item_list_draws_nothing(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        var random = new WorldRandom(5);
        var twin = new WorldRandom(5);

        list.Shuffle(random);

        Assert.Equal(Enumerable.Range(0, count), list);
        // Both generators give the same next number only if Shuffle drew nothing from the first
        // one.
        Assert.Equal(twin.NextUInt(), random.NextUInt());
    }

    [Fact]
    public void Shuffle_swaps_from_the_end_with_one_draw_per_position()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd', 'e' };
        var expected = list.ToArray();
        var twin = new WorldRandom(11);
        for (int n = expected.Length; n > 1;)
        {
            // The same steps the shuffle must take. With five items the draws are from 0 to 4,
            // then 0 to 3, 0 to 2 and 0 to 1, and each picked item goes to the last open place.
            // Another draw order would change every seeded result.
            int k = twin.Range(0, n);
            n--;
            (expected[k], expected[n]) = (expected[n], expected[k]);
        }

        list.Shuffle(new WorldRandom(11));

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Every_order_of_three_items_is_about_equally_likely()
    {
        var random = new WorldRandom(2);
        var counts = new Dictionary<string, int>();
        var list = new List<int>(3);
        for (int i = 0; i < 60_000; i++)
        {
            list.Clear();
            list.Add(1); list.Add(2); list.Add(3);
            list.Shuffle(random);
            var key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // 60,000 shuffles over six orders give about 10,000 each. The margin of 600 is over six
        // standard deviations, and the fixed seed makes the result repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 9_400, 10_600));
    }

    [Fact]
    public void AddExclusive_adds_only_what_is_not_there_yet()
    {
        var list = new List<string> { "water", "protein" };

        Assert.False(list.AddExclusive("water"));
        Assert.Equal(new[] { "water", "protein" }, list);
        Assert.True(list.AddExclusive("belt"));
        Assert.Equal(new[] { "water", "protein", "belt" }, list);
    }

    /// <summary>
    /// The 2 and 1 are already in the list, and the second 3 repeats one just added, so only 3, 4
    /// and 5 are appended.
    /// </summary>
    [Fact]
    public void AddRangeExclusive_adds_each_new_element_once_in_order()
    {
        var list = new List<int> { 1, 2 };

        list.AddRangeExclusive(new[] { 3, 2, 4, 3, 1, 5 });

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list);
    }

    [Theory]
    [InlineData(0, 2, "cba")]
    [InlineData(2, 0, "cba")]
    [InlineData(0, 1, "bac")]
    [InlineData(1, 1, "abc")]
    public void Swap_exchanges_two_items(int a, int b, string expected)
    {
        var list = new List<char> { 'a', 'b', 'c' };
        list.Swap(a, b);
        Assert.Equal(expected, new string(list.ToArray()));
    }

    [Fact]
    public void Swap_outside_the_list_fails_with_the_lists_range_error()
    {
        var list = new List<int> { 1, 2 };
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 2));
        // The bad index must be noticed before the first item is written, or the list would be
        // left half swapped.
        Assert.Equal(new[] { 1, 2 }, list);
    }
}
