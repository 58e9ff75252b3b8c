using System.Numerics;
using Liftwell.Engine.Input;

namespace Liftwell.Desktop.Game;

/// <summary>What a script does in one frame.</summary>
public struct ScriptFrame
{
    public Vector2 Deflection;
    public bool Held;
    /// <summary>A key to tap this frame, or <see cref="Key.None"/>.</summary>
    public Key Tap;
    /// <summary>A screen point to click this frame (pixels of a 1280×720 screen), when <see cref="Clicks"/> is set.</summary>
    public Vector2 Click;
    public bool Clicks;
}

/// <summary>
/// Plays an <see cref="InputScript"/> frame by frame in game time. Walking to a floor point steers the way a
/// player would: the joystick is pushed so that, seen through the camera, the player heads for the point.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>A walk ends this close to its point, in metres.</summary>
    public const float ArrivalDistance = 0.35f;

    private readonly InputScript script;
    private int index;
    private float elapsed;
    private Key tappedLastFrame;

    public ScriptedPlayer(InputScript script) => this.script = script;

    public bool Finished => index >= script.Steps.Count;

    /// <summary>The step being played, for progress messages.</summary>
    public int StepIndex => index;

    /// <summary>
    /// Works out this frame's input and advances by <paramref name="deltaTime"/> seconds.
    /// <paramref name="player"/> is the player's position, <paramref name="cameraRotation"/> the camera's.
    /// </summary>
    public ScriptFrame Next(float deltaTime, Vector3 player, Quaternion cameraRotation)
    {
        var frame = new ScriptFrame();
        var previousTap = tappedLastFrame;
        tappedLastFrame = Key.None;
        while (index < script.Steps.Count)
        {
            var step = script.Steps[index];
            switch (step.Kind)
            {
                case ScriptStepKind.Key:
                    // A key held over two frames is one press: tapping it again needs a frame with it let go.
                    if (step.Key == previousTap) return frame;
                    frame.Tap = step.Key;
                    tappedLastFrame = step.Key;
                    Advance();
                    return frame;
                case ScriptStepKind.Click:
                    frame.Click = step.Value;
                    frame.Clicks = true;
                    Advance();
                    return frame;
                case ScriptStepKind.WalkTo:
                    var towards = new Vector2(step.Value.X - player.X, step.Value.Y - player.Z);
                    if (towards.Length() <= ArrivalDistance || elapsed >= step.Seconds)
                    {
                        Advance();
                        continue;
                    }
                    frame.Deflection = SteerTowards(towards, cameraRotation);
                    frame.Held = true;
                    elapsed += deltaTime;
                    return frame;
                default:
                    if (elapsed >= step.Seconds)
                    {
                        Advance();
                        continue;
                    }
                    frame.Held = step.Kind == ScriptStepKind.Stick;
                    frame.Deflection = frame.Held ? step.Value : Vector2.Zero;
                    elapsed += deltaTime;
                    return frame;
            }
        }
        return frame;
    }

    /// <summary>
    /// The deflection that moves the player along floor direction <paramref name="floor"/> (x, z) through a
    /// camera at <paramref name="cameraRotation"/>: the game turns a deflection (x, y) into x·right + y·up of
    /// the camera, flattened onto the floor, so this solves that 2×2 system. The player walks at full speed
    /// whatever the deflection's length, so it is always a full one.
    /// </summary>
    public static Vector2 SteerTowards(Vector2 floor, Quaternion cameraRotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        float a = right.X, b = up.X, c = right.Z, d = up.Z;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-5f) return Vector2.Zero;
        var deflection = new Vector2((d * floor.X - b * floor.Y) / det, (-c * floor.X + a * floor.Y) / det);
        float length = deflection.Length();
        if (length < 1e-6f) return Vector2.Zero;
        return deflection / length;
    }

    private void Advance()
    {
        index++;
        elapsed = 0f;
    }
}
