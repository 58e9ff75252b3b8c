using Liftwell.Engine.Saving;
using UI;

/// <summary>
/// The staged guide through the first game. Every frame it looks at the game, points its arrows at what the
/// player should do next, and moves on to the next stage once it sees the step done; it never acts on the
/// game itself. The lessons, stage by stage: 0 take the first girl to the girls' machine, 1 bring it water,
/// 2 take the first boy to the boys' machine, 3 bring it protein, 4 hire a trainer, 5 buy the boxing room,
/// 6 buy the yoga room; 7 and above mean the tutorial is over. At most one stage is passed per frame.
/// <para>Pointers: the world arrow floats 2.5 units above its target; the player arrow, at the player, is
/// turned toward the world arrow's target on the ground; the help arrow shows in the hiring lesson once the
/// wallet holds the price hint. Once the tutorial is over the world and player arrows are hidden. The stage
/// is saved, so a player who quits resumes at the same lesson.</para>
/// </summary>
public partial class Tutorial : Behaviour, ISaveable
{
    /// <summary>The first stage at which the tutorial is over.</summary>
    public const int FinishedStage = 7;

    internal static readonly Vector3 ArrowOffset = new(0f, 2.5f, 0f);

    /// <summary>What the player needs for the first trainer with the hiring point unlocked, and with its zone still to buy.</summary>
    internal const int HintWithHiringPoint = 50;
    internal const int HintWithoutHiringPoint = 70;

    /// <summary>The saved record; as laid out in the level it holds the stage a new game starts at.</summary>
    [SceneField] internal State state = new();
    [SceneField] internal Trainer? player;
    [SceneField] internal ToWorldAttacher? worldArrow;
    [SceneField] internal GameObject? buyHelpArrow;
    [SceneField] internal Transform? playerArrow;
    [SceneField] internal ClientSpawner? girlsSpawner;
    [SceneField] internal Simulator? girlSimulator;
    [SceneField] internal Transform? waterMachine;
    [SceneField] internal ClientSpawner? boysSpawner;
    [SceneField] internal Simulator? boySimulator;
    [SceneField] internal Transform? protein;
    [SceneField] internal TrainersSpawner? trainersSpawn;
    /// <summary>The scene object of the boxing room's purchase zone.</summary>
    [SceneField] internal Transform? boxRoom;
    /// <summary>The scene object of the yoga room's purchase zone.</summary>
    [SceneField] internal Transform? yogaRoom;

    /// <summary>The tutorial's saved record.</summary>
    [Serializable]
    public class State
    {
        /// <summary>The lesson in progress: 0 to 6, or 7 and above once the tutorial is over.</summary>
        public int Stage;
    }

    /// <summary>The lesson in progress.</summary>
    public int Stage => state.Stage;

    /// <summary>The record as <c>{"Stage":N}</c>.</summary>
    public string OnSave() => JsonRecord.Save(state);

    /// <summary>Takes the saved stage (0 when the text has none); the next frame works on it.</summary>
    public void OnLoad(string data)
    {
        state = JsonRecord.Load<State>(data);
        // A loaded stage starts afresh: no workout of its machine has been seen yet.
        workoutSeenInStage = -1;
        // A stage below 0 would match no lesson and leave the tutorial stuck for good (any stage from 7 up
        // means it is over, so those stay as they are).
        if (state.Stage >= 0) return;
        World.Saves.NoteRepaired(this, $"Tutorial '{Name}': the saved stage {state.Stage} is out of range (below 0); it resumes at the first lesson");
        state.Stage = 0;
    }

    public bool OnSaveCondition() => true;

    protected override void Awake()
    {
        var missing = MissingReferences();
        if (missing is null) return;
        // Without them every frame would fail the same way: report once and stay out of the game.
        Enabled = false;
        throw new InvalidOperationException($"Tutorial '{Name}' cannot run: {missing} not set.");
    }

    protected override void Update()
    {
        int stage = state.Stage;
        if (stage >= FinishedStage)
        {
            // The player arrow goes too: left on, it would point at the last lesson's zone for the rest of the game.
            worldArrow!.GameObject.SetActive(false);
            playerArrow!.GameObject.SetActive(false);
            return;
        }
        switch (stage)
        {
            case 0:
                if (!GuideClient(girlsSpawner!, girlSimulator!)) return;
                break;
            case 1:
                GuideItem(girlSimulator!, FreightType.Water, waterMachine!);
                break;
            case 2:
                if (!GuideClient(boysSpawner!, boySimulator!)) return;
                break;
            case 3:
                GuideItem(boySimulator!, FreightType.Protein, protein!);
                break;
            case 4:
                GuideHiring();
                break;
            case 5:
                GuidePurchase(boxRoom!);
                break;
            case 6:
                GuidePurchase(yogaRoom!);
                break;
        }
        TurnPlayerArrow();
    }
}
