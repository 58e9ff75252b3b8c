using Liftwell.Engine.Injection;

/// <summary>
/// Feeds the "Speed" animation parameter from how far the character moved during the last frame,
/// whatever moved it: its own mover, a carrier holding it, a machine it lies on.
/// </summary>
public class Character : Behaviour
{
#pragma warning disable CS0649 // set by the injector
    [Inject] private CharacterView? animator;
#pragma warning restore CS0649
    private Vector3 prevFramePosition;
    // The value last given and the body it went to: a character standing still (seated, working out)
    // gives its body nothing new frame after frame. Nothing else writes "Speed".
    private float sentValue = float.NaN;
    private CharacterView? sentTo;

    /// <summary>The frame time the animation setup's thresholds of "Speed" were made for.</summary>
    public const float ReferenceFrameTime = 1f / 60f;

    protected override void Start() => prevFramePosition = Transform.Position;

    // A character switched on again (a reused client, its body rewound) starts counting from where it now
    // stands, and gives its body the value again.
    protected override void OnEnable()
    {
        prevFramePosition = Transform.Position;
        sentValue = float.NaN;
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var delta = prevFramePosition - position;
        float dt = World.Time.DeltaTime;
        // The animation setup reads 4·v²/60: the squared step 4·|Δ|²/dt at 60 frames a second, kept to that
        // scale at any frame rate, or a slow machine would show walking clients running and a fast one sliding.
        float value = dt > 0f ? delta.LengthSquared() / (dt * dt) * (4f * ReferenceFrameTime) : 0f;
        prevFramePosition = position;
        var body = animator is CharacterViewProvider provider ? provider.CurrentView : animator;
        if (value == sentValue && ReferenceEquals(body, sentTo)) return;
        animator?.SetFloat("Speed", value);
        sentValue = value;
        sentTo = body;
    }
}
