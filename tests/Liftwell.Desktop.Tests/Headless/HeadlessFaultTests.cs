using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Scene;
using Liftwell.Game.Headless;
using Liftwell.Game.Level;

namespace Liftwell.Desktop.Tests.Headless;

/// <summary>
/// A headless run hit by an error nobody expected: it says in one line what failed, saves when the world is
/// still whole, and exits with 1 instead of crashing.
/// </summary>
public class HeadlessFaultTests
{
    public enum Fault { BadLevelData, BrokenBuild, AfterAFrame, InsideAFrame }

    // A save the game reads (the run starts with 7 in the wallet), so keeping it is keeping a real game.
    private const string OldSave = "{\"wallet:Cash\": {\"Count\": 7}}";

    [Theory]
    [InlineData(Fault.BadLevelData, "the gym could not be built: Level data error in 'Bench 2': it has no seats", false)]
    [InlineData(Fault.BrokenBuild, "the gym could not be built: NullReferenceException: no bench", false)]
    [InlineData(Fault.AfterAFrame, "the run stopped after 30 frames on an unexpected error: InvalidOperationException: the scripted player tripped", true)]
    [InlineData(Fault.InsideAFrame, "the run stopped after 30 frames on an unexpected error: InvalidOperationException: the log broke", false)]
    public void An_unexpected_error_is_one_line_and_exit_1_and_a_sound_world_is_saved(Fault fault, string line, bool saved)
    {
        using var folder = new TempFolder();
        var save = Path.Combine(folder.Path, "save.json");
        File.WriteAllText(save, OldSave);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = HeadlessCommand.Run(new[] { "--headless", "--minutes", "1", "--save-dir", folder.Path, "--quiet" }, output, errors, Inject(fault));

        var text = errors.ToString() + output;
        Assert.True(status == 1, text);
        if (fault is Fault.AfterAFrame or Fault.InsideAFrame) Assert.Contains($"save: loaded 1 record from '{save}'", text);
        Assert.Contains($"liftwell: --headless: {line}", errors.ToString());
        Assert.DoesNotContain("   at ", text); // no stack trace
        if (saved)
        {
            Assert.NotEqual(OldSave, File.ReadAllText(save));
            Assert.Contains("save: Saved ", errors.ToString());
        }
        else
        {
            Assert.Equal(OldSave, File.ReadAllText(save));
            if (fault == Fault.InsideAFrame) Assert.Contains($"the last save ('{save}') is left as it was", errors.ToString());
        }
    }

    private static HeadlessCommand.Hooks Inject(Fault fault) => fault switch
    {
        Fault.BadLevelData => new() { Start = _ => throw new LevelDataException("Bench 2", "it has no seats") },
        Fault.BrokenBuild => new() { Start = _ => throw new NullReferenceException("no bench") },
        Fault.AfterAFrame => new()
        {
            AfterFrame = (_, frame) => { if (frame == 30) throw new InvalidOperationException("the scripted player tripped"); },
        },
        // The engine reports a failing update through the log; a log that then fails itself escapes the frame.
        _ => new()
        {
            AfterFrame = (session, frame) =>
            {
                if (frame == 30) BrokenLog.Break<FailingUpdate>(session.World, "Faulty", "update failed");
            },
        },
    };

    private sealed class FailingUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }
}
