namespace Liftwell.Game.Headless;

/// <summary>
/// Walks the player to a point the way a person with a joystick would: it plans a route, then each frame
/// pushes the stick toward the next corner. The stick's direction is worked out from the main camera, the
/// same way the game turns a deflection into a step, so what the player sees as "up" is what it pushes.
/// It plans again when the goal moves, every couple of seconds, and when the player stops making headway.
/// </summary>
public sealed class Steering
{
    private const float CornerReach = 0.3f;
    private const float ReplanSeconds = 2f;
    private const float StuckSeconds = 0.6f;

    private readonly World world;
    private readonly FloorRoute route;
    private Vector3 goal;
    private bool hasGoal;
    private int corner;
    private float sincePlan;
    private float stuckFor;
    private Vector3 lastPosition;
    private int detour;

    public Steering(World world, FloorRoute route)
    {
        this.world = world;
        this.route = route;
    }

    public FloorRoute Route => route;

    /// <summary>The point being walked to, if any.</summary>
    public Vector3 Goal => goal;

    /// <summary>Set by the caller before <see cref="Deflection"/> when the patches to avoid changed: plan again now.</summary>
    public void Invalidate() => sincePlan = float.MaxValue;

    /// <summary>
    /// The joystick deflection that takes the player at <paramref name="position"/> toward <paramref name="target"/>;
    /// zero once it is within <paramref name="reach"/> of it.
    /// </summary>
    public Vector2 Deflection(Vector3 position, Vector3 target, float reach)
    {
        position.Y = 0f;
        target.Y = 0f;
        float dt = world.Time.DeltaTime;
        if (Vector3.DistanceSquared(position, target) <= reach * reach)
        {
            stuckFor = 0f;
            lastPosition = position;
            return Vector2.Zero;
        }

        sincePlan += dt;
        if (!hasGoal || Vector3.DistanceSquared(goal, target) > 0.25f || sincePlan >= ReplanSeconds) Plan(position, target);

        // No headway although the stick is pushed: something is in the way (a character, a corner the
        // route cut too finely). Plan again, and after a second failure sidestep for a moment.
        float moved = Vector3.Distance(position, lastPosition);
        lastPosition = position;
        stuckFor = moved < CharacterTuningSpeed * dt * 0.25f ? stuckFor + dt : 0f;
        if (stuckFor > StuckSeconds)
        {
            stuckFor = 0f;
            detour = 20;
            Plan(position, target);
        }

        var corners = route.Corners;
        while (corner < corners.Count - 1 && Vector3.DistanceSquared(position, corners[corner]) < CornerReach * CornerReach) corner++;
        var next = corner < corners.Count ? corners[corner] : target;
        var direction = next - position;
        if (direction.LengthSquared() < 1e-8f) return Vector2.Zero;
        direction = Vector3.Normalize(direction);
        if (detour > 0)
        {
            detour--;
            // A quarter turn to the right of the way on: slides off whatever blocks it.
            direction = Vector3.Normalize(direction + new Vector3(direction.Z, 0f, -direction.X));
        }
        return StickFor(world, direction);
    }

    /// <summary>Forgets the route (the next call plans afresh).</summary>
    public void Reset()
    {
        hasGoal = false;
        stuckFor = 0f;
        detour = 0;
    }

    private void Plan(Vector3 position, Vector3 target)
    {
        route.Plan(position, target);
        goal = target;
        hasGoal = true;
        corner = 0;
        sincePlan = 0f;
    }

    // The player's walking speed: below a quarter of it, it is not getting anywhere.
    private const float CharacterTuningSpeed = Level.CharacterTuning.PlayerSpeed;

    /// <summary>
    /// The unit deflection whose step, as the game maps it through the main camera (rotate (x, y, 0) by the
    /// camera, then flatten), points along the floor direction <paramref name="direction"/>.
    /// </summary>
    public static Vector2 StickFor(World world, Vector3 direction)
    {
        var camera = world.Interface.MainCamera;
        var rotation = camera.IsAlive() ? camera.Transform.Rotation : Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Solve x·right + y·up = direction on the floor (x–z): a 2 × 2 system.
        float a = right.X, b = up.X, c = right.Z, d = up.Z;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-6f) return Vector2.Zero; // a camera looking along the floor cannot steer
        float x = (d * direction.X - b * direction.Z) / det;
        float y = (-c * direction.X + a * direction.Z) / det;
        var stick = new Vector2(x, y);
        float length = stick.Length();
        return length < 1e-6f ? Vector2.Zero : stick / length;
    }
}
