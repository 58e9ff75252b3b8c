/*
 * Checks the list of graphics the interface layer hands over for drawing: which ones are in it,
 * their order, and the rectangle and scale each item carries. The tests build canvases and
 * elements with InterfaceScene, call CollectDrawList and compare the items, where later items are
 * drawn over earlier ones.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class DrawListTests
{
    [Fact]
    public void Draw_list_runs_canvases_by_sort_order_then_each_tree_depth_first()
    {
        var scene = new InterfaceScene();
        var hud = scene.AddCanvas("Hud", sortOrder: 5);           // created early, drawn last
        var hudCash = scene.World.CreateObject("Cash", hud.Transform).AddComponent<TextLabel>();
        var back = scene.Panel("Back", scene.Canvas, new(400, 300), new(300, 300));
        var icon = scene.Panel("Icon", back, new(400, 300), new(30, 30));
        var title = scene.World.CreateObject("Title", back.Transform).AddComponent<TextLabel>();
        // The popup hangs under Back in the tree but is a canvas of its own, so its image is drawn
        // with sort order 1, after Front, and not among Back's children.
        var popup = scene.AddCanvas("Popup", sortOrder: 1, parent: back.Transform);
        var popupImage = scene.Panel("PopupImage", popup, new(100, 100), new(10, 10));
        var front = scene.Panel("Front", scene.Canvas, new(400, 300), new(50, 50));
        var hidden = scene.Panel("Hidden", scene.Canvas, new(400, 300), new(50, 50));
        hidden.GameObject.SetActive(false);
        var off = scene.Panel("Off", scene.Canvas, new(400, 300), new(50, 50));
        off.Enabled = false;
        var items = new List<InterfaceDrawItem>();

        scene.Layer.CollectDrawList(items);

        Assert.Equal(new Component[] { back, icon, title, front, popupImage, hudCash }, items.Select(i => i.Graphic));
        var frontItem = items[3];
        Assert.Equal(front.GetComponent<RectElement>()!.ScreenRect, (frontItem.TopLeft, frontItem.Size));
        Assert.Same(front, frontItem.Image);
        Assert.Null(frontItem.Label);

        popup.GameObject.SetActive(false);
        hud.SortOrder = -1;
        // The same list is passed again and must hold only the new result, so collecting replaces
        // the old contents. With sort order -1 the HUD now comes first.
        scene.Layer.CollectDrawList(items);
        Assert.Equal(new Component[] { hudCash, back, icon, title, front }, items.Select(i => i.Graphic));
    }

    [Fact]
    public void Draw_items_carry_the_element_scale_for_font_sizes()
    {
        var scene = new InterfaceScene();
        scene.Canvas.ReferenceResolution = new(400, 300); // two pixels per canvas unit
        var label = scene.Element("Counter", scene.Canvas, new(400, 300), new(100, 40)).GameObject.AddComponent<TextLabel>();
        label.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var items = new List<InterfaceDrawItem>();

        scene.Layer.CollectDrawList(items);

        // The canvas scale and the element's own scale multiply: 2 · 1.5 = 3. ScreenScaleOf must
        // agree with what the draw item carries.
        Assert.Equal(new Vector2(3, 3), Assert.Single(items).Scale);
        Assert.Equal(new Vector2(3, 3), scene.Layer.ScreenScaleOf(label));
    }
}
