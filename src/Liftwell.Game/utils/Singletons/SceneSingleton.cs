using Liftwell.Engine.Scene;

/// <summary>
/// Base of a component of which a world holds one instance (the wallet is one). Code reaches it through
/// <see cref="Instance(World)"/> with the world it belongs to; each world has its own instance, so worlds
/// running side by side never see each other's.
/// <para>The first such component created in a world registers itself at its creation hook; a later one
/// switches itself off and destroys its own component (its scene object stays). After the instance is
/// destroyed, the next reading looks the world up again.</para>
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static readonly PerWorld<T> instance = new();

    /// <summary>
    /// Kept for level data. A world is one scene for its whole life, so there is no scene load to survive:
    /// the flag changes nothing.
    /// </summary>
    public bool dontDestroyOnLoad;

    /// <summary>
    /// The registered instance of <paramref name="world"/>. When none is registered (or it was destroyed), the
    /// first live, active and enabled <typeparamref name="T"/> of the world is registered and returned.
    /// </summary>
    /// <exception cref="NullReferenceException">"Can't find MONO SINGLETON!" when the world holds none.</exception>
    public static T Instance(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var current = instance.Get(world);
        if (current.IsAlive()) return current;
        var found = world.FindFirst<T>();
        if (!found.IsAlive()) throw new NullReferenceException("Can't find MONO SINGLETON!");
        instance.Set(world, found);
        return found;
    }

    /// <summary>
    /// Registers <paramref name="value"/> as the instance of <paramref name="world"/>: null or destroyed clears it;
    /// with no live instance (or one being destroyed this frame) it becomes the instance; a different component
    /// than the instance removes itself.
    /// </summary>
    protected static void SetInstance(World world, T? value)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!value.IsAlive())
        {
            instance.Set(world, null);
            return;
        }
        var current = instance.Get(world);
        if (ReferenceEquals(value, current)) return;
        // One whose destroy waits for the end of the frame is gone by then: a successor made meanwhile takes over.
        if (!current.IsAlive() || current.IsLeaving())
        {
            instance.Set(world, value);
            return;
        }
        // A second instance: it never runs (the destroy itself waits for the end of the frame).
        value.Enabled = false;
        value.Destroy();
    }

    /// <summary>Registers this component as its world's instance. Overrides must call the base.</summary>
    protected override void Awake() => SetInstance(World, (T)this);

    protected override void OnDestroy() { }
}
