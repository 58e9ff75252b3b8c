using Liftwell.Engine.Scene;

/// <summary>
/// Base of a settings asset with one registered instance per world: the asset registers itself when it is
/// loaded into a world (<see cref="OnEnable"/>), replacing any earlier one. Reading never searches.
/// </summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    private static readonly PerWorld<T> _instance = new();

    /// <summary>The asset registered in <paramref name="world"/>, or null when none was loaded there.</summary>
    public static T? Instance(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return _instance.Get(world);
    }

    /// <summary>Called when the asset is loaded into <paramref name="world"/>: registers it there.</summary>
    public virtual void OnEnable(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _instance.Set(world, (T)this);
    }
}
