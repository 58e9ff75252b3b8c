using System.Numerics;
using Liftwell.Desktop.Input;
using Liftwell.Engine.Input;

namespace Liftwell.Desktop.Tests.Support;

/// <summary>Devices a test holds in its hand: keys, a pointer and a gamepad stick.</summary>
public sealed class FakeDevices : IInputDevices
{
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<Key> Pressed = new();

    public bool IsKeyDown(Key key) => Held.Contains(key);
    public bool WasKeyPressed(Key key) => Pressed.Contains(key);
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public Vector2 GamepadDeflection { get; set; }
    public bool GamepadStartPressed { get; set; }
}
