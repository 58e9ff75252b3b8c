using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Rendering;

public class RendererMaterialTests
{
    public static TheoryData<string, Action<Renderer, Material>> NullSlots => new()
    {
        { "scene materials", (r, m) => r.SetSharedMaterials(m, null!) },
        { "own materials", (r, m) => r.SetMaterials(new List<Material> { m, null! }) },
    };

    // A hole in the list would be found only when drawing (or, for scene materials, when the renderer goes
    // live, leaving the slots after it shared with the template).
    [Theory]
    [MemberData(nameof(NullSlots))]
    public void A_missing_material_is_refused_naming_the_renderer_and_the_slot(string how, Action<Renderer, Material> set)
    {
        var world = new World();
        var renderer = world.CreateObject("Bench").AddComponent<MeshRenderer>();
        var wood = new Material("Wood", Color.Gray);
        var e = Assert.Throws<ArgumentException>(() => set(renderer, wood));
        Assert.Contains("'Bench'", e.Message);
        Assert.Contains("slot 1", e.Message);
        Assert.Equal(0, renderer.MaterialCount);
        _ = how;
    }
}
