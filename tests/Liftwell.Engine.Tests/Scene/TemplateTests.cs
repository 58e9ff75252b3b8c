/*
 * Pins down what Instantiate copies, remaps, shares and refuses. The component classes hold scene
 * values in fields, lists, arrays, grids and boxed structs; a test fills them on a template,
 * copies it and compares references on both sides. A reference into the copied hierarchy must lead
 * to its counterpart in the copy, while one to an object outside stays as it is. Other tests
 * follow when the hooks of a copy run, through the lines its probes write to a shared log. The
 * refusal tests check the error text and that the scene holds no leftovers.
 */
using System.Numerics;
using Liftwell.Engine.Events;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Scene.Probes;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>
/// Being serializable, a seat is copied as a new object, with its Point remapped and Visits left
/// out.
/// </summary>
[Serializable]
public sealed class Seat { public Transform? Point; public bool Taken; [NonSerialized] public int Visits; }

/// <summary>
/// Marking this class serializable would give each copy its own settings and break the test that
/// expects the same instance.
/// </summary>
public sealed class SharedSettings { public int Price = 10; }

/// <summary>
/// Carries no serializable mark, yet its Target is remapped in a copy, both in a plain field and
/// when boxed.
/// </summary>
public struct Anchor { public Transform? Target; public float Height; }

/// <summary>A component with every kind of scene value a level sets.</summary>
public sealed class Machine : Behaviour
{
    public int Reward = 3;
    public string Animation = "Idle";
    public Transform? Seat;               // inside the copied hierarchy
    public Machine? Partner;              // inside
    public GameObject? Outside;           // outside: shared
    public List<Transform> Points = new();
    public Seat[] Seats = Array.Empty<Seat>();
    public SharedSettings? Settings;      // not serializable: shared
    public Anchor Anchor;
    public EventList<Machine> Completed = new();
    /// <summary>
    /// Read-only, but its callbacks must still arrive in the copy, so the copying may not pass over
    /// readonly fields.
    /// </summary>
    public readonly EventList<Machine> Spawned = new();
    /// <summary>
    /// The attribute makes this private field a scene value: the 4 set on the template reaches the
    /// copy.
    /// </summary>
    [SceneField] private float duration = 1f;
    /// <summary>
    /// Private and unmarked, so a copy starts at 0 although the template holds 99.
    /// </summary>
    private int runtimeCounter;
    public int CompletedCalls;

    public float Duration { get => duration; set => duration = value; }
    public int RuntimeCounter { get => runtimeCounter; set => runtimeCounter = value; }
    /// <summary>
    /// Counts on the machine the callback is bound to, not on the sender, which shows whether a
    /// copied callback was bound anew.
    /// </summary>
    public void OnCompleted(Machine sender) => CompletedCalls++;
}

