/// <summary>
/// A double door: both leaves turn open when a character walking toward it touches it (through its
/// <see cref="AI.DoorOpener"/>), and turn back <see cref="time"/> seconds after the last touch. Both leaves
/// open to the same local yaw of 90 degrees.
/// </summary>
public class Door : Behaviour
{
    private const float OpenYaw = 90f;
    private const float TurnDuration = 0.5f;

    [SceneField] internal Transform? rightPart;
    [SceneField] internal Transform? leftPart;
    /// <summary>How long the door stays open after the last touch, in seconds.</summary>
    [SceneField] internal float time = 0.3f;
    // Game time is kept in doubles: a float of it loses a frame after a week of play and the whole 0.3 s after a year.
    private double closeTime;
    private bool isOpen;
    private Vector3 defaultRight, defaultLeft;
    private Vector3 openRight, openLeft;

    /// <summary>Whether the door is open or opening.</summary>
    public bool IsOpen => isOpen;

    protected override void Awake()
    {
        defaultRight = RightPart.LocalEulerAngles;
        defaultLeft = LeftPart.LocalEulerAngles;
        openRight = defaultRight with { Y = OpenYaw };
        openLeft = defaultLeft with { Y = OpenYaw };
    }

    /// <summary>A touch: keeps the door open for another <see cref="time"/> seconds, opening it if closed.</summary>
    public void Hit()
    {
        closeTime = World.Time.Time + time;
        if (!isOpen) Open();
    }

    protected override void Update()
    {
        if (isOpen && World.Time.Time >= closeTime) Close();
    }

    private void Open()
    {
        TurnLeaves(openRight, openLeft);
        isOpen = true;
    }

    private void Close()
    {
        TurnLeaves(defaultRight, defaultLeft);
        isOpen = false;
    }

    /// <summary>Stops the leaves where they stand and turns them to the given local angles along the shortest path.</summary>
    private void TurnLeaves(Vector3 right, Vector3 left)
    {
        var r = RightPart;
        var l = LeftPart;
        World.Tweens.Kill(r, complete: false);
        World.Tweens.Kill(l, complete: false);
        r.TweenLocalRotation(Rotations.FromEulerDegrees(right), TurnDuration);
        l.TweenLocalRotation(Rotations.FromEulerDegrees(left), TurnDuration);
    }

    private Transform RightPart => rightPart ?? throw new InvalidOperationException($"Door '{Name}' has no right leaf.");
    private Transform LeftPart => leftPart ?? throw new InvalidOperationException($"Door '{Name}' has no left leaf.");
}
