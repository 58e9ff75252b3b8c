/*
 * Checks image fill and canvas group transparency. The fill tests use a lone image and look at the
 * clamped amount and the rectangle it leaves visible. The group tests build a small tree and
 * follow alpha from parent to child, first through EffectiveAlpha and then through the draw list,
 * where it also decides whether a graphic appears.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class ImageAndGroupTests
{
    /// <summary>
    /// NaN needs its own handling because an ordinary clamp passes it through; here it counts as
    /// empty. The infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped_to_0_1(float value, float expected)
    {
        var image = new World().CreateObject("Bar").AddComponent<Image>();
        image.FillAmount = value;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// At a fill of 0.25, horizontal keeps 100 · 0.25 = 25 of the width. Vertical keeps 40 · 0.25 =
    /// 10 of the height and moves the top to 20 + 40 - 10 = 50, so the bottom edge stays put.
    /// Radial returns the whole rectangle, so its partial fill cannot be read from the result.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 10f, 20f, 25f, 40f)] // grows from the left edge
    [InlineData(FillMethod.Vertical, 10f, 50f, 100f, 10f)]  // grows from the bottom edge (y down on screen)
    [InlineData(FillMethod.None, 10f, 20f, 100f, 40f)]
    [InlineData(FillMethod.Radial, 10f, 20f, 100f, 40f)]
    public void Filled_rect_shows_the_filled_part(FillMethod method, float x, float y, float w, float h)
    {
        var image = new World().CreateObject("Bar").AddComponent<Image>(i => { i.Fill = method; i.FillAmount = 0.25f; });
        var (topLeft, size) = image.FilledRect(new Vector2(10, 20), new Vector2(100, 40));
        Assert.Equal(new Vector2(x, y), topLeft);
        Assert.Equal(new Vector2(w, h), size);
    }

    [Fact]
    public void Template_copies_keep_fill_and_group_alpha()
    {
        var world = new World();
        var template = world.CreateTemplate("Bar");
        template.AddComponent<Image>(i => i.FillAmount = 0.3f);
        template.AddComponent<CanvasGroup>(g => g.Alpha = 0.4f);

        // The values are set only on the template, so finding them on the copy shows that
        // instantiating carries them over.
        var copy = world.Instantiate(template);

        Assert.Equal(0.3f, copy.GetComponent<Image>()!.FillAmount);
        Assert.Equal(0.4f, copy.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_switched_off_groups_do_nothing()
    {
        var scene = new InterfaceScene();
        var outer = scene.Panel("Outer", scene.Canvas, new(400, 300), new(200, 200));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = scene.Panel("Inner", outer, new(400, 300), new(100, 100));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var leaf = scene.World.CreateObject("Leaf", inner.Transform).AddComponent<TextLabel>();

        // An element's own group counts towards its alpha. The leaf has no group and gets the
        // product of those above it, 0.5 · 0.5 = 0.25.
        Assert.Equal(0.5f, scene.Layer.EffectiveAlpha(outer));
        Assert.Equal(0.25f, scene.Layer.EffectiveAlpha(leaf));
        innerGroup.Enabled = false;
        Assert.Equal(0.5f, scene.Layer.EffectiveAlpha(leaf));
        // An alpha above 1 has the effect of 1, so a group cannot brighten what lies below it.
        outerGroup.Alpha = 2f;
        Assert.Equal(1f, scene.Layer.EffectiveAlpha(leaf));
    }

    [Fact]
    public void Draw_list_carries_group_alpha_and_leaves_out_what_alpha_zero_hides()
    {
        var scene = new InterfaceScene();
        var window = scene.Panel("Window", scene.Canvas, new(400, 300), new(200, 200));
        var group = window.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var label = scene.World.CreateObject("Title", window.Transform).AddComponent<TextLabel>();
        var items = new List<InterfaceDrawItem>();

        scene.Layer.CollectDrawList(items);
        Assert.Equal(new Component[] { window, label }, items.Select(i => i.Graphic));
        // The label has no group of its own, yet its item carries the window's 0.5, so a renderer
        // need not walk the tree again.
        Assert.All(items, i => Assert.Equal(0.5f, i.Alpha));

        // At zero alpha the window and its child are left out instead of being listed as invisible
        // items. The reused list must come back empty.
        group.Alpha = 0f;
        scene.Layer.CollectDrawList(items);
        Assert.Empty(items);
    }
}