public class TemplateTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so world and log start
    /// out empty every time.
    /// </summary>
    private readonly World world = new();
    private readonly HookLog hooks = new();

    /// <summary>
    /// Builds a template whose references all point into its own hierarchy, along with two values
    /// that a copy must not take over: Visits at 12 and RuntimeCounter at 99. Outside and Settings
    /// stay null for the test to fill.
    /// </summary>
    private (GameObject template, Machine machine, Transform seat) BuildTemplate()
    {
        var template = world.CreateTemplate("Treadmill");
        var machine = template.AddComponent<Machine>();
        var seat = world.CreateObject("Seat", template.Transform).Transform;
        seat.LocalPosition = new Vector3(0, 0.5f, 1);
        world.CreateObject("Belt", seat);
        machine.Seat = seat;
        // A component that refers to itself is no endless loop: the reference is remapped to the
        // copied machine rather than followed.
        machine.Partner = machine;
        machine.Points.Add(seat);
        machine.Seats = new[] { new Seat { Point = seat, Visits = 12 } };
        machine.Anchor = new Anchor { Target = seat, Height = 2 };
        machine.Reward = 7;
        machine.Duration = 4f;
        machine.RuntimeCounter = 99;
        machine.Completed.Add(machine.OnCompleted);
        machine.Spawned.Add(machine.OnCompleted);
        return (template, machine, seat);
    }

    [Fact]
    public void A_template_never_runs_and_its_root_components_can_be_read()
    {
        var template = world.CreateTemplate("Item");
        var probe = Add(template, hooks, "T");
        // This probe has no log, so the empty log says nothing about it; the search at the end
        // covers it.
        world.CreateObject("child", template.Transform).AddComponent<Probe>();
        world.Step(Frame, 3);
        Assert.Empty(hooks.Lines);
        Assert.Same(probe, template.GetComponent<Probe>());
        Assert.False(template.ActiveInHierarchy);
        // Template objects, children included, are not counted as objects of the world.
        Assert.Equal(0, world.ObjectCount);
        Assert.Null(world.FindFirst<Probe>());
    }

    [Fact]
    public void A_copy_has_the_template_values_hierarchy_and_pose_with_inner_references_remapped()
    {
        var outside = world.CreateObject("Door");
        var (template, original, seat) = BuildTemplate();
        original.Outside = outside;
        original.Settings = new SharedSettings();

        var copy = world.Instantiate(template, new Vector3(5, 0, 0), Rotations.Yaw(90));
        var machine = copy.GetComponent<Machine>()!;
        var copySeat = copy.Transform.Find("Seat")!;

        Assert.Equal("Treadmill", copy.Name);
        Assert.NotNull(copySeat.Find("Belt"));
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // The seat sits at (0, 0.5, 1) in its parent. A yaw of 90 degrees turns that to (1, 0.5,
        // 0), and the root's (5, 0, 0) brings it to (6, 0.5, 0), up to rounding.
        Assert.True(Vector3.Distance(new Vector3(6, 0.5f, 0), copySeat.Position) < 1e-4f);
        Assert.Equal((7, "Idle", 4f, 0), (machine.Reward, machine.Animation, machine.Duration, machine.RuntimeCounter));
        Assert.Same(copySeat, machine.Seat);
        Assert.Same(machine, machine.Partner);
        Assert.Same(outside, machine.Outside);
        Assert.Same(original.Settings, machine.Settings);
        Assert.Same(copySeat, Assert.Single(machine.Points));
        Assert.NotSame(original.Points, machine.Points);
        Assert.NotSame(original.Seats[0], machine.Seats[0]);
        Assert.Same(copySeat, machine.Seats[0].Point);
        Assert.Equal(0, machine.Seats[0].Visits); // marked as no scene value: a copy starts without it
        Assert.Same(copySeat, machine.Anchor.Target);
        Assert.Equal(2, machine.Anchor.Height);
        Assert.Same(seat, original.Seat); // the template is untouched
    }

    [Fact]
    public void Copies_are_independent_of_the_template_and_of_each_other()
    {
        var (template, original, _) = BuildTemplate();
        var a = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Machine>()!;
        var b = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Machine>()!;
        // Each change touches another kind of value: a number, a list, an object in an array and
        // the pose of a child. A shared one would show up in the other copy or the template.
        a.Reward = 1;
        a.Points.Clear();
        a.Seats[0].Taken = true;
        a.Transform.Find("Seat")!.LocalPosition = Vector3.Zero;

        Assert.Equal(7, b.Reward);
        Assert.Single(b.Points);
        Assert.False(b.Seats[0].Taken);
        Assert.False(original.Seats[0].Taken);
        Assert.Single(original.Points);
        Assert.Equal(new Vector3(0, 0.5f, 1), b.Transform.Find("Seat")!.LocalPosition);
    }

    [Fact]
    public void Event_callbacks_bound_to_template_components_call_the_copies()
    {
        var (template, original, _) = BuildTemplate();
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Machine>()!;
        // Both lists were filled with a callback of the template's machine. Each call must land on
        // the copy, which makes two there and none on the original.
        copy.Completed.Invoke(copy);
        copy.Spawned.Invoke(copy);
        Assert.Equal(2, copy.CompletedCalls);
        Assert.Equal(0, original.CompletedCalls);
        // The template must keep its single callback, so the copy needs a list of its own.
        copy.Completed.Add(_ => { });
        Assert.Equal(1, original.Completed.Count);
    }

    [Fact]
    public void Creation_hooks_of_a_copy_run_inside_instantiate_and_it_starts_next_frame()
    {
        var template = world.CreateTemplate("Client");
        Add(template, hooks, "root");
        var child = world.CreateObject("Body", template.Transform);
        Add(child, hooks, "body");
        var hidden = world.CreateObject("Hidden", template.Transform);
        Add(hidden, hooks, "hidden");
        // Switched off before the copy is made, so the copied child is off as well and even the
        // following frame does not wake it.
        hidden.SetActive(false);

        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // The root's probe gets Awake and OnEnable before the child's probe gets either. Start is
        // missing because it waits for the next frame.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "body.Awake", "body.OnEnable" }, hooks.Lines);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        world.Step(Frame);
        Assert.Contains("body.Start", hooks.Lines);
        Assert.DoesNotContain("hidden.Awake", hooks.Lines);
    }

    [Fact]
    public void A_copy_made_under_a_parent_is_in_place_before_its_creation_hook()
    {
        var parent = world.CreateObject("Spawner").Transform;
        parent.Position = new Vector3(0, 0, 10);
        var template = world.CreateTemplate("Client");
        Vector3 seen = default;
        Transform? seenParent = null;
        // The action is set on the template but receives the probe that runs it, so self is the
        // copy.
        template.AddComponent<Probe>(p => p.OnAwakeDo = self => { seen = self.Transform.Position; seenParent = self.Transform.Parent; });

        world.Instantiate(template, new Vector3(3, 0, 3), Quaternion.Identity, parent);

        // The given position is in world space: under a parent at z = 10 the copy still stands at
        // z = 3, not 13.
        Assert.Equal(new Vector3(3, 0, 3), seen);
        Assert.Same(parent, seenParent);
    }

    [Fact]
    public void A_copy_made_under_an_inactive_parent_waits_for_it()
    {
        var parent = world.CreateObject("Pool");
        parent.SetActive(false);
        var template = world.CreateTemplate("Note");
        Add(template, hooks, "note");
        var copy = world.Instantiate(template, parent.Transform);
        Assert.Empty(hooks.Lines);
        // The copy itself is switched on; only its parent holds it back, so switching the parent
        // on is enough to run its hooks, without a frame in between.
        Assert.True(copy.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("note"));
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (template, original, _) = BuildTemplate();
        // Given a component, Instantiate copies the whole object and returns the matching
        // component of the copy.
        var copy = world.Instantiate(original, Vector3.One, Quaternion.Identity);
        Assert.NotSame(original, copy);
        Assert.Same(copy, copy.GameObject.GetComponent<Machine>());
        Assert.Equal(Vector3.One, copy.Transform.Position);
        _ = template;
    }

    [Fact]
    public void A_live_object_can_be_copied_and_its_copy_keeps_its_switched_off_behaviours_off()
    {
        var live = world.CreateObject("Lamp");
        var probe = Add(live, hooks, "lamp");
        // The template here is an ordinary object in the scene, so its probe has already been
        // running when it is switched off.
        probe.Enabled = false;
        probe.Value = 4;
        var copy = world.Instantiate(live).GetComponent<Probe>()!;
        Assert.False(copy.Enabled);
        Assert.Equal(4, copy.Value);
        Assert.Same(hooks, copy.Hooks);
    }

    [Fact]
    public void A_copy_made_inside_a_template_belongs_to_the_template()
    {
        var body = world.CreateTemplate("Body");
        Add(body, hooks, "body");
        var client = world.CreateTemplate("Client");
        // The parent decides: placed under a template, the copy becomes part of that template,
        // runs no hooks and is not counted.
        var inner = world.Instantiate(body, client.Transform);

        Assert.True(inner.IsTemplate);
        Assert.Equal(0, world.ObjectCount);
        var copy = world.Instantiate(client, Vector3.Zero, Quaternion.Identity);
        // The single pair comes from the client's copy; had the inner copy been woken too, the log
        // would hold two.
        Assert.Equal(new[] { "Awake", "OnEnable" }, hooks.Of("body"));
        Assert.False(copy.Transform.GetChild(0).GameObject.IsTemplate);
        // The copied client and the body below it.
        Assert.Equal(2, world.ObjectCount);
    }

    // The components whose destroy hook had already run were left out, so the copy came out silently incomplete.
    [Fact]
    public void An_object_copying_itself_from_its_own_destroy_hook_is_copied_whole()
    {
        var live = world.CreateObject("Respawner");
        Add(live, hooks, "first", p => p.Value = 1);
        GameObject? copy = null;
        // The copy's second probe carries this same action. Once a copy exists, ??= skips the
        // call, so destroying that copy would not make yet another.
        Add(live, hooks, "second", p => p.OnDestroyDo = self => copy ??= world.Instantiate(self.GameObject));
        Add(live, hooks, "third", p => p.Value = 3);
        world.Destroy(live);
        world.Step(Frame);

        Assert.NotNull(copy);
        Assert.True(copy.IsAlive());
        var probes = new List<Probe>();
        copy.GetComponents(probes);
        Assert.Equal(new[] { "first", "second", "third" }, probes.Select(p => p.Id));
        // The second probe was given no Value, hence the 0 in the middle.
        Assert.Equal(new[] { 1, 0, 3 }, probes.Select(p => p.Value));
        Assert.Equal(1, world.ObjectCount);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_instantiated()
    {
        var go = world.CreateObject("gone");
        world.Destroy(go);
        // Destroy is carried out during a frame, so the object is gone only after this step.
        world.Step(Frame);
        Assert.Throws<ArgumentException>(() => world.Instantiate(go));
    }

    // The copy of the object came back without that component, and the caller was handed the gone original.
    [Fact]
    public void A_component_destroyed_on_its_own_cannot_be_instantiated_and_nothing_is_made()
    {
        var (template, original, _) = BuildTemplate();
        // Only the component goes; the template object stays, so the refusal has to look at the
        // component and not just at its object.
        world.Destroy(original);
        world.Step(Frame);

        var error = Assert.Throws<ArgumentException>(() => world.Instantiate(original, Vector3.One, Quaternion.Identity));
        Assert.Contains("Machine", error.Message);
        Assert.Contains($"'{template.Name}'", error.Message);
        // Templates are not counted, so anything above zero would be a leftover of the refused
        // copy.
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void A_copy_that_fails_leaves_nothing_behind()
    {
        var template = world.CreateTemplate("Broken");
        template.AddComponent<Probe>();
        // Added after a component that copies without trouble, so the failure does not depend on
        // the object having nothing else to copy.
        template.AddComponent<Unclonable>();
        Assert.ThrowsAny<Exception>(() => world.Instantiate(template));
        world.Step(Frame);
        Assert.Equal(0, world.ObjectCount);
        Assert.Null(world.FindObject("Broken"));
    }

    public static TheoryData<string> RefusedPlacements => new() { "parent of another world", "no rotation", "rotation not a number" };

    // Refused only once the copy was made, it stayed in the scene switched off for good: counted, found by
    // name and by searches that include inactive objects, and its hooks never ran.
    [Theory]
    [MemberData(nameof(RefusedPlacements))]
    public void An_instantiate_refused_for_its_placement_names_the_template_and_leaves_nothing_behind(string how)
    {
        var template = world.CreateTemplate("Client");
        Add(template, hooks, "client");
        // Belongs to a second world, so a copy made in the first cannot be placed under it.
        var elsewhere = new World().CreateObject("Spawner").Transform;

        // A default quaternion is (0, 0, 0, 0), not the identity (0, 0, 0, 1), and describes no
        // rotation at all.
        var e = Assert.ThrowsAny<Exception>(() => _ = how switch
        {
            "parent of another world" => world.Instantiate(template, elsewhere),
            "no rotation" => world.Instantiate(template, Vector3.One, default),
            _ => world.Instantiate(template, Vector3.One, new Quaternion(float.NaN, 0, 0, 1)),
        });

        Assert.Contains("'Client'", e.Message);
        world.Step(Frame);
        Assert.Equal(0, world.ObjectCount);
        Assert.Null(world.FindObject("Client"));
        var all = new List<Probe>();
        world.FindAll(all, includeInactive: true);
        Assert.Empty(all);
        // The other world must be left untouched as well.
        Assert.Equal(0, elsewhere.ChildCount);
    }

    // A live object under a template went on counting and being found in the scene while switched off for good
    // (and was copied into every instance); a template object under a live one never ran, yet searches of the
    // live hierarchy found its components.
    [Theory]
    [InlineData("live under template")]
    [InlineData("template under live")]
    public void Live_objects_and_template_objects_do_not_mix_in_one_hierarchy(string move)
    {
        var template = world.CreateTemplate("Client");
        var templateBody = world.CreateObject("Body", template.Transform);
        Add(templateBody, hooks, "body");
        var live = world.CreateObject("Spawner");
        var liveProbe = Add(live, hooks, "spawner");
        // One row moves a live root under the template, the other a template's child under a live
        // object; the checks below hold for both.
        var (moved, under) = move == "live under template" ? (live.Transform, template.Transform) : (templateBody.Transform, live.Transform);
        // Null for the live root and the template's transform for the body; a refused move must
        // leave either one as it was.
        var parentBefore = moved.Parent;

        var error = Assert.Throws<InvalidOperationException>(() => moved.SetParent(under));

        Assert.Contains($"'{moved.Name}'", error.Message);
        Assert.Contains("template", error.Message);
        Assert.Same(parentBefore, moved.Parent);
        Assert.True(live.ActiveInHierarchy);
        Assert.Null(live.Transform.Find("Body"));
        Assert.Same(liveProbe, live.GetComponentInChildren<Probe>());
        // Only the spawner counts, whichever move was tried.
        Assert.Equal(1, world.ObjectCount);
    }

    public static TheoryData<string> UnmakeableComponents => new() { "no parameterless constructor", "a constructor that throws" };

    [Theory]
    [MemberData(nameof(UnmakeableComponents))]
    public void A_component_that_cannot_be_made_again_is_refused_naming_it_and_its_object(string why)
    {
        var template = world.CreateTemplate("Lamp");
        // The faulty component sits on a child, so the error must name that child and not just the
        // template being copied.
        var bulb = world.CreateObject("Bulb", template.Transform);
        // The instances are built by hand and handed to AddComponent, which lets a template hold
        // components that cannot be constructed without arguments.
        if (why == "no parameterless constructor") bulb.AddComponent(new NeedsWatts(40));
        else bulb.AddComponent(new ThrowsOnCopy(first: true));

        var e = Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));

        Assert.Contains("'Bulb'", e.Message);
        Assert.Contains(why == "no parameterless constructor" ? nameof(NeedsWatts) : nameof(ThrowsOnCopy), e.Message);
        world.Step(Frame);
        Assert.Equal(0, world.ObjectCount);
    }

    /// <summary>
    /// Declaring a constructor with a parameter leaves the class without the parameterless one that
    /// C# would otherwise supply.
    /// </summary>
    public sealed class NeedsWatts : Component
    {
        public NeedsWatts(int watts) => Watts = watts;
        public int Watts;
    }

    /// <summary>
    /// The test builds it through the public constructor; the only parameterless one throws.
    /// </summary>
    public sealed class ThrowsOnCopy : Component
    {
        public ThrowsOnCopy(bool first) { }
        private ThrowsOnCopy() => throw new InvalidOperationException("out of bulbs");
    }

    /// <summary>A component whose scene value cannot be copied.</summary>
    public sealed class Unclonable : Component
    {
        /// <summary>
        /// The value's class is serializable, so a copy needs a new instance, but its only
        /// constructor wants an argument.
        /// </summary>
        public Bad Value = new(1);

        [Serializable]
        public sealed class Bad
        {
            public Bad(int x) => X = x;
            public int X;
        }
    }
}

