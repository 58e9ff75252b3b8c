/// <summary>
/// A character's trigger relay: reports every object whose trigger the character enters or leaves. The
/// level binds the lists to the carrier, the client and the player's zone handler. Fired plainly.
/// </summary>
public class TriggerCatcher : Behaviour
{
    public EventList<GameObject> Entered = new();
    public EventList<GameObject> Exited = new();

    protected override void OnTriggerEnter(Collider other) => Entered.Invoke(other.GameObject);

    protected override void OnTriggerExit(Collider other) => Exited.Invoke(other.GameObject);
}
