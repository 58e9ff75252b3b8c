using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Holds the joystick the way a player would, walking a round of waypoints again and again (steered from
/// the first copy's player; the other copies' players get the same deflections and walk the same round in
/// their copies). Writes the input during the update step; the world reads it at the next frame's input step.
/// </summary>
public sealed class JoystickPilot : Behaviour
{
    private const float ArrivedDistance = 0.5f;
    private const float GiveUpSeconds = 5f;

    internal Transform player = null!;
    /// <summary>Waypoints in world space (the first copy).</summary>
    internal Vector3[] round = Array.Empty<Vector3>();
    private int next;
    private double headingSince;

    /// <summary>Waypoints given up on because the player did not reach them in time.</summary>
    public int Skipped { get; private set; }

    /// <summary>The waypoint last given up on, or −1.</summary>
    public int LastMissed { get; private set; } = -1;

    /// <summary>Rounds completed.</summary>
    public int Rounds { get; private set; }

    /// <summary>A round of <paramref name="points"/> waypoints on a circle.</summary>
    public static Vector3[] Circle(Vector3 centre, float radius, int points = 8)
    {
        var round = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            round[i] = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        return round;
    }

    protected internal override void Update()
    {
        if (round.Length == 0) return;
        var d = round[next] - player.Position;
        d.Y = 0;
        bool late = World.Time.Time - headingSince > GiveUpSeconds;
        if (d.LengthSquared() < ArrivedDistance * ArrivedDistance || late)
        {
            if (late) { Skipped++; LastMissed = next; }
            next = (next + 1) % round.Length;
            if (next == 0) Rounds++;
            headingSince = World.Time.Time;
            d = round[next] - player.Position;
        }
        // The camera of every copy looks north, so screen-up is +z and screen-right +x.
        World.Input.SetJoystick(Vector2.Normalize(new Vector2(d.X, d.Z)), held: true);
    }
}
