/*
 * Checks who owns the materials given to a MeshRenderer, each test building its own World. Lists
 * with a null are refused at the setter, and materials given through SetMaterials before the
 * renderer is live remain the caller's instances. Instantiating a template is the opposite case:
 * each copy gets materials of its own, whether the template's were set as own or shared.
 */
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
        // Slots count from zero, so the null after the valid material is slot 1.
        Assert.Contains("slot 1", e.Message);
        // The valid material in slot 0 must not be kept either: a refused list leaves the renderer
        // as it was, here empty.
        Assert.Equal(0, renderer.MaterialCount);
        _ = how;
    }

    public static TheoryData<string> NotYetLive => new() { "in the configure action", "on a switched-off object" };

    // The materials were copied again when the renderer woke, so the caller's materials (and a tint tweened on
    // them) were no longer the ones drawn.
    [Theory]
    [MemberData(nameof(NotYetLive))]
    public void Own_materials_given_before_the_renderer_is_live_stay_the_ones_it_draws(string when)
    {
        var world = new World();
        var skin = new Material("Skin", Color.White);
        var body = world.CreateObject("Body");
        MeshRenderer renderer;
        if (when == "in the configure action")
            renderer = body.AddComponent<MeshRenderer>(r => r.SetMaterials(new List<Material> { skin }));
        else
        {
            // Switching off has to come before AddComponent, otherwise the renderer would already
            // be live when it receives the material.
            body.SetActive(false);
            renderer = body.AddComponent<MeshRenderer>();
            renderer.SetMaterials(new List<Material> { skin });
            body.SetActive(true);
        }

        Assert.Same(skin, renderer.Material);
        // Tinting through the caller's reference and reading back through the renderer shows that
        // later changes still reach what is drawn.
        skin.BaseColor = Color.Red;
        Assert.Equal(Color.Red, renderer.BaseColor);
    }

    [Fact]
    public void Copies_of_a_template_never_share_its_materials_however_they_were_given()
    {
        var world = new World();
        var own = new Material("Own", Color.White);
        var shared = new Material("Shared", Color.White);
        var template = world.CreateTemplate("Lamp");
        var a = template.AddComponent<MeshRenderer>(r => r.SetMaterials(new List<Material> { own }));
        var b = template.AddComponent<MeshRenderer>(r => r.SetSharedMaterials(shared));

        var copy = world.Instantiate(template);
        var renderers = new List<MeshRenderer>();
        copy.GetComponents(renderers);

        // Index 0 is the copy of the renderer given own materials, index 1 of the one given shared
        // materials, following the order they were added.
        Assert.NotSame(own, renderers[0].Material);
        Assert.NotSame(shared, renderers[1].Material);
        renderers[0].Material!.BaseColor = Color.Blue;
        Assert.Equal(Color.White, a.BaseColor);
        Assert.Equal(Color.White, b.BaseColor);
        // Copies must be separate from each other too, not just from the template; GetComponent is
        // compared with the first renderer of the first copy.
        var second = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.NotSame(renderers[0].Material, second.Material);
    }
}
