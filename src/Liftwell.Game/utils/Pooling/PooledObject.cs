using System.Diagnostics.CodeAnalysis;
using Liftwell.Engine.Scene;

namespace Pooling;

/// <summary>
/// How a pool reaches the scene object behind the values it stores: a component, a transform or a
/// scene object itself. Everything else is refused when the pool is made.
/// </summary>
internal static class PooledObject
{
    public static bool IsSupported(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(GameObject);

    public static GameObject? GameObjectOf<T>(T? value) where T : class => value switch
    {
        Component c => c.IsDestroyed ? null : c.GameObject,
        Transform t => t.GameObject,
        GameObject g => g,
        _ => null,
    };

    /// <summary>True when the value is set and its scene object (and, for a component, the component) still exists.</summary>
    public static bool IsAlive<T>([NotNullWhen(true)] T? value) where T : class => value switch
    {
        Component c => c.IsAlive() && c.GameObject.IsAlive(),
        Transform t => t.GameObject.IsAlive(),
        GameObject g => g.IsAlive(),
        _ => false,
    };

    /// <summary>A copy of the template's object at the template's own placement, at the scene root; returns the copy's counterpart of the template.</summary>
    public static T Instantiate<T>(T template) where T : class
    {
        switch (template)
        {
            case Component c:
            {
                var t = c.Transform;
                return (T)(object)c.World.Instantiate<Component>(c, t.Position, t.Rotation);
            }
            case Transform tr:
                return (T)(object)tr.GameObject.World.Instantiate(tr.GameObject, tr.Position, tr.Rotation).Transform;
            case GameObject g:
                return (T)(object)g.World.Instantiate(g, g.Transform.Position, g.Transform.Rotation);
            default:
                throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}> cannot copy a {template.GetType().Name}.");
        }
    }
}
