using System.Numerics;
using Liftwell.Engine.Input;

namespace Liftwell.Desktop.Input;

/// <summary>The state of the keyboard, pointer and gamepad this frame, as the desktop reads it.</summary>
public interface IInputDevices
{
    /// <summary>
    /// Called once at the start of each frame, before anything is read: gathers what happened since the last
    /// frame that a look at the devices alone would miss (a key that went down and up again in between).
    /// </summary>
    void BeginFrame() { }

    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool IsKeyDown(Key key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    bool WasKeyPressed(Key key);

    /// <summary>Pointer (mouse or first touch) in screen pixels, y down.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>True while the primary mouse button is held or a finger touches the screen.</summary>
    bool PointerDown { get; }

    /// <summary>The first gamepad's left stick and direction pad as a deflection (y up), or zero.</summary>
    Vector2 GamepadDeflection { get; }

    /// <summary>True in the frame the first gamepad's start button went down.</summary>
    bool GamepadStartPressed { get; }
}
