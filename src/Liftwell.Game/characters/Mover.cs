/// <summary>
/// Moves a character on the floor, either by pushing its character controller by a displacement or by
/// sending its navigation agent to a destination. Disabling the mover freezes an agent-driven character
/// where it stands; enabling it lets the character walk again.
/// </summary>
public class Mover : Behaviour
{
    /// <summary>Length of a joystick step per second, in metres per second.</summary>
    [SceneField] internal float baseSpeed;
    [SceneField] internal CharacterController? controller;
    [SceneField] internal NavAgent? agent;

    /// <summary>Faces the flattened <paramref name="direction"/> at once and takes one frame's step forward.</summary>
    public void MoveTowards(Vector3 direction)
    {
        // A direction straight up or down (a stick pushed along a camera's vertical up axis) points nowhere on
        // the floor: facing it would turn the character north and walk it there, whichever way it was pushed.
        var flat = direction.Vector3XZ();
        if (!Rotations.IsDirection(flat)) return;
        Transform.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        var target = Transform.Position + Transform.Forward * (baseSpeed * World.Time.DeltaTime);
        Move(target);
    }

    /// <summary>
    /// Controller mode: pushes the character by the displacement to the flattened target (which also brings
    /// it back to height 0). Agent mode: resumes the agent and sends it to <paramref name="targetPosition"/>.
    /// </summary>
    public void Move(Vector3 targetPosition)
    {
        if (controller.IsAlive())
        {
            var p = Transform.Position;
            controller.Move(targetPosition.Vector3XZ() - p);
            return;
        }
        agent!.IsStopped = false;
        agent.SetDestination(targetPosition);
    }

    /// <summary>Stops the agent; it keeps its destination until the next <see cref="Move"/>.</summary>
    public void Stop() => agent!.IsStopped = true;

    protected override void OnEnable()
    {
        if (agent.IsAlive()) agent.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (agent.IsAlive()) agent.Enabled = false;
    }
}
