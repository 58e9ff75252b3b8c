/*
 * Guards the rule that a running interface frame allocates no managed memory. The test builds one
 * scene of rows, labels, buttons, bars and world texts; the local function Frame then clicks,
 * steps the world, moves the bars and runs the layer's queries. Ten frames run unmeasured first,
 * then four windows of 25 frames are measured. The closing counts show that the measured frames
 * did real work.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class InterfaceAllocationTests
{
    [Fact]
    public void A_busy_interface_frame_allocates_nothing()
    {
        var scene = new InterfaceScene();
        var world = scene.World;
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 12, -9);
        camera.Transform.LookAt(Vector3.Zero);
        var clicks = 0;
        var labels = new List<TextLabel>();
        var bars = new List<RectElement>();
        for (int i = 0; i < 20; i++)
        {
            var row = scene.Panel($"Row{i}", scene.Canvas, new(400, 20 + i * 28), new(300, 24));
            row.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
            labels.Add(world.CreateObject("Price", row.Transform).AddComponent<TextLabel>(l =>
            {
                l.Text = $"{i * 100} <sprite index=0>";
                l.SpriteSheet.Add(new Sprite("coin"));
            }));
            // The button spans x 495 to 545, inside its row's 250 to 550, so a click at (520, 20 +
            // i * 28) lands on button i.
            scene.Button("Buy", row, new(520, 20 + i * 28), new(50, 20), () => clicks++);
            bars.Add(scene.Panel("Bar", scene.Canvas, default, new(60, 8)).GetComponent<RectElement>()!);
            world.CreateObject("Zone").AddComponent<WorldText>(t => t.Text = "250 <sprite=0>");
        }
        var items = new List<InterfaceDrawItem>();

        void Frame(int frame)
        {
            world.Input.Click(new Vector2(520, 20 + (frame % 20) * 28));
            world.Step(1f / 60);
            for (int i = 0; i < bars.Count; i++)
            {
                // The z value grows by 0.01 a frame, so the bars keep moving and their layout has
                // to be worked out anew.
                var p = camera.WorldToScreenPoint(new Vector3(i, 2, frame * 0.01f));
                bars[i].ScreenPosition = new Vector2(p.X, p.Y);
            }
            scene.Layer.CollectDrawList(items);
            for (int i = 0; i < labels.Count; i++) labels[i].GetRuns();
            var texts = scene.Layer.WorldTexts;
            for (int i = 0; i < texts.Count; i++)
            {
                texts[i].GetRuns();
                scene.Layer.TryPlaceWorldText(texts[i], out _, out _);
            }
            scene.Layer.IsPointerOverElement(new Vector2(10, 590));
            scene.Layer.EffectiveAlpha(labels[3]);
            camera.ScreenPointToRay(new Vector2(100, 100));
            _ = camera.ViewMatrix * camera.ProjectionMatrix;
        }

        // The reused lists reach their working size here, so their growth is not counted below.
        for (int f = 0; f < 10; f++) Frame(f);
        int clicksBefore = clicks;
        // The least of four windows: a one-off allocation of the runtime itself (seen once in a full parallel
        // run) is not what the interface costs per frame; an allocation in every frame shows in each window.
        long allocated = long.MaxValue;
        int frame = 10;
        for (int window = 0; window < 4; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 25; k++) Frame(frame++);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Four windows of 25 frames with one click each make 100.
        Assert.Equal(100, clicks - clicksBefore);
        // 20 row images, 20 price labels and 20 bars; the buttons carry no image of their own.
        Assert.Equal(60, items.Count);
    }
}
