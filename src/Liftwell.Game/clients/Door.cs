/// <summary>
/// A double door: both leaves turn open when a character walking toward it touches it, and turn back
/// <see cref="time"/> seconds after the last touch.
/// </summary>
public class Door : Behaviour
{
    [SceneField] internal Transform? rightPart;
    [SceneField] internal Transform? leftPart;
    /// <summary>How long the door stays open after the last touch, in seconds.</summary>
    [SceneField] internal float time = 0.3f;
    private float closeTime;
    private bool isOpen;
    private Vector3 defaultRight, defaultLeft;
    private Vector3 openRight, openLeft;

    /// <summary>A touch: keeps the door open for another <see cref="time"/> seconds, opening it if closed.</summary>
    public void Hit() => throw new NotImplementedException();
}
