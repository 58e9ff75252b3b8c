using Liftwell.Engine.Saving;

/// <summary>
/// The player's wallet: one whole balance for the scene, reached through <c>Cash.Instance(world)</c>.
/// Collected notes add to it, purchase zones and hiring take from it. The HUD label does not jump to a
/// new balance but counts toward it; only the balance itself is saved.
/// </summary>
public class Cash : SceneSingleton<Cash>, ISaveable
{
    /// <summary>The HUD text that shows the balance.</summary>
    [SceneField] internal TextLabel? label;

    /// <summary>Counting speed of the label, in cash units per second.</summary>
    [SceneField] internal float speed;

    // The value the label shows before rounding up; never saved. A double, so that every balance an
    // int holds is shown exactly and a small change far up the scale still moves it.
    private double currentCount;

    /// <summary>The saved record; as laid out in the level it holds the starting balance of a new game.</summary>
    [SceneField] internal State state = new();


    /// <summary>The wallet's saved record.</summary>
    [Serializable]
    public class State
    {
        /// <summary>The balance.</summary>
        public int Count;
    }

    /// <summary>
    /// The largest balance a saved record may hold: half the integer range, so adding never overflows. It lies
    /// above <see cref="MaxStartingBalance"/>, since a game that starts there earns on from it and saves what it earned.
    /// </summary>
    public const int MaxBalance = int.MaxValue / 2;

    /// <summary>The largest balance a new game may be given: far beyond any game.</summary>
    public const int MaxStartingBalance = 1_000_000_000;

    /// <summary>The true balance (never the label's running value).</summary>
    public int Count => state.Count;

    /// <summary>The label's running value before rounding.</summary>
    internal double CurrentCount => currentCount;

    /// <summary>
    /// Adds <paramref name="count"/> to the balance; a negative value takes it away. There is no check:
    /// every caller that takes cash looks at <see cref="Count"/> first.
    /// </summary>
    public void Add(int count) => state.Count += count;

    protected override void Awake()
    {
        base.Awake();
        if (!CountsUp)
            World.Log.Warning($"Wallet '{Name}' has a label counting speed of {speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}: give it a speed above 0. Its label shows the balance at once.");
    }

    protected override void Update() => UpdateLabel();

    // A speed of 0 would freeze the label, a negative one run it away from the balance, and NaN fail every frame.
    private bool CountsUp => speed > 0f;

    /// <summary>Moves the label's running value toward the balance and shows it rounded up.</summary>
    private void UpdateLabel()
    {
        double target = state.Count;
        double gap = Math.Abs(target - currentCount);
        // Far from the balance the label runs a hundred times faster; the last two seconds' worth at normal speed.
        double factor = gap > 2.0 * speed ? 100.0 : 1.0;
        currentCount = CountsUp ? MoveTowards(currentCount, target, (double)World.Time.DeltaTime * speed * factor) : target;
        ShowValue((int)Math.Ceiling(currentCount));
    }

    private void ShowValue(int value)
    {
        if (!label.IsAlive()) return;
        label.SetNumber(value);
    }

    private static double MoveTowards(double current, double target, double maxDelta)
    {
        double delta = target - current;
        if (Math.Abs(delta) <= maxDelta) return target;
        return current + Math.Sign(delta) * maxDelta;
    }

    /// <summary>The record as <c>{"Count":N}</c>.</summary>
    public string OnSave() => JsonRecord.Save(state);

    /// <summary>Takes the saved balance and shows it at once, without counting up to it.</summary>
    public void OnLoad(string data)
    {
        state = JsonRecord.Load<State>(data);
        // No game reaches a negative or an overflowing balance: a record that holds one was damaged or edited.
        int saved = state.Count;
        state.Count = Math.Clamp(saved, 0, MaxBalance);
        if (state.Count != saved)
            World.Saves.NoteRepaired(this, $"Wallet '{Name}': the saved balance {saved} is out of range (0 to {MaxBalance}); it starts at {state.Count}");
        currentCount = state.Count;
        UpdateLabel();
    }

    /// <summary>The wallet is saved at every save.</summary>
    public bool OnSaveCondition() => true;
}
