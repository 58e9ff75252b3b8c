using System.Globalization;

namespace Liftwell.Game.Headless;

/// <summary>
/// A long headless run that watches memory as well: after a warm-up, the managed heap (after a full
/// collection) is sampled at fixed game intervals, and the run fails when the later samples have grown
/// beyond noise over the early ones, besides any logged error or broken invariant.
/// </summary>
public static class SoakRun
{
    /// <summary>Growth allowed between the first and the last third of the samples: this share of the heap, or at least <see cref="NoiseBytes"/>.</summary>
    public const double NoiseShare = 0.10;
    public const long NoiseBytes = 1 << 20;

    /// <summary>Fewest samples that give an early and a late third to compare.</summary>
    public const int MinSamples = 3;

    public sealed class Report
    {
        public HeadlessSummary Summary = null!;
        public readonly List<(double minute, long bytes)> Heap = new();
        public long EarlyBytes, LateBytes;
        /// <summary>Growth from the early to the late samples that still counts as flat.</summary>
        public long AllowedGrowthBytes;
        public bool MemoryFlat;
        public bool Passed => Summary.Passed && MemoryFlat;

        /// <summary>Too short a run to tell flat from growing: it fails, saying so rather than "growing".</summary>
        public bool TooFewSamples => Heap.Count < MinSamples;

        public IEnumerable<string> Lines()
        {
            foreach (var line in Summary.Lines()) yield return line;
            var c = CultureInfo.InvariantCulture;
            yield return string.Format(c, "heap samples mb: {0}", string.Join(" ", Heap.ConvertAll(h => (h.bytes / 1048576.0).ToString("0.00", c))));
            yield return string.Format(c, "heap early mb: {0:0.00}", EarlyBytes / 1048576.0);
            yield return string.Format(c, "heap late mb: {0:0.00}", LateBytes / 1048576.0);
            yield return "memory: " + (MemoryFlat ? "flat" : TooFewSamples ? $"not judged: {Heap.Count} heap sample(s), a soak needs {MinSamples} (play longer or sample more often)" : "growing");
        }
    }

    /// <param name="warmupMinutes">Game minutes before the first memory sample (pools and caches fill up meanwhile).</param>
    /// <param name="sampleEveryMinutes">Game minutes between two samples.</param>
    public static Report Run(HeadlessOptions options, double warmupMinutes, double sampleEveryMinutes, Action<string>? progress = null)
    {
        var session = HeadlessSession.Start(options);
        var report = new Report();
        long warmupFrame = (long)(warmupMinutes * 60 * HeadlessOptions.FramesPerSecond);
        long every = Math.Max(1, (long)(sampleEveryMinutes * 60 * HeadlessOptions.FramesPerSecond));
        report.Summary = HeadlessRunner.Run(session, progress, frame =>
        {
            if (frame < warmupFrame || (frame - warmupFrame) % every != 0) return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            report.Heap.Add((frame / 3600.0, GC.GetTotalMemory(forceFullCollection: true)));
        });
        int third = Math.Max(1, report.Heap.Count / 3);
        report.EarlyBytes = Average(report.Heap, 0, third);
        report.LateBytes = Average(report.Heap, report.Heap.Count - third, third);
        report.AllowedGrowthBytes = Math.Max(NoiseBytes, (long)(report.EarlyBytes * NoiseShare));
        report.MemoryFlat = report.Heap.Count >= MinSamples && report.LateBytes - report.EarlyBytes <= report.AllowedGrowthBytes;
        return report;
    }

    private static long Average(List<(double minute, long bytes)> samples, int from, int count)
    {
        if (count <= 0 || samples.Count == 0) return 0;
        long sum = 0;
        for (int i = from; i < from + count; i++) sum += samples[i].bytes;
        return sum / count;
    }
}
