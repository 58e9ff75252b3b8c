using System.Numerics;
using Liftwell.Desktop.Game;
using Liftwell.Engine.Input;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Input;

/// <summary>
/// Feeds one frame of the desktop's devices into a world's input, before the world steps. Every way of
/// steering ends as one joystick deflection, reported while held: the on-screen joystick (a press outside
/// the interface, then a drag) first, then a gamepad's left stick or direction pad, then WASD or the arrow
/// keys, then a script. Presses on the interface go to the world's pointer, where they click buttons; keys go
/// through as they are, so the game's own keys (such as the development cash-drop key) see them.
/// </summary>
public sealed class InputRouter
{
    private bool pointerWasDown;
    private bool pointerOnInterface;

    public FloatingJoystick Joystick { get; } = new();

    /// <summary>
    /// Whether A steers left. With the development aids A is the game's cash-drop key, and a key that both
    /// walks and throws cash would do both at once; then the left arrow walks left.
    /// </summary>
    public bool SteerWithA { get; set; } = true;

    /// <summary>The deflection handed to the world this frame, and whether the stick was held.</summary>
    public Vector2 Deflection { get; private set; }
    public bool Held { get; private set; }

    public void Feed(World world, IInputDevices devices, in ScriptFrame script, Vector2 screenSize)
    {
        var input = world.Input;
        Joystick.SetScreenHeight(screenSize.Y);

        var pointer = devices.PointerPosition;
        bool down = devices.PointerDown;
        if (down && !pointerWasDown)
        {
            pointerOnInterface = world.Interface.IsPointerOverElement(pointer);
            if (!pointerOnInterface) Joystick.Press(pointer);
        }
        else if (down && Joystick.Active) Joystick.Drag(pointer);
        if (!down)
        {
            Joystick.Release();
            pointerOnInterface = false;
        }
        pointerWasDown = down;

        if (script.Clicks) input.Click(script.Click * (screenSize / new Vector2(1280, 720)));
        else input.SetPointer(pointer, down && pointerOnInterface);

        for (var key = Key.None + 1; key < Key.Count; key++)
            input.SetKey(key, devices.IsKeyDown(key) || script.Tap == key);

        var deflection = Vector2.Zero;
        bool held = false;
        if (Joystick.Active)
        {
            deflection = Joystick.Deflection;
            held = true;
        }
        else if (devices.GamepadDeflection is var pad && pad != Vector2.Zero)
        {
            deflection = pad;
            held = true;
        }
        else if (KeyboardDeflection(devices) is var keys && keys != Vector2.Zero)
        {
            deflection = keys;
            held = true;
        }
        else if (script.Held)
        {
            deflection = script.Deflection;
            held = true;
        }
        Deflection = deflection;
        Held = held;
        input.SetJoystick(deflection, held);
    }

    /// <summary>
    /// Lets go of everything (the game pauses or loses the window): the world sees no stick, no keys, no pointer,
    /// and a pointer still held afterwards counts only once it has been let go and pressed again.
    /// </summary>
    public void Release(World world)
    {
        Joystick.Release();
        // A press still held when play goes on is no new press: it neither clicks what lies under it now nor
        // steers, until the pointer has been let go.
        pointerWasDown = true;
        pointerOnInterface = false;
        Deflection = Vector2.Zero;
        Held = false;
        var input = world.Input;
        input.ReleaseJoystick();
        input.SetPointer(input.PointerPosition, false);
        for (var key = Key.None + 1; key < Key.Count; key++) input.SetKey(key, false);
    }

    private Vector2 KeyboardDeflection(IInputDevices d) => Steering.FromKeys(
        d.IsKeyDown(Key.W) || d.IsKeyDown(Key.Up),
        d.IsKeyDown(Key.S) || d.IsKeyDown(Key.Down),
        (SteerWithA && d.IsKeyDown(Key.A)) || d.IsKeyDown(Key.Left),
        d.IsKeyDown(Key.D) || d.IsKeyDown(Key.Right));
}
