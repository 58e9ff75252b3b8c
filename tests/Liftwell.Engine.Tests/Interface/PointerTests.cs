/*
 * Checks which element a pointer press reaches and when the click is delivered. The case table
 * sets up two overlapping buttons, changes the scene, and asks HitTest for the topmost button that
 * can take the press. Further tests drive World.Input and World.Step to check that a press clicks
 * once, ahead of the update hooks, and that a throwing handler does not stop the frame.
 * IsPointerOverElement is tested apart, because it answers a different question: whether the
 * interface owns the press at all.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class PointerTests
{
    /// <summary>
    /// The middle of the 800×600 screen, so elements placed here sit on the canvas centre.
    /// </summary>
    private static readonly Vector2 Centre = new(400, 300);
    /// <summary>
    /// Around Centre this covers x 300 to 500 and y 250 to 350.
    /// </summary>
    private static readonly Vector2 Big = new(200, 100);

    /// <summary>Two overlapping buttons at the centre, "Lower" created first, then whatever the case adds.</summary>
    private static readonly Dictionary<string, (Action<InterfaceScene, Button, Button> Arrange, string? Expected)> Cases = new()
    {
        ["later sibling draws over earlier"] = ((s, lower, upper) => { }, "Upper"),
        ["child draws over its parent"] = ((s, lower, upper) => s.Button("Child", upper, Centre, new(20, 20)), "Child"),
        ["lower sort order draws below though created later"] = ((s, lower, upper) =>
        {
            // With Upper out of the way, the contest is between Lower on the root canvas at order
            // 0 and Lower2 at order -1.
            upper.GameObject.SetActive(false);
            s.Button("Lower2", s.AddCanvas("Low", sortOrder: -1), Centre, Big);
        }, "Lower"),
        ["non-interactable is skipped"] = ((s, lower, upper) => upper.Interactable = false, "Lower"),
        ["inactive is skipped"] = ((s, lower, upper) => upper.GameObject.SetActive(false), "Lower"),
        ["switched-off button is skipped"] = ((s, lower, upper) => upper.Enabled = false, "Lower"),
        ["under a non-interactable group is skipped"] = ((s, lower, upper) => upper.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false), "Lower"),
        ["under a group at alpha 0 is skipped"] = ((s, lower, upper) => upper.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f), "Lower"),
        ["under a group that lets the pointer through is skipped"] = ((s, lower, upper) => upper.GameObject.AddComponent<CanvasGroup>(g => g.BlocksPointer = false), "Lower"),
        ["button's own images do not shield it"] = ((s, lower, upper) =>
        {
            // Images on the button itself and on its child both lie over the press point, yet the
            // press must still count as the button's.
            upper.GameObject.AddComponent<Image>();
            s.Panel("Icon", upper, Centre, new(50, 50));
        }, "Upper"),
        ["non-interactable button's image lets the press through"] = ((s, lower, upper) =>
        {
            // The image would block if it stood alone; as part of a button that refuses input, it
            // must not keep the press from Lower.
            upper.Interactable = false;
            upper.GameObject.AddComponent<Image>();
        }, "Lower"),
        ["blocking panel drawn above shields both"] = ((s, lower, upper) => s.Panel("Window", s.Canvas, Centre, new(300, 300)), null),
        ["panel that does not block leaves them"] = ((s, lower, upper) => s.Panel("Glow", s.Canvas, Centre, new(300, 300)).BlocksPointer = false, "Upper"),
        ["panel drawn below does not shield"] = ((s, lower, upper) => s.Panel("Back", s.AddCanvas("Back", sortOrder: -5), Centre, new(300, 300)), "Upper"),
        ["switched-off canvas hits nothing"] = ((s, lower, upper) => s.Canvas.Enabled = false, null),
        ["nested canvas with higher order is its own layer on top"] = ((s, lower, upper) =>
        {
            // The popup hangs under Lower, which Upper covers. Its own order of 10 must lift it
            // above Upper, despite where it sits in the tree.
            var popup = s.AddCanvas("Popup", sortOrder: 10, parent: lower.Transform);
            s.Button("PopupButton", popup, Centre, new(20, 20));
        }, "PopupButton"),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks up the delegates in Cases, so a key is
    /// also the case's displayed name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Press_reaches_the_topmost_interactable_visible_button(string name)
    {
        var (arrange, expected) = Cases[name];
        var scene = new InterfaceScene();
        var lower = scene.Button("Lower", scene.Canvas, Centre, Big);
        var upper = scene.Button("Upper", scene.Canvas, Centre, Big);
        // Runs after both buttons exist, so whatever a case adds to the same canvas is a later
        // sibling and draws above them.
        arrange(scene, lower, upper);

        // HitTest gives null when nothing takes the press, which matches an expected name of null.
        Assert.Equal(expected, scene.Layer.HitTest(Centre)?.Name);
    }

    /// <summary>
    /// The rectangle is half-open: left and top edges belong to it, right and bottom edges do not.
    /// So x = 300 hits and x = 500 misses, and two buttons side by side never both claim the shared
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(300f, 250f, true)]    // top-left corner is inside
    [InlineData(499.9f, 349.9f, true)]
    [InlineData(500f, 300f, false)]   // right edge is outside
    [InlineData(400f, 350f, false)]   // bottom edge is outside
    [InlineData(299f, 300f, false)]
    public void Hit_area_is_the_button_rect(float x, float y, bool hit)
    {
        var scene = new InterfaceScene();
        scene.Button("B", scene.Canvas, Centre, Big);
        Assert.Equal(hit, scene.Layer.HitTest(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void Click_fires_once_at_the_input_step_before_update_hooks()
    {
        var scene = new InterfaceScene();
        int clicks = 0;
        scene.Button("Buy", scene.Canvas, Centre, Big, () => clicks++);
        var watcher = scene.World.CreateObject("Watcher").AddComponent<ClickWatcher>(w => w.Read = () => clicks);
        // A frame without input lets the watcher record 0 first, so the 1 seen later must come
        // from the click.
        scene.World.Step(1f / 60);

        scene.World.Input.Click(Centre);
        scene.World.Step(1f / 60);
        Assert.Equal(1, clicks);
        Assert.Equal(1, watcher.SeenInUpdate); // the update of the same frame already sees the click

        // A click is used up by the one step that handles it; three more steps must not repeat it.
        scene.World.Step(1f / 60, 3);
        Assert.Equal(1, clicks);

        scene.World.Input.SetPointer(Centre, true); // held down over several frames: one click
        scene.World.Step(1f / 60, 3);
        scene.World.Input.SetPointer(Centre, false);
        // The release needs a step of its own to be seen, and must not add another click to the
        // one from the press.
        scene.World.Step(1f / 60);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Failing_click_handler_is_logged_and_the_frame_goes_on()
    {
        var scene = new InterfaceScene();
        int later = 0;
        // This handler is added first and so runs before the counting one below.
        var button = scene.Button("Broken", scene.Canvas, Centre, Big, () => throw new InvalidOperationException("boom"));
        button.OnClick.Add(() => later++);

        scene.World.Input.Click(Centre);
        scene.World.Step(1f / 60);

        var error = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains("boom", error.Message);
        Assert.Equal(0, later); // plain firing stops at the failure
        // The count reaches 1 only if the step ran on past the exception.
        Assert.Equal(1, scene.World.Time.FrameCount);
    }

    [Fact]
    public void Press_outside_every_button_clicks_nothing()
    {
        var scene = new InterfaceScene();
        int clicks = 0;
        scene.Button("B", scene.Canvas, Centre, Big, () => clicks++);
        scene.World.Input.Click(new Vector2(10, 10));
        scene.World.Step(1f / 60);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The contrast with HitTest is the non-interactable button: it takes no click there, but here
    /// it still owns the press, even without an image. A label alone does not.
    /// </summary>
    [Theory]
    [InlineData("image", true)]
    [InlineData("image that lets the pointer through", false)]
    [InlineData("image under a group that lets the pointer through", false)]
    [InlineData("switched-off image", false)]
    [InlineData("label only", false)]
    [InlineData("non-interactable button", true)]
    [InlineData("outside", false)]
    public void Pointer_over_element_decides_who_owns_a_press(string what, bool expected)
    {
        var scene = new InterfaceScene();
        var e = scene.Element("E", scene.Canvas, Centre, Big);
        var point = Centre;
        switch (what)
        {
            case "image": e.GameObject.AddComponent<Image>(); break;
            case "image that lets the pointer through": e.GameObject.AddComponent<Image>(i => i.BlocksPointer = false); break;
            case "image under a group that lets the pointer through":
                // The group sits on E and the image on its child, so this checks that the setting
                // reaches down the tree.
                e.GameObject.AddComponent<CanvasGroup>(g => g.BlocksPointer = false);
                scene.Panel("Inner", e, Centre, Big);
                break;
            case "switched-off image": e.GameObject.AddComponent<Image>(i => i.Enabled = false); break;
            case "label only": e.GameObject.AddComponent<TextLabel>(); break;
            case "non-interactable button": e.GameObject.AddComponent<Button>(b => b.Interactable = false); break;
            case "outside": e.GameObject.AddComponent<Image>(); point = new Vector2(5, 5); break;
        }

        Assert.Equal(expected, scene.Layer.IsPointerOverElement(point));
    }

    private sealed class ClickWatcher : Behaviour
    {
        public Func<int> Read = () => 0;
        public int SeenInUpdate = -1;

        protected internal override void Update()
        {
            // Stores the first reading, then only higher ones, so the field holds the largest
            // count that an update has seen. The initial -1 means that no update has run yet.
            if (SeenInUpdate < 0 || Read() > SeenInUpdate) SeenInUpdate = Read();
        }
    }
}