/// <summary>Scene values kept in grids (arrays of more than one dimension) and in arrays of arrays.</summary>
public sealed class Rack : Behaviour
{
    /// <summary>
    /// The fields start as empty grids and arrays rather than null, so a rack nobody has filled
    /// still has something to copy.
    /// </summary>
    public int[,] Weights = new int[0, 0];
    public Transform?[,] Hooks = new Transform?[0, 0];
    public Seat[,,] Seats = new Seat[0, 0, 0];
    public Transform[][] Rows = Array.Empty<Transform[]>();
}

public class GridSceneValueTests
{
    // A grid failed the whole copy ("not a one-dimensional array"), so such an object could not be instantiated at all.
    [Fact]
    public void Grids_are_copied_cell_by_cell_with_references_into_the_copy_remapped()
    {
        var world = new World();
        var template = world.CreateTemplate("Rack");
        var hook = world.CreateObject("Hook", template.Transform).Transform;
        var outside = world.CreateObject("Wall").Transform;
        var rack = template.AddComponent<Rack>();
        rack.Weights = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        // Mixes the three cases a cell can be in: a reference to remap, one to keep and none.
        rack.Hooks = new[,] { { hook, outside }, { null, hook } };
        rack.Seats = new Seat[1, 2, 1];
        // The other cell stays null, and the copy must keep it null instead of making a seat for
        // it.
        rack.Seats[0, 1, 0] = new Seat { Point = hook };
        rack.Rows = new[] { new[] { hook, outside } };

        var copy = world.Instantiate(template).GetComponent<Rack>()!;
        var copyHook = copy.Transform.Find("Hook")!;
        // Changed only in the copy: the template's 6 in that cell must survive, which shows that
        // the grid itself is not shared.
        copy.Weights[1, 2] = 60;

        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 60 } }, copy.Weights);
        Assert.Equal(6, rack.Weights[1, 2]);
        Assert.Equal(new[,] { { copyHook, outside }, { null, copyHook } }, copy.Hooks);
        Assert.Same(hook, rack.Hooks[0, 0]);
        Assert.Null(copy.Seats[0, 0, 0]);
        Assert.NotSame(rack.Seats[0, 1, 0], copy.Seats[0, 1, 0]);
        Assert.Same(copyHook, copy.Seats[0, 1, 0].Point);
        // The outer array has one row, and the references inside that inner array are remapped
        // too.
        Assert.Equal(new[] { copyHook, outside }, Assert.Single(copy.Rows));
    }
}

