namespace Liftwell.Game.Headless;

/// <summary>Counts the components the world creates, so a run can tell frames that made something from quiet ones.</summary>
public sealed class CreationCounter : IComponentInitializer
{
    public long Created { get; private set; }

    public void Initialize(Component component) => Created++;
}
