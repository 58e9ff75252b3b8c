using Liftwell.Game.Headless;
using Xunit.Abstractions;

namespace Liftwell.Game.Tests.Headless;

/// <summary>
/// Long play: the full gym with 10 trainers and the scripted player. The 4-hour soak runs in Release as its own
/// CI step (<c>bench soak</c>); this one plays 25 minutes inside the test run, with the same checks.
/// </summary>
public class SoakTests
{
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Twenty_five_minutes_with_ten_trainers_keep_every_invariant_log_no_error_and_a_flat_heap()
    {
        var options = new HeadlessOptions { Minutes = 25, FullGym = true, Trainers = 10, ProgressEverySeconds = 0 };
        var report = SoakRun.Run(options, warmupMinutes: 8, sampleEveryMinutes: 1.5);
        foreach (var line in report.Lines()) output.WriteLine(line);

        Assert.Equal("held", report.Summary.Invariants);
        Assert.Equal(0, report.Summary.ErrorsLogged);
        Assert.True(report.MemoryFlat, $"heap grew from {report.EarlyBytes} to {report.LateBytes} bytes");
        Assert.Equal(10, report.Summary.TrainersHired);
        Assert.True(report.Summary.ClientsServed > 700, $"only {report.Summary.ClientsServed} clients served");
    }

    [Fact]
    public void A_soak_too_short_to_sample_the_heap_three_times_fails_saying_so_rather_than_growing()
    {
        var options = new HeadlessOptions { Minutes = 0.5, ProgressEverySeconds = 0 };
        var report = SoakRun.Run(options, warmupMinutes: 0.2, sampleEveryMinutes: 0.2);

        Assert.False(report.Passed);
        Assert.Contains("memory: not judged: 2 heap sample(s), a soak needs 3 (play longer or sample more often)", report.Lines());
    }
}
