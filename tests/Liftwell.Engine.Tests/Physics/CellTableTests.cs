/*
 * Runs CellTable beside a Dictionary through 20000 random operations and expects the same answers
 * from both. An absent key is added, a present one is removed half of the time, and the contents
 * are compared as the run goes on.
 */
using Liftwell.Engine.Physics;

namespace Liftwell.Engine.Tests.Physics;

public class CellTableTests
{
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 300)]
    [InlineData(3, 5000)]
    public void AgreesWithADictionaryThroughRandomAddsAndRemoves(int seed, int keyRange)
    {
        // Few distinct keys in a small table: long probe runs, wrap-around and removals inside runs.
        var rng = new Random(seed);
        var table = new CellTable();
        var reference = new Dictionary<long, int>();
        for (int op = 0; op < 20000; op++)
        {
            // Each base has three neighbouring keys, so a range of 40 gives 120 distinct ones.
            long key = (long)rng.Next(keyRange) * 0x10000 + rng.Next(3);
            if (reference.ContainsKey(key))
            {
                if (rng.Next(2) == 0)
                {
                    Assert.True(table.Remove(key));
                    reference.Remove(key);
                }
            }
            else
            {
                Assert.False(table.Remove(key));
                table.Add(key, op);
                reference.Add(key, op);
            }
            // A full comparison on every 97th operation reports a lost key soon after the removal
            // that lost it.
            if (op % 97 == 0)
                foreach (var (k, v) in reference)
                {
                    Assert.True(table.TryGetValue(k, out int found), $"key {k} lost after {op} operations");
                    Assert.Equal(v, found);
                }
        }
        Assert.Equal(reference.Count, table.Count);
        table.Clear();
        Assert.False(table.TryGetValue(reference.Keys.First(), out _));
    }
}
