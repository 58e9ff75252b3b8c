using UI;
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Ui;

/// <summary>
/// An element that follows the world is drawn over its anchor in the very frame it appears, even when its
/// attacher has not had its first frame yet (it only starts at the next one), so it never flashes where
/// its template or its last use left it.
/// </summary>
public class AttachedElementFirstFrameTests
{
    private static readonly Vector3 Up2 = Vector3.UnitY * 2;

    private readonly World world = new();
    private readonly Camera camera;
    private readonly TimeActionBarPool pool;
    private readonly InUpdate driver;

    public AttachedElementFirstFrameTests()
    {
        camera = TopDownCamera(world);
        pool = BarFixtures.Pool(world);
        driver = world.CreateObject("Driver").AddComponent<InUpdate>();
        world.Step(Frames.Frame);
    }

    /// <summary>Arranges what came before, then returns what the update hook of the tested frame does.</summary>
    private static readonly Dictionary<string, Func<AttachedElementFirstFrameTests, Transform, Func<RectElement>>> Cases = new()
    {
        ["a stored bar at its first use"] = (t, anchor) => () => t.BarOver(anchor),
        ["a bar the pool makes on demand"] = (t, anchor) =>
        {
            t.pool.Pop(t.Anchor("b", new Vector3(-3, 0, 4)));
            t.pool.Pop(t.Anchor("c", new Vector3(4, 0, 6)));
            t.world.Step(Frames.Frame);
            return () => t.BarOver(anchor);
        },
        ["a bar used before over another anchor"] = (t, anchor) =>
        {
            // Every stored bar has had its frames, whichever the pool hands out next.
            var b = t.pool.Pop(t.Anchor("b", new Vector3(-4, 0, 7)));
            var c = t.pool.Pop(t.Anchor("c", new Vector3(4, 0, 6)));
            t.world.Step(Frames.Frame);
            t.pool.Push(b);
            t.pool.Push(c);
            t.world.Step(Frames.Frame);
            return () => t.BarOver(anchor);
        },
        ["an element switched on after its anchor was set"] = (t, anchor) =>
        {
            var arrow = t.world.CreateObject("Arrow", t.pool.container!.Transform);
            var rect = arrow.AddComponent<RectElement>(r => r.Size = new Vector2(40, 40));
            arrow.AddComponent<ToWorldAttacher>(a => { a.AttachedTransform = anchor; a.Offset = Up2; });
            arrow.SetActive(false);
            t.world.Step(Frames.Frame);
            return () => { arrow.SetActive(true); return rect; };
        },
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_element_stands_over_its_anchor_in_the_frame_it_appears(string name)
    {
        var anchor = Anchor("a", new Vector3(3, 0, 2));
        var appear = Cases[name](this, anchor);
        RectElement? rect = null;
        driver.Once = () => rect = appear();

        world.Step(Frames.Frame);

        var expected = camera.WorldToScreenPoint(anchor.Position + Up2);
        Assert.NotNull(rect);
        Assert.True(rect.GameObject.ActiveInHierarchy);
        Assert.Equal(expected.X, rect.ScreenPosition.X, 1);
        Assert.Equal(expected.Y, rect.ScreenPosition.Y, 1);
    }

    private RectElement BarOver(Transform anchor)
    {
        var bar = pool.Pop(anchor);
        bar.Set(null, anchor, Up2);
        return bar.GetComponent<RectElement>()!;
    }

    private Transform Anchor(string name, Vector3 at)
    {
        var t = world.CreateObject(name).Transform;
        t.Position = at;
        return t;
    }

    private sealed class InUpdate : Behaviour
    {
        public Action? Once;

        protected override void Update()
        {
            var run = Once;
            Once = null;
            run?.Invoke();
        }
    }
}
