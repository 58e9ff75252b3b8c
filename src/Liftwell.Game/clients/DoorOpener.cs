namespace AI
{
    /// <summary>Opens the doors its character walks toward: a short forward ray at chest height against the "Doors" layer.</summary>
    public class DoorOpener : Behaviour
    {
        protected override void Update() => throw new NotImplementedException();
    }
}
