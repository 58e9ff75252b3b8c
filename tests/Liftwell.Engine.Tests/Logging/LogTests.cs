/*
 * Checks the log's limit on kept lines: older entries give way to newer ones, while the counters
 * go on counting.
 */
using Liftwell.Engine.Logging;

namespace Liftwell.Engine.Tests.Logging;

public class LogTests
{
    // Lines are written "1", "2", ...; the limit is set after the first lines and before the rest.
    [Theory]
    [InlineData(0, 0, 3, "")]
    [InlineData(1000, 0, 3, "1 2 3")]
    [InlineData(2, 0, 5, "4 5")]
    [InlineData(2, 5, 1, "5 6")]
    [InlineData(0, 5, 1, "")]
    public void Kept_lines_never_exceed_the_limit_and_the_newest_are_kept(int limit, int before, int after, string kept)
    {
        var log = new Log();
        int n = 0;
        for (int i = 0; i < before; i++) log.Info((++n).ToString());
        // With limit 2, five lines before and one after, only "5 6" remain. With limit 0 nothing
        // is kept, not even earlier lines.
        log.KeepLimit = limit;
        for (int i = 0; i < after; i++) log.Warning((++n).ToString());

        Assert.Equal(kept, string.Join(" ", log.Entries.Select(e => e.Message)));
        // The counters include lines that are no longer kept.
        Assert.Equal(before, log.InfoCount);
        Assert.Equal(after, log.WarningCount);
    }

    [Fact]
    public void A_negative_limit_is_refused()
    {
        var log = new Log();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => log.KeepLimit = -1);
        Assert.Contains("KeepLimit", e.Message);
        // The refused value must leave the default in force.
        Assert.Equal(1000, log.KeepLimit);
    }
}
