// Headless benchmark harness: `dotnet run -c Release --project bench/Liftwell.Bench -- <name> [options]`.
// Each benchmark is one entry below; add yours to the table.

var benchmarks = new Dictionary<string, (string Description, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    // Each entry pairs the text shown in the listing with a method that takes the remaining
    // arguments and returns the exit code. Keys ignore case, so "Core" finds this one. A repeated
    // key, even in different case, would silently replace the earlier entry rather than throw.
    ["core"] = ("frame loop: cost per idle behaviour update and bytes per frame (10,000 behaviours, plus scaling)", Liftwell.Bench.Core.CoreBenchmark.Run),
    ["timing"] = ("routines, frame-loop tasks and tweens: cost per step and bytes per frame", Liftwell.Bench.Timing.TimingBenchmark.Run),
    ["animation"] = ("300 animated characters in every state: time and bytes per frame", Liftwell.Bench.Animation.AnimationBenchmark.Run),
    ["economy"] = ("2,000 cash notes on the floor, collectors pulling them in and machines throwing them back: time and bytes per frame", Liftwell.Bench.Economy.EconomyBenchmark.Run),
    ["navigation"] = ("200 agents wandering a furnished 30 x 30 m floor: time and bytes per frame, search and bake cost", Liftwell.Bench.Navigation.NavigationBenchmark.Run),
    ["staff"] = ("30 hired trainers, 50 machines, 300 clients: searching and working, time and bytes per frame", Liftwell.Bench.Ai.StaffBenchmark.Run),
    ["hud"] = ("coins, followers and experience counters at rest and with rewards streaming in: time and bytes per frame and per reward", Liftwell.Bench.Hud.HudBenchmark.Run),
    ["physics"] = ("trigger pass, queries and controller moves with 500 static and 2k-32k moving colliders", Liftwell.Bench.Physics.PhysicsBenchmark.Run),
    ["gym-profile"] = ("the standard gym fully bought with 5 trainers: time and bytes per frame by phase and by behaviour type", Liftwell.Bench.WorkingLoop.GymProfileBenchmark.Run),
    ["gym"] = ("the standard gym fully bought with 5 trainers running itself: time and bytes per frame (goal 0 in frames that create nothing)", Liftwell.Bench.Gym.GymBenchmark.Run),
    ["gym-scaled"] = ("the standard gym repeated 1, 4 and 16 times side by side: frame cost per copy (goal: grows at most 1.5x)", Liftwell.Bench.Gym.GymScaledBenchmark.Run),
    ["soak"] = ("4 hours of game time, full gym, 10 trainers, scripted player: invariants, errors and a flat heap", Liftwell.Bench.Gym.SoakBenchmark.Run),
    ["headless-speed"] = ("headless play of the standard gym by the scripted player: speed vs real time (goal 1000x), frame time, bytes", Liftwell.Bench.Gym.HeadlessSpeedBenchmark.Run),
    ["loop"] = ("working loop: 5 full gyms (50 machines), 300 clients, 2,000 notes, players walking: time and bytes per frame", Liftwell.Bench.WorkingLoop.WorkingLoopBenchmark.Run),
    ["loop-staff"] = ("working loop run by 30 hired trainers in 5 full gyms, 300 clients, 2,000 notes: time and bytes per frame", Liftwell.Bench.WorkingLoop.StaffLoopBenchmark.Run),
};

// The length test must come first, since args[0] does not exist on an empty command line. The
// branch returns, so chosen is set for all the code below it.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark:" : $"Unknown benchmark '{args[0]}'. Known benchmarks:");
    foreach (var (name, entry) in benchmarks) Console.Error.WriteLine($"  {name,-12} {entry.Description}");
    // Kept apart from 1, which a benchmark returns when it misses its goal, and from 64 for a bad
    // option.
    return 2;
}
// Declared outside the try because the check on logged errors below still has to read and change
// it.
int code;
try
{
    // Drops the benchmark's name. When nothing follows it the array is empty and the options take
    // their defaults.
    code = chosen.Run(args[1..]);
}
catch (Liftwell.Bench.Core.BenchOptionException e)
{
    // Only option errors are caught here; any other exception ends the process with its stack
    // trace.
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    // Leaves before the logged-error check, as a refused option gives no result to judge.
    return 64;
}
// A benchmark whose worlds logged errors measured a broken game, whatever its own verdict.
if (Liftwell.Bench.Core.LoggedErrors.Report() > 0 && code == 0) code = 1;
// Logged errors only turn a 0 into 1; a failure code from the benchmark itself passes through
// unchanged. Report is the left operand above, so it runs in both cases.
return code;
