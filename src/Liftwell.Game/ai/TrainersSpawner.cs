using Liftwell.Engine.Saving;

/// <summary>
/// The hiring point. Walking into it opens the hiring window; hiring takes the trainer's price from the
/// wallet and creates the trainer here, working under the collective brain. The number of hired trainers
/// is saved, and the hired trainers are created again when the hiring point starts.
/// <para>The saved record arrives before the hiring point is created, so the entries it marks hired are the
/// ones the start creates; a record loaded after the start marks entries but creates no trainers.</para>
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

    protected override void Start()
    {
        for (int i = 0; i < TrainerData.Length; i++)
            if (TrainerData[i] is { IsBought: true }) SpawnTrainer();
    }

    /// <summary>Creates one trainer at the hiring point, unrotated, and hands it the brain.</summary>
    public void SpawnTrainer()
    {
        var copy = World.Instantiate(CheckedTemplate(), Transform.Position, Quaternion.Identity);
        var controller = copy.GetComponent<AI.AI>() ?? copy.GetComponentInChildren<AI.AI>(includeInactive: true)!;
        controller.brain = brain;
    }

    /// <summary>
    /// Hires entry <paramref name="index"/>: marks it, counts the hired ones, creates the trainer and takes
    /// the price. An entry already hired, or one the wallet cannot pay for, is refused with a warning and
    /// changes nothing, so no trainer is made twice and the wallet never pays more than it holds.
    /// </summary>
    public void Buy(int index)
    {
        if ((uint)index >= (uint)TrainerData.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Hiring point '{Name}' has {TrainerData.Length} trainers to hire.");
        var entry = TrainerData[index] ?? throw new InvalidOperationException($"Hiring point '{Name}' has no trainer at entry {index}.");
        if (entry.IsBought)
        {
            World.Log.Warning($"Hiring point '{Name}': trainer {index + 1} is already hired.");
            return;
        }
        var wallet = Cash.Instance(World);
        if (wallet.Count < entry.Price)
        {
            World.Log.Warning($"Hiring point '{Name}': trainer {index + 1} costs {entry.Price}, the wallet holds {wallet.Count}.");
            return;
        }
        // Checked before anything changes: a hire that cannot create its trainer must not be paid or counted.
        CheckedTemplate();

        entry.IsBought = true;
        state.BoughtCount = CountBought();
        SpawnTrainer();
        wallet.Add(-entry.Price);
    }

    /// <summary>The record as <c>{"BoughtCount":N}</c>.</summary>
    public string OnSave() => JsonRecord.Save(state);

    /// <summary>Takes the saved record and marks exactly the first <c>BoughtCount</c> entries hired.</summary>
    public void OnLoad(string data)
    {
        state = JsonRecord.Load<State>(data);
        // More hired than the hiring point lists, or fewer than none, is a damaged record: keep what can be.
        int saved = state.BoughtCount;
        state.BoughtCount = Math.Clamp(saved, 0, TrainerData.Length);
        if (state.BoughtCount != saved)
            World.Saves.NoteRepaired(this, $"Hiring point '{Name}': the saved number of hired trainers {saved} is out of range (0 to {TrainerData.Length}); {state.BoughtCount} are hired");
        for (int i = 0; i < TrainerData.Length; i++)
            if (TrainerData[i] is { } entry) entry.IsBought = i < state.BoughtCount;
    }

    public bool OnSaveCondition() => true;

    private int CountBought()
    {
        int count = 0;
        for (int i = 0; i < TrainerData.Length; i++)
            if (TrainerData[i] is { IsBought: true }) count++;
        return count;
    }

    /// <summary>The trainer template, checked to carry a controller; a template without one is a fault of the level.</summary>
    private Trainer CheckedTemplate()
    {
        var template = trainerTemplate.IsAlive() ? trainerTemplate
            : throw new InvalidOperationException($"Hiring point '{Name}' has no trainer template.");
        var controller = template.GetComponent<AI.AI>() ?? template.GameObject.GetComponentInChildren<AI.AI>(includeInactive: true);
        if (controller is null)
            throw new InvalidOperationException($"Trainer template '{template.Name}' of hiring point '{Name}' has no trainer AI.");
        return template;
    }
}
