using System.Numerics;
using Liftwell.Game.Level;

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
    /// <summary>
    /// The players' round, in a copy's frame: through or beside every machine of the hall and both rooms (close
    /// enough to pull in all the notes each one throws), round the solid benches, away from the item providers
    /// and the hiring point.
    /// </summary>
    internal static Vector3[] Round()
    {
        var front = new Vector3(0, 0, 8.2f);
        var yogaDoor = new Vector3(GymLayout.YogaDoorX, 0, GymLayout.HallMax.Y + 1.5f);
        var hallNorth = new Vector3(GymLayout.YogaDoorX, 0, 16f);
        var boxingZone = GymLayout.BoxingZone;
        var boxingDoor = new Vector3(GymLayout.HallMax.X + 1.2f, 0, GymLayout.BoxingDoorZ);
        var westOf = new Vector3(-1.2f, 0, 0.2f);   // beside a dumbbell bench, whose middle is solid
        var southOf = new Vector3(0, 0, -1.4f);     // round the front of one
        var bagSide = new Vector3(-1.3f, 0, 0);     // beside a punching bag, by its seat
        var m = GymLayout.YogaMats;
        return new[]
        {
            front, GymLayout.Treadmill1, GymLayout.Treadmill2, new Vector3(-7f, 0, 8.2f), GymLayout.ExerciseBike + new Vector3(-1.1f, 0, -0.3f),
            hallNorth, yogaDoor, m[0], m[1], m[2], yogaDoor, hallNorth,
            GymLayout.DumbbellBench1 + westOf, GymLayout.DumbbellBench1 + southOf, GymLayout.DumbbellBench2 + westOf, GymLayout.DumbbellBench2 + southOf,
            boxingZone, boxingDoor, GymLayout.PunchingBag1 + bagSide, GymLayout.PunchingBag2 + bagSide, boxingDoor, boxingZone,
            GymLayout.DumbbellBench2 + southOf + new Vector3(0, 0, -0.2f), new Vector3(4f, 0, 8.2f),
        };
    }

    public static int Run(string[] args)
    {
        var o = new LoopOptions(args, quietGoal: true);
        int perCopy = TrainersOption(args, 6);
        // The hiring point hires at most its five listed trainers; the rest are made there directly.
        int hired = Math.Min(perCopy, StaffBuilder.TrainerPrices.Length);
        var scene = LoopScene.Build(o.Seed, o.Copies, hired, perCopy - hired, o.Clients, o.Notes, Round());
        return LoopRun.Report("loop-staff", scene, o);
    }

    private static int TrainersOption(string[] args, int fallback)
    {
        int i = Array.IndexOf(args, "--trainers");
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n < 0) throw new Liftwell.Bench.Core.BenchOptionException("Option --trainers needs a whole number of at least 0.");
        return n;
    }
}
