using System.Numerics;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// The working loop run by hired staff: the five full gyms of the loop benchmark (50 machines) with 30
/// hired trainers (five hired through each copy's hiring point, one more made there), 300 clients and
/// 2,000 notes on the ground; the players walk a round past every machine, collecting the cash the
/// machines pay. Reports time and bytes per frame, over all frames and over the frames that created
/// nothing (clients, items and new bodies are made from templates). Goal: 0 bytes in those frames.
/// Options as for <c>loop</c>, plus --trainers N per copy (6).
/// </summary>
public static class StaffLoopBenchmark
{
    /// <summary>The players' round, in a copy's frame: past every machine of the hall and both rooms, away from providers and the hiring point.</summary>
    internal static readonly Vector3[] Round =
    {
        new(0, 0, 8.2f), new(-5.5f, 0, 10f), new(-8.5f, 0, 10f), new(-7f, 0, 8.2f), new(-1.1f, 0, 12.2f), new(0, 0, 16f),
        new(0, 0, 21.5f), new(-3.5f, 0, 24f), new(0, 0, 24f), new(3.5f, 0, 24f), new(0, 0, 21.5f), new(0, 0, 16f),
        new(4.3f, 0, 10.2f), new(5.5f, 0, 8.6f), new(7.3f, 0, 10.2f), new(8.5f, 0, 8.6f), new(10.5f, 0, 10f), new(13.2f, 0, 10f),
        new(14.2f, 0, 7.5f), new(14.2f, 0, 12.5f), new(13.2f, 0, 10f), new(10.5f, 0, 10f), new(8.5f, 0, 8.4f), new(4f, 0, 8.2f),
    };

    public static int Run(string[] args)
    {
        var o = new LoopOptions(args, quietGoal: true);
        int perCopy = TrainersOption(args, 6);
        // The hiring point hires at most its five listed trainers; the rest are made there directly.
        int hired = Math.Min(perCopy, Liftwell.Game.Level.StaffBuilder.TrainerPrices.Length);
        var scene = LoopScene.Build(o.Seed, o.Copies, hired, perCopy - hired, o.Clients, o.Notes, Round);
        return LoopRun.Report("loop-staff", scene, o);
    }

    private static int TrainersOption(string[] args, int fallback)
    {
        int i = Array.IndexOf(args, "--trainers");
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n < 0) throw new ArgumentException("Option --trainers needs a whole number of at least 0.");
        return n;
    }
}