/// <summary>Structs held where the field's type does not say they are structs (as object).</summary>
public sealed class Keeper : Behaviour
{
    public object? Held;
    public List<object> Bag = new();
    public object[] Shelf = Array.Empty<object>();
}

public class BoxedSceneValueTests
{
    public static TheoryData<string> Places => new() { "field", "list", "array" };

    /// <summary>
    /// Unboxes the struct from the place under test and returns its Target; the cast fails if the
    /// copy holds anything other than an Anchor.
    /// </summary>
    private static Transform? Read(Keeper k, string place) => place switch
    {
        "field" => ((Anchor)k.Held!).Target,
        "list" => ((Anchor)k.Bag[0]).Target,
        _ => ((Anchor)k.Shelf[0]).Target,
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_struct_held_as_an_object_is_copied_so_the_template_keeps_its_own_references(string place)
    {
        var world = new World();
        var template = world.CreateTemplate("Rack");
        var seat = world.CreateObject("Seat", template.Transform).Transform;
        var keeper = template.AddComponent<Keeper>();
        var anchor = new Anchor { Target = seat, Height = 1 };
        // Storing the struct as an object boxes it, and a box is a reference that could end up
        // shared between template and copy.
        switch (place)
        {
            case "field": keeper.Held = anchor; break;
            case "list": keeper.Bag.Add(anchor); break;
            default: keeper.Shelf = new object[] { anchor }; break;
        }

        // Were the box shared, remapping Target for a copy would write into the template's own
        // value. Two copies also show that each one leads to its own seat.
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var second = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(seat, Read(keeper, place));
        Assert.Same(first.Transform.Find("Seat"), Read(first.GetComponent<Keeper>()!, place));
        Assert.Same(second.Transform.Find("Seat"), Read(second.GetComponent<Keeper>()!, place));
    }
}
