using System.Numerics;
using Liftwell.Engine.Input;
using Raylib_cs;

namespace Liftwell.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse (or touch screen) and first gamepad, read through raylib. A key that goes down
/// and up again between two frames (a brisk tap on a slow frame) is neither down nor newly pressed by the time
/// raylib's key states are read; raylib's queue of pressed keys still holds it, so <see cref="BeginFrame"/> takes
/// it from there and the key counts as pressed, and down, for that frame.
/// </summary>
public sealed class RaylibDevices : IInputDevices
{
    private const int Gamepad = 0;
    private static readonly KeyboardKey[] Keys = BuildKeyTable();
    private static readonly Key[] GameKeys = BuildGameKeyTable();

    // The game keys that went down since the last frame, by the game key's number.
    private readonly bool[] pressedSinceLastFrame = new bool[(int)Key.Count];

    public void BeginFrame()
    {
        Array.Clear(pressedSinceLastFrame);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)GameKeys.Length && GameKeys[code] != Key.None) pressedSinceLastFrame[(int)GameKeys[code]] = true;
    }

    public bool IsKeyDown(Key key) => Map(key) is var k && k != KeyboardKey.Null && (Raylib.IsKeyDown(k) || pressedSinceLastFrame[(int)key]);

    public bool WasKeyPressed(Key key) => Map(key) is var k && k != KeyboardKey.Null && (Raylib.IsKeyPressed(k) || pressedSinceLastFrame[(int)key]);

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public bool PointerDown => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 GamepadDeflection
    {
        get
        {
            if (!Raylib.IsGamepadAvailable(Gamepad)) return Vector2.Zero;
            var stick = Steering.FromStick(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            if (stick != Vector2.Zero) return stick;
            return Steering.FromKeys(
                Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp),
                Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown),
                Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft),
                Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight));
        }
    }

    public bool GamepadStartPressed => Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.MiddleRight);

    private static KeyboardKey Map(Key key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    /// <summary>The raylib key of every game key (by the game key's number).</summary>
    private static KeyboardKey[] BuildKeyTable()
    {
        var table = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++) table[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) table[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) table[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        table[(int)Key.Space] = KeyboardKey.Space;
        table[(int)Key.Enter] = KeyboardKey.Enter;
        table[(int)Key.Escape] = KeyboardKey.Escape;
        table[(int)Key.Tab] = KeyboardKey.Tab;
        table[(int)Key.Backspace] = KeyboardKey.Backspace;
        table[(int)Key.Left] = KeyboardKey.Left;
        table[(int)Key.Right] = KeyboardKey.Right;
        table[(int)Key.Up] = KeyboardKey.Up;
        table[(int)Key.Down] = KeyboardKey.Down;
        table[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        table[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        return table;
    }

    /// <summary>The game key of every raylib key code the game reads (by the raylib code), <see cref="Key.None"/> for the rest.</summary>
    private static Key[] BuildGameKeyTable()
    {
        int largest = 0;
        foreach (var code in Keys) largest = Math.Max(largest, (int)code);
        var table = new Key[largest + 1];
        for (var key = Key.None + 1; key < Key.Count; key++)
            if (Keys[(int)key] != KeyboardKey.Null) table[(int)Keys[(int)key]] = key;
        return table;
    }
}
