using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Rendering;

/// <summary>The live, enabled renderers of a world, for the drawing code to walk without searching the scene.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new();

    internal RenderRegistry(World world) => World = world;

    public World World { get; }

    /// <summary>Live enabled renderers on active objects. Order is not meaningful.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }
}
