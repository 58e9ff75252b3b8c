using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// Multiplies the alpha of everything on its object and below it; nested groups multiply. A group at
/// alpha 0 hides its subtree completely: nothing in it is drawn or catches the pointer. A switched-off
/// group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SceneField] private float alpha = 1f;

    /// <summary>Alpha clamped to 0..1 (NaN reads as 0).</summary>
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, the buttons below it cannot be clicked (they still draw).</summary>
    public bool Interactable = true;

    /// <summary>When false, nothing below it catches the pointer: presses pass through to what lies under it.</summary>
    public bool BlocksPointer = true;
}
