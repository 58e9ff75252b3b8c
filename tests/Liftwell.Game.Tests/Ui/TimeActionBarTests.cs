/*
 * Checks how bars are lent and given back, how Set resets them and how their attacher places them
 * on screen. Each test starts with its own world, camera and pool, pops a bar for an anchor object
 * and works on it directly. Placement is only read after the world has stepped, and is compared
 * with the camera's projection of the expected world point, so the camera made in the constructor
 * has to exist.
 */
using Modules.Bars;
using UI;
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Ui;

public class TimeActionBarTests
{
    private readonly World world = new();
    private readonly TimeActionBarPool pool;

    public TimeActionBarTests()
    {
        TopDownCamera(world);
        pool = BarFixtures.Pool(world);
    }

    private Transform Anchor(string name, Vector3 at)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>
    /// Scene data finds these types by namespace and name, so moving one to another namespace would
    /// break that link without a compile error.
    /// </summary>
    [Theory]
    [InlineData(typeof(TimeActionBar), "Modules.Bars")]
    [InlineData(typeof(TimeActionBarPool), null)] // the scene's pool has no namespace of its own
    [InlineData(typeof(ToWorldAttacher), "UI")]
    public void The_bar_types_sit_in_the_namespaces_the_scene_data_names(Type type, string? expected) =>
        Assert.Equal(expected, type.Namespace);

    /// <summary>
    /// The second pop for a returns the bar already lent to it. Four pops over three anchors
    /// therefore give three bars and a capacity of 3.
    /// </summary>
    [Fact]
    public void One_bar_per_anchor_and_the_pool_grows_on_demand()
    {
        var a = Anchor("a", Vector3.Zero);
        var b = Anchor("b", Vector3.One);
        var c = Anchor("c", Vector3.UnitX);

        var barA = pool.Pop(a);
        Assert.Same(barA, pool.Pop(a));
        var barB = pool.Pop(b);
        var barC = pool.Pop(c);

        Assert.Equal(3, new HashSet<TimeActionBar> { barA, barB, barC }.Count);
        Assert.Equal(3, pool.Pool!.Capacity);
        Assert.All(new[] { barA, barB, barC }, bar => Assert.True(bar.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Giving_a_bar_back_twice_changes_nothing_the_second_time()
    {
        var bar = pool.Pop(Anchor("a", Vector3.Zero));
        pool.Push(bar);
        Assert.False(bar.GameObject.ActiveSelf);
        int stored = pool.Pool!.InactiveCount;

        pool.Push(bar);

        Assert.Equal(stored, pool.Pool.InactiveCount);
        Assert.Equal(0, pool.ActiveCount);
    }

    /// <summary>
    /// The background goes from white to c, back to white, to blue and back to white. A Set without
    /// a colour must restore the bar's own colour, not the last override.
    /// </summary>
    [Fact]
    public void The_first_colour_override_remembers_the_bars_own_colour_for_good()
    {
        var bar = pool.Pop(Anchor("a", Vector3.Zero));
        var c = new Color(1f, 0.32f, 0.29f);
        var d = Color.Blue;

        bar.Set(null, null, Vector3.Zero, c);
        Assert.Equal(c, bar.Background!.Color);
        bar.Set(null, null, Vector3.Zero);
        Assert.Equal(Color.White, bar.Background.Color);
        bar.Set(null, null, Vector3.Zero, d);
        bar.Set(null, null, Vector3.Zero);
        Assert.Equal(Color.White, bar.Background.Color);
    }

    [Fact]
    public void Set_empties_a_bar_that_was_full_in_its_last_use()
    {
        var bar = pool.Pop(Anchor("a", Vector3.Zero));
        bar.UpdateProgress(1f);
        bar.Set(new Sprite("water"), null, Vector3.Zero);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal("water", bar.ActionIcon!.Sprite!.Name);
    }

    [Fact]
    public void An_attacher_follows_a_point_before_a_transform_and_stays_put_when_its_anchor_is_gone()
    {
        var anchor = Anchor("a", new Vector3(2, 0, 0));
        var bar = pool.Pop(anchor);
        bar.Set(null, anchor, Vector3.UnitY * 2);
        var rect = bar.GetComponent<RectElement>()!;
        var camera = world.Interface.MainCamera!;
        world.Step(Frame);
        var overAnchor = camera.WorldToScreenPoint(new Vector3(2, 2, 0));
        Assert.Equal(overAnchor.X, rect.ScreenPosition.X, 2);
        Assert.Equal(overAnchor.Y, rect.ScreenPosition.Y, 2);

        // The transform from Set is still there, so this shows the point winning over it. The
        // offset of 2 up still applies: (-3, 0, 1) is drawn at (-3, 2, 1).
        bar.Attacher!.AttachedPosition = new Vector3(-3, 0, 1);
        world.Step(Frame);
        var overPoint = camera.WorldToScreenPoint(new Vector3(-3, 2, 1));
        Assert.Equal(overPoint.X, rect.ScreenPosition.X, 2);

        // The anchor's destroy is carried out at the end of the frame, after the bar's last placement over it.
        bar.Attacher.AttachedPosition = null;
        world.Destroy(anchor.GameObject);
        world.Step(Frame);
        // Moving the destroyed anchor's transform proves that the attacher no longer reads it.
        // Otherwise the bar would jump towards (9, 0, 9).
        anchor.GameObject.Transform.Position = new Vector3(9, 0, 9);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(overAnchor.X, rect.ScreenPosition.X, 2);
        Assert.Equal(overAnchor.Y, rect.ScreenPosition.Y, 2);
    }

    /// <summary>
    /// The attacher is added while the object has no RectElement yet, so it must still pick up one
    /// that comes later.
    /// </summary>
    [Fact]
    public void An_attacher_given_its_rectangle_after_it_places_the_element_from_then_on()
    {
        var arrow = world.CreateObject("Arrow", pool.container!.Transform);
        var attacher = arrow.AddComponent<ToWorldAttacher>();
        var rect = arrow.AddComponent<RectElement>(r => r.Size = new Vector2(40, 40));

        attacher.AttachedPosition = new Vector3(2, 0, 1);
        world.Step(Frame);

        var over = world.Interface.MainCamera!.WorldToScreenPoint(new Vector3(2, 0, 1));
        Assert.Equal(over.X, rect.ScreenPosition.X, 2);
        Assert.Equal(over.Y, rect.ScreenPosition.Y, 2);
    }
}
