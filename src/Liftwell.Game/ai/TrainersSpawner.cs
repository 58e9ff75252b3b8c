using Liftwell.Engine.Saving;

/// <summary>
/// The hiring point. Walking into it opens the hiring window; hiring takes the trainer's price from the
/// wallet and creates the trainer here, working under the collective brain. The number of hired trainers
/// is saved, and the hired trainers are created again when the hiring point starts.
/// </summary>
public class TrainersSpawner : Behaviour, ISaveable
{
    /// <summary>The template of a hired trainer: a carrier, a mover and an <see cref="AI.AI"/> controller.</summary>
    [SceneField] internal Trainer? trainerTemplate;

    /// <summary>Handed to every trainer created here.</summary>
    [SceneField] internal AI.CollectiveBrain? brain;

    /// <summary>The hireable trainers, in display and unlocking order.</summary>
    public TrainerData[] TrainerData = Array.Empty<TrainerData>();

    /// <summary>The saved record.</summary>
    public State state = new();

    /// <summary>The hiring point's saved record.</summary>
    [Serializable]
    public class State
    {
        /// <summary>The number of hired trainers.</summary>
        public int BoughtCount;
    }

    /// <summary>Creates one trainer at the hiring point, unrotated, and hands it the brain.</summary>
    public void SpawnTrainer() => throw new NotImplementedException();

    /// <summary>Hires entry <paramref name="index"/>: marks it, counts the hired ones, creates the trainer and takes the price.</summary>
    public void Buy(int index) => throw new NotImplementedException();

    /// <summary>The record as <c>{"BoughtCount":N}</c>.</summary>
    public string OnSave() => JsonRecord.Save(state);

    /// <summary>Takes the saved record and marks exactly the first <c>BoughtCount</c> entries hired.</summary>
    public void OnLoad(string data) => throw new NotImplementedException();

    public bool OnSaveCondition() => true;
}
