using Liftwell.Engine.Injection;

/// <summary>
/// Feeds the "Speed" animation parameter from how far the character moved during the last frame,
/// whatever moved it: its own mover, a carrier holding it, a machine it lies on.
/// </summary>
public class Character : Behaviour
{
    [Inject] private CharacterView? animator;
    private Vector3 prevFramePosition;

    protected override void Start() => prevFramePosition = Transform.Position;

    // A character switched on again (a reused client) starts counting from where it now stands.
    protected override void OnEnable() => prevFramePosition = Transform.Position;

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var delta = prevFramePosition - position;
        float dt = World.Time.DeltaTime;
        // The animation setup reads 4·|Δ|²/dt: the squared step, not the speed.
        float value = dt > 0f ? delta.LengthSquared() / dt * 4f : 0f;
        animator?.SetFloat("Speed", value);
        prevFramePosition = position;
    }
}
