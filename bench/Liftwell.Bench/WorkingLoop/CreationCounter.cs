using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>Counts the components that come to life, to tell frames that created something from quiet ones.</summary>
public sealed class CreationCounter : IComponentInitializer
{
    public long Created { get; private set; }

    public void Initialize(Component component) => Created++;
}
