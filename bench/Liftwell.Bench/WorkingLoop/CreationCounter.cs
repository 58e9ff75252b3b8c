using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Counts the components that come to life, to tell frames that created something from quiet ones; with
/// <see cref="ByType"/> on, also how many of each type (the profile's census of what the loop makes).
/// </summary>
public sealed class CreationCounter : IComponentInitializer
{
    public long Created { get; private set; }

    public Dictionary<Type, int>? ByType { get; init; }

    public void Initialize(Component component)
    {
        Created++;
        if (ByType is null) return;
        ByType.TryGetValue(component.GetType(), out int n);
        ByType[component.GetType()] = n + 1;
    }
}
