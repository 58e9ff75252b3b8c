using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Input;

/// <summary>
/// This frame's input of one world. A host (the desktop program, a test, a scripted player) writes the
/// raw state at any time with the <c>Set…</c> methods; at step 2 of each frame the state is latched:
/// key-down and key-up edges are worked out against the previous frame (a key pressed and released between
/// two frames reads as held for one frame), pointer presses likewise, and,
/// while the joystick is held, its deflection is reported once to every bound joystick callback.
/// </summary>
public sealed class InputState
{
    private readonly World world;
    private readonly bool[] rawKeys = new bool[(int)Key.Count];
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] tappedKeys = new bool[(int)Key.Count]; // went down since the last latch
    private Action<Vector2>[] joystickCallbacks = Array.Empty<Action<Vector2>>();
    private Vector2 rawJoystick;
    private bool rawJoystickHeld;
    private Vector2 rawPointer;
    private bool rawPointerDown;
    private bool previousPointerDown;
    private int pendingPointerPresses;

    internal InputState(World world) => this.world = world;

    /// <summary>Joystick deflection of this frame (length at most 1); zero while the stick is not held.</summary>
    public Vector2 Joystick { get; private set; }

    /// <summary>True while the stick is held this frame (even at zero deflection).</summary>
    public bool JoystickHeld { get; private set; }

    /// <summary>Pointer position in screen pixels, y growing downward from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary pointer button is down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in the frame the primary button went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the primary button went up.</summary>
    public bool PointerReleased { get; private set; }

    public void SetJoystick(Vector2 deflection, bool held)
    {
        // A reading that is not a number is no deflection; a long one keeps its direction, worked out on the
        // vector scaled down first, since squaring a value past 1.8e19 overflows the length to infinity.
        if (!float.IsFinite(deflection.X) || !float.IsFinite(deflection.Y)) deflection = Vector2.Zero;
        float largest = MathF.Max(MathF.Abs(deflection.X), MathF.Abs(deflection.Y));
        if (largest > 1f) deflection /= largest;
        float len = deflection.Length();
        if (len > 1f) deflection /= len;
        rawJoystick = deflection;
        rawJoystickHeld = held;
    }

    public void ReleaseJoystick() => SetJoystick(Vector2.Zero, false);

    public void SetKey(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (down && !rawKeys[(int)key]) tappedKeys[(int)key] = true;
        rawKeys[(int)key] = down;
    }

    public void SetPointer(Vector2 position, bool primaryDown)
    {
        rawPointer = position;
        if (primaryDown && !rawPointerDown) pendingPointerPresses++;
        rawPointerDown = primaryDown;
    }

    /// <summary>A full click at <paramref name="position"/>: press this frame, release at the next latch.</summary>
    public void Click(Vector2 position)
    {
        rawPointer = position;
        pendingPointerPresses++;
        rawPointerDown = false;
    }

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && keys[(int)key];
    public bool GetKeyDown(Key key) => GetKey(key) && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && !keys[(int)key] && previousKeys[(int)key];

    /// <summary>Binds a callback that receives the joystick deflection once per frame while the stick is held.</summary>
    public void BindJoystick(Action<Vector2> callback)
    {
        // Refused here: taken in, it would fail, logged, in every frame the stick is held.
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action<Vector2>[joystickCallbacks.Length + 1];
        joystickCallbacks.CopyTo(next, 0);
        next[^1] = callback;
        joystickCallbacks = next;
    }

    public void UnbindJoystick(Action<Vector2> callback)
    {
        int i = Array.IndexOf(joystickCallbacks, callback);
        if (i < 0) return;
        var list = new List<Action<Vector2>>(joystickCallbacks);
        list.RemoveAt(i);
        joystickCallbacks = list.ToArray();
    }

    internal void Step()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        // A key pressed and let go between two frames reads as held for one frame, so the tap is not lost.
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = rawKeys[i] || tappedKeys[i];
            tappedKeys[i] = false;
        }

        PointerPosition = rawPointer;
        bool pressedNow = pendingPointerPresses > 0;
        pendingPointerPresses = 0;
        bool down = rawPointerDown || pressedNow;
        PointerPressed = pressedNow || (down && !previousPointerDown);
        PointerReleased = previousPointerDown && !down;
        // A click pressed and released between two frames is seen as down for this one frame.
        PointerDown = down;
        previousPointerDown = rawPointerDown;
        if (pressedNow && !rawPointerDown) previousPointerDown = true; // release shows up next frame

        // A stick that is let go has no deflection, whatever reading it was let go with.
        JoystickHeld = rawJoystickHeld;
        Joystick = JoystickHeld ? rawJoystick : Vector2.Zero;
        if (!JoystickHeld) return;
        var callbacks = joystickCallbacks;
        for (int i = 0; i < callbacks.Length; i++)
        {
            try { callbacks[i](Joystick); }
            catch (Exception e) { world.Log.Exception(e, "Joystick callback"); }
        }
    }
}
