using Liftwell.Engine.Events;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// A clickable element: its hit area is its object's rectangle. A press reaches only the topmost
/// interactable, visible button under the pointer (see <see cref="InterfaceLayer.HitTest"/>), and fires
/// <see cref="OnClick"/> at the input step of the frame the press is seen.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;
    public EventList OnClick = new();
}
