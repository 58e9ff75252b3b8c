using Liftwell.Engine.Scene;

/// <summary>Helpers on scene objects and their hierarchies.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Sets the layer of <paramref name="sceneObject"/> and of every object below it, depth first in child order.</summary>
    public static void SetLayerRecursive(this GameObject sceneObject, int layer)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layer of '{sceneObject.Name}' must lie in 0..31.");
        SetLayer(sceneObject, layer);
    }

    private static void SetLayer(GameObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++) SetLayer(transform.GetChild(i).GameObject, layer);
    }
}
