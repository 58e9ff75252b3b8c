using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Rendering;

/// <summary>The live, enabled renderers of a world, for the drawing code to walk without searching the scene.</summary>
public sealed class RenderRegistry
{
    private readonly UnorderedMembers<Renderer> renderers = new();

    internal RenderRegistry(World world) => World = world;

    public World World { get; }

    /// <summary>Live enabled renderers on active objects. Order is not meaningful.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers.Items;

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => renderers.Remove(r);
}
