/*
 * Runs a small headless session with two trainers and compares the survey's count with trainers
 * added, disabled and destroyed. The first Look counts at once; later changes need a full round of
 * looks, so LookTwoSeconds follows each change.
 */
using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

public class FloorSurveyTests
{
    // The survey looks for trainers every eighth look (two seconds of quarter-second looks).
    private static void LookTwoSeconds(FloorSurvey survey)
    {
        // Eight looks in a row include one recount wherever in its cycle the survey stands.
        for (int i = 0; i < 8; i++) survey.Look();
    }

    [Fact]
    public void The_trainer_count_follows_trainers_hired_switched_off_and_removed_after_the_survey_began()
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 1, FullGym = true, Trainers = 2, ScriptedPlayer = false, ProgressEverySeconds = 0 });
        var world = session.World;
        world.Step(HeadlessSession.FrameSeconds, 2);
        var survey = new FloorSurvey(session.Play);
        survey.Look();
        Assert.Equal(2, survey.HiredTrainers);

        session.Play.Hiring!.SpawnTrainer();
        world.Step(HeadlessSession.FrameSeconds);
        LookTwoSeconds(survey);
        Assert.Equal(3, survey.HiredTrainers);

        var trainers = new List<AI.AI>();
        world.FindAll(trainers);
        trainers[0].Enabled = false;
        world.Destroy(trainers[1].GameObject);
        world.Step(HeadlessSession.FrameSeconds);
        LookTwoSeconds(survey);
        // Of three trainers one is disabled and one destroyed, which leaves one.
        Assert.Equal(1, survey.HiredTrainers);

        trainers[0].Enabled = true;
        LookTwoSeconds(survey);
        Assert.Equal(2, survey.HiredTrainers);
    }
}
