using System.Diagnostics.CodeAnalysis;

namespace Liftwell.Engine.Scene;

/// <summary>
/// Common base of <see cref="GameObject"/> and <see cref="Component"/>: something that lives in a
/// world and can be destroyed. Destroying is deferred to the end of the frame; from then on the
/// object reads as empty to <see cref="SceneObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class SceneObject
{
    /// <summary>True once the deferred destroy has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame, and after.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>
    /// The one presence test of the engine: false for null and for objects whose destroy has been
    /// carried out. Use it everywhere a scene reference may have gone.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The presence test for a transform: its object is alive.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;

    /// <summary>
    /// True when the component, its object or one above it has been told to go: it stays in the scene until
    /// the frame ends, but whatever is decided now should take it as gone.
    /// </summary>
    public static bool IsLeaving(this Component component)
    {
        if (component.IsDestroyPending) return true;
        for (var t = component.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyPending) return true;
        return false;
    }
}
