/*
 * Drives a physics world step by step and checks which enter and exit events its trigger pass
 * raises, on whom and in what order. Each test builds its own World and changes poses, layers or
 * switches between calls to Step, because events come out during the step and not at the moment of
 * the change. Recorders attached with Record write lines such as "zone enter walker" (listener
 * first, then the other collider) into one shared journal, so the list shows the order across
 * objects as well. Theories take their rows from the TheoryData properties, whose delegates build
 * or alter colliders in the world they are handed. The last test compares running counts with a
 * plain pair-by-pair check.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;
using static Liftwell.Engine.Tests.Physics.PhysicsFixture;

namespace Liftwell.Engine.Tests.Physics;

/// <summary>
/// The helpers Box, Sphere, Capsule and Character, the Record extension and the Frame step length
/// come from PhysicsFixture through the static using. Expected journals are compared in full and in
/// order, so an extra event fails a test just as a missing one does.
/// </summary>
public class TriggerPassTests
{
    [Fact]
    public void WalkingThroughAVolumeEntersThenExitsOnBothObjects()
    {
        // The walker starts at -3.05 and not -3 so that its 0.1 steps land 0.05 either side of the
        // touching distance of 1.5 (zone half width 1 plus radius 0.5). Rounding that builds up
        // over repeated additions then cannot shift an event to a neighbouring frame.
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var walker = Sphere(world, "walker", new Vector3(-3.05f, 0f, 0f), 0.5f);
        zone.Record(journal);
        walker.Record(journal);

        var seen = new List<(int frame, string line)>();
        for (int frame = 1; frame <= 120; frame++)
        {
            // The move comes before the step, so an event carries the number of the frame whose
            // move caused it.
            walker.Transform.Position += new Vector3(0.1f, 0f, 0f);
            int before = journal.Count;
            world.Step(Frame);
            // Lines added since the count taken before the step belong to this frame; the journal
            // itself holds no frame numbers.
            for (int i = before; i < journal.Count; i++) seen.Add((frame, journal[i]));
        }

        // The walker touches the zone from x = -1.5 (frame 16, at -1.45) to x = 1.5 (clear in frame 46, at 1.55).
        Assert.Equal(new[] { "zone enter walker", "walker enter zone", "zone exit walker", "walker exit zone" }, seen.Select(s => s.line));
        // Both sides hear of a change in the same frame, and the 30 frames between enter and exit
        // match the 3 units from -1.5 to 1.5 at 0.1 a frame.
        Assert.Equal(new[] { 16, 16, 46, 46 }, seen.Select(s => s.frame));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void ExitsComeBeforeEntersAndEachInCreationOrder()
    {
        var world = new World();
        var journal = new List<string>();
        var left = Box(world, "left", new Vector3(-5f, 0f, 0f), Vector3.One, trigger: true);
        var right = Box(world, "right", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        // Created in the opposite order to their names so creation order, not names or places, decides.
        var b = Sphere(world, "b", new Vector3(-5f, 0f, 0f), 0.2f);
        var a = Sphere(world, "a", new Vector3(-5f, 0f, 0f), 0.2f);
        left.Record(journal);
        right.Record(journal);
        world.Step(Frame);
        Assert.Equal(new[] { "left enter b", "left enter a" }, journal);

        journal.Clear();
        // Both spheres jump from one volume to the other between two steps, so a single pass has
        // two overlaps to end and two to begin.
        a.Transform.Position = b.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Step(Frame);
        Assert.Equal(new[] { "left exit b", "left exit a", "right enter b", "right enter a" }, journal);
    }

    /// <summary>
    /// Ways to take a collider out of the world, with a flag that tells whether it can be switched
    /// on again; the two destroyed rows cannot. The parent row reads Transform.Parent, so it needs
    /// a visitor that has been given a parent, as the test does with its holder.
    /// </summary>
    public static TheoryData<string, Action<Collider>, bool> SwitchOffs => new()
    {
        { "collider disabled", c => c.Enabled = false, true },
        { "object deactivated", c => c.GameObject.SetActive(false), true },
        { "parent deactivated", c => c.Transform.Parent!.GameObject.SetActive(false), true },
        { "object destroyed", c => c.GameObject.Destroy(), false },
        { "collider destroyed", c => c.Destroy(), false },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void AColliderSwitchedOffLeavesWithoutExitAndEntersAgainWhenSwitchedOnInside(string how, Action<Collider> switchOff, bool canComeBack)
    {
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        zone.Record(journal);
        var holder = world.CreateObject("holder");
        var visitor = Sphere(world, "visitor", Vector3.Zero, 0.5f);
        visitor.Transform.SetParent(holder.Transform);
        visitor.Record(journal);
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter visitor", "visitor enter zone" }, journal);

        journal.Clear();
        switchOff(visitor);
        // Several steps are run so that an exit delivered late would show up as well.
        world.Step(Frame, 5);
        Assert.True(journal.Count == 0, $"{how}: {string.Join(", ", journal)}");
        // The pair itself must be gone and not just silent. A remembered pair would make the
        // visitor's return look like an overlap that had gone on all the time, and no enter would
        // be raised.
        Assert.Equal(0, world.Physics.TriggerPairCount);

        if (!canComeBack) return;
        // All three switches are set, whichever one the row turned off, so one way back serves the
        // three rows that allow it.
        visitor.Enabled = true;
        holder.SetActive(true);
        visitor.GameObject.SetActive(true);
        Assert.Empty(journal); // enters wait for the pass
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter visitor", "visitor enter zone" }, journal);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void AVolumeSwitchedOffByAHookDeliversNoMoreEventsOfItsPairsInThatPass()
    {
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var first = Sphere(world, "first", Vector3.Zero, 0.5f);
        var second = Sphere(world, "second", new Vector3(1f, 0f, 0f), 0.5f);
        // The recorder writes its line before it runs OnEnter, which is why "zone enter first" is
        // still in the journal although that very call switches the zone off.
        zone.Record(journal).OnEnter = _ => zone.GameObject.SetActive(false);
        first.Record(journal);
        second.Record(journal);

        world.Step(Frame, 3);

        // Pairs (zone, first) then (zone, second): once the zone is off, neither "first" nor "second" hears of it.
        Assert.Equal(new[] { "zone enter first" }, journal);
        // The two spheres remain counted while the inactive zone does not.
        Assert.Equal(2, world.Physics.ColliderCount);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheRestStillHearTheirEvents()
    {
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // The exception is thrown after the line is written, so the journal still shows that this
        // hook was reached.
        zone.Record(journal).OnEnter = _ => throw new InvalidOperationException("broken door");
        // A second recorder on the same object, without the failing hook, shows that an exception
        // in one behaviour does not keep the event from the next one on that object.
        zone.GameObject.AddComponent<TriggerRecorder>(r => r.Journal = journal);
        Sphere(world, "a", Vector3.Zero, 0.5f).Record(journal);
        Sphere(world, "b", Vector3.Zero, 0.5f).Record(journal);

        world.Step(Frame);

        // Each pair is told in full before the next: the zone's two recorders first, then the
        // sphere. "a" comes before "b" because it was created first.
        Assert.Equal(new[] { "zone enter a", "zone enter a", "a enter zone", "zone enter b", "zone enter b", "b enter zone" }, journal);
        // The hook throws once for "a" and once for "b", and each failure is logged separately; a
        // behaviour that has failed still gets later events.
        Assert.Equal(2, world.Log.ErrorCount);
        // The message has to name both the hook and the object, and also carry the exception's own
        // text, so that a failure can be traced from the log alone.
        Assert.Contains("OnTriggerEnter on 'zone'", world.Log.Entries[0].Message);
        Assert.Contains("broken door", world.Log.Entries[0].Message);
    }

    [Fact]
    public void OnlyEnabledBehavioursHearEvents()
    {
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // This disables the recorder and leaves the collider on, so the overlap still exists and
        // the sphere hears of it.
        zone.Record(journal).Enabled = false;
        Sphere(world, "a", Vector3.Zero, 0.5f).Record(journal);
        world.Step(Frame);
        Assert.Equal(new[] { "a enter zone" }, journal);
    }

    public enum Pairing { Raises, Silent }

    /// <summary>
    /// Each row builds two overlapping colliders, so only the rule named in the row decides the
    /// result: at least one must be a trigger, at least one must not be static, they must sit on
    /// different objects, and their layers must be allowed to meet. Being parent and child is no
    /// bar. The layer rows rely on indices 1 and 2 being the pair "Item" and "Doors"; with 1 and 3
    /// the same ban has no effect.
    /// </summary>
    public static TheoryData<string, Func<World, (Collider, Collider)>, Pairing> Pairs => new()
    {
        { "trigger and solid", w => (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true), Sphere(w, "y", Vector3.Zero, 0.3f)), Pairing.Raises },
        { "two triggers", w => (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true), Sphere(w, "y", Vector3.Zero, 0.3f, trigger: true)), Pairing.Raises },
        { "two solids", w => (Box(w, "x", Vector3.Zero, Vector3.One), Sphere(w, "y", Vector3.Zero, 0.3f)), Pairing.Silent },
        { "two static", w => (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true, isStatic: true), Box(w, "y", Vector3.Zero, Vector3.One, isStatic: true)), Pairing.Silent },
        { "static and moving", w => (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true, isStatic: true), Box(w, "y", Vector3.Zero, Vector3.One)), Pairing.Raises },
        { "one object", w => { var b = Box(w, "x", Vector3.Zero, Vector3.One, trigger: true); return (b, b.GameObject.AddComponent<SphereCollider>()); }, Pairing.Silent },
        { "parent and child", w => { var b = Box(w, "x", Vector3.Zero, Vector3.One, trigger: true); var c = Sphere(w, "y", Vector3.Zero, 0.3f); c.Transform.SetParent(b.Transform); return (b, c); }, Pairing.Raises },
        { "layers kept apart", w => { w.Physics.Layers.SetCollision("Item", "Doors", false); return (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true, layer: 1), Sphere(w, "y", Vector3.Zero, 0.3f, layer: 2)); }, Pairing.Silent },
        { "layers left together", w => { w.Physics.Layers.SetCollision("Item", "Doors", false); return (Box(w, "x", Vector3.Zero, Vector3.One, trigger: true, layer: 1), Sphere(w, "y", Vector3.Zero, 0.3f, layer: 3)); }, Pairing.Raises },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void WhichPairsRaiseEvents(string pair, Func<World, (Collider, Collider)> build, Pairing expected)
    {
        var world = new World();
        var journal = new List<string>();
        var (x, y) = build(world);
        x.Record(journal);
        // In the "one object" row both colliders share a GameObject, which already has its
        // recorder from the line above; a second one would write each event twice.
        if (y.GameObject != x.GameObject) y.Record(journal);
        world.Step(Frame);
        // Two lines mean one enter heard on each side. The journal goes into the message because
        // the row's delegate says little in a failed run.
        Assert.True(expected == Pairing.Raises ? journal.Count == 2 : journal.Count == 0, $"{pair}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void MovingToALayerKeptApartEndsTheOverlapWithAnExit()
    {
        var world = new World();
        var journal = new List<string>();
        int hidden = world.Physics.Layers.Define("Hidden");
        // The ban is set before anything is on the hidden layer, so the first step still finds the
        // overlap on the default layer.
        world.Physics.Layers.SetCollision(hidden, LayerTable.Default, false);
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        zone.Record(journal);
        var note = Sphere(world, "note", Vector3.Zero, 0.2f);
        world.Step(Frame);
        // Nothing moves and nothing is switched off here. In contrast to a collider that is
        // disabled, one that stays active but may no longer meet the zone gets an exit.
        note.GameObject.Layer = hidden;
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter note", "zone exit note" }, journal);
    }

    /// <summary>
    /// Each string is matched twice in the test, once to set up what holds the note back and once
    /// in the switch that lifts it. A row added here without a case there changes nothing and fails
    /// at the last assertion.
    /// </summary>
    public static TheoryData<string> WaysToStartMeetingTheZone => new()
    {
        "moved off a layer that meets nothing", "its layer made to meet the zone's", "no longer static", "switched on",
    };

    // Only colliders that can find a partner search in the pass; one that becomes able to must be heard.
    [Theory]
    [MemberData(nameof(WaysToStartMeetingTheZone))]
    public void AColliderThatBecomesAbleToMeetAVolumeEntersIt(string way)
    {
        var world = new World();
        var journal = new List<string>();
        int lonely = world.Physics.Layers.Define("Lonely");
        // The loop covers the lonely layer's own index too, so the layer does not even meet
        // itself.
        for (int layer = 0; layer < LayerTable.Count; layer++) world.Physics.Layers.SetCollision(lonely, layer, false);
        // The zone is static so that making the note static as well is enough to silence the pair
        // in the "no longer static" row.
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, isStatic: true);
        zone.Record(journal);
        // Rows about switching on or being static put the note on the default layer, so that a
        // single obstacle stands in the way in each row.
        var note = Sphere(world, "note", Vector3.Zero, 0.2f, layer: way is "switched on" or "no longer static" ? LayerTable.Default : lonely);
        if (way == "no longer static") note.IsStatic = true;
        if (way == "switched on") note.Enabled = false;
        world.Step(Frame);
        // Proves that the note was already inside and unheard, so the later enter can only come
        // from the change.
        Assert.Empty(journal);

        switch (way)
        {
            case "moved off a layer that meets nothing": note.GameObject.Layer = LayerTable.Default; break;
            // Only the layer table changes here; neither the note nor the zone is touched, so the
            // pass must also respond to edits of the table.
            case "its layer made to meet the zone's": world.Physics.Layers.SetCollision(lonely, LayerTable.Default, true); break;
            case "no longer static": note.IsStatic = false; break;
            case "switched on": note.Enabled = true; break;
        }
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter note" }, journal);
    }

    [Fact]
    public void ACharacterWalkingThroughAVolumeEntersAndExitsIt()
    {
        var world = new World();
        var journal = new List<string>();
        var lobby = Box(world, "lobby", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        lobby.Record(journal);
        var player = Character(world, "player", new Vector3(-3f, 0f, 0f));
        player.Record(journal);

        // The loop ends once both sides have heard both events; the limit of 60 frames, or 12
        // units of travel, only ends a run in which an event is missing.
        for (int frame = 0; frame < 60 && journal.Count < 4; frame++)
        {
            player.Move(new Vector3(0.2f, 0f, 0f));
            world.Step(Frame);
        }

        Assert.Equal(new[] { "lobby enter player", "player enter lobby", "lobby exit player", "player exit lobby" }, journal);
        // The lobby's far face is at x = 1, so a character beyond 1.4 has gone through it and was
        // not merely pushed about at its near side.
        Assert.True(player.Transform.Position.X > 1.4f, "the trigger volume did not block the character");
    }

    [Fact]
    public void ChildCollidersFollowTheirMovingParent()
    {
        var world = new World();
        var journal = new List<string>();
        var zone = Box(world, "zone", new Vector3(10f, 0f, 0f), Vector3.One, trigger: true);
        zone.Record(journal);
        var cart = world.CreateObject("cart");
        var crate = Sphere(world, "crate", new Vector3(0f, 0f, 1f), 0.3f);
        crate.Transform.SetParent(cart.Transform);
        // This step takes in the starting poses, so what follows must be noticed as a change made
        // to the parent alone.
        world.Step(Frame);

        cart.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotations.FromEulerDegrees(0f, 90f, 0f));
        world.Step(Frame);
        Assert.Empty(journal); // turned by 90 degrees the crate sits at (11, 0, 0), outside

        cart.Transform.Rotation = Quaternion.Identity;
        // Without the scale the crate would sit at (10, 0, 1) and its radius of 0.3 would fall
        // short of the zone's face at z = 0.5. Halving the cart's z brings the crate's centre to
        // that face, so the enter proves that a parent's scale is taken in too.
        cart.Transform.LocalScale = new Vector3(1f, 1f, 0.5f);
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter crate" }, journal);
    }

    /// <summary>
    /// Each string selects a case in the test's switch. Whatever the path, the row must end with a
    /// collider named "crate" overlapping the zone, since one assertion serves them all.
    /// </summary>
    public static TheoryData<string> ChangesSinceTheLastPass => new()
    {
        "grandparent moved after the pose was read", "moved twice between passes", "radius grown", "centre moved",
        "made a trigger", "reparented under a moved object", "copied from a template with a grown radius",
    };

    // The pass only re-reads colliders it heard had moved or changed; each kind of change must reach it.
    [Theory]
    [MemberData(nameof(ChangesSinceTheLastPass))]
    public void ThePassTakesInEveryKindOfChangeMadeSinceTheLastOne(string change)
    {
        var world = new World();
        var journal = new List<string>();
        // In the "made a trigger" row the zone stays solid, so the crate is the one that turns the
        // pair into an event, and the solid zone must still hear it.
        var zone = Box(world, "zone", new Vector3(10f, 0f, 0f), Vector3.One, trigger: change != "made a trigger");
        zone.Record(journal);
        var cart = world.CreateObject("cart");
        var shelf = world.CreateObject("shelf", cart.Transform);
        var crate = Sphere(world, "crate", Vector3.Zero, 0.3f);
        crate.Transform.SetParent(shelf.Transform);
        world.Step(Frame);
        Assert.Empty(journal);

        switch (change)
        {
            case "grandparent moved after the pose was read":
                cart.Transform.Position = new Vector3(3f, 0f, 0f);
                // The read makes the crate's world pose be asked for between two moves of its
                // grandparent, so the second move must be noticed even after the first has been
                // looked up.
                _ = crate.Transform.Position; // read by someone else before the pass
                cart.Transform.Position = new Vector3(10f, 0f, 0f);
                break;
            case "moved twice between passes":
                crate.Transform.Position = new Vector3(5f, 0f, 0f);
                crate.Transform.Position = new Vector3(10f, 0f, 0f);
                break;
            case "radius grown":
                // At x = 8 a radius of 0.3 reaches 8.3, short of the zone's face at 9.5. The step
                // takes in this move by itself, so that growing the radius to 2, which reaches 10,
                // is the only change left for the last step.
                crate.Transform.Position = new Vector3(8f, 0f, 0f);
                world.Step(Frame);
                crate.Radius = 2f;
                break;
            case "centre moved":
                // The object stays at the origin; only the collider's offset within it changes.
                crate.Center = new Vector3(10f, 0f, 0f);
                break;
            case "made a trigger":
                crate.Transform.Position = new Vector3(10f, 0f, 0f);
                world.Step(Frame);
                Assert.Empty(journal); // two solid colliders raise nothing
                crate.IsTrigger = true;
                break;
            case "reparented under a moved object":
                var truck = world.CreateObject("truck");
                truck.Transform.Position = new Vector3(10f, 0f, 0f);
                // The truck's own move is used up by this step, leaving the new parent as the only
                // news.
                world.Step(Frame);
                // With worldPositionStays false the crate keeps its local position of zero and so
                // lands on the truck at x = 10. Keeping the world position would leave it at the
                // origin, away from the zone.
                crate.Transform.SetParent(truck.Transform, worldPositionStays: false);
                break;
            case "copied from a template with a grown radius":
                var template = world.CreateTemplate("crate template");
                template.AddComponent<SphereCollider>(c => c.Radius = 2f);
                // The copy at x = 8 with radius 2 reaches into the zone. It takes the name "crate"
                // for the shared assertion, while the first crate stays at the origin.
                world.Instantiate(template, new Vector3(8f, 0f, 0f), Quaternion.Identity).Name = "crate";
                break;
        }
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter crate" }, journal);
    }

    /// <summary>
    /// Rows come in near pairs either side of a touching distance. A unit box turned by 45 degrees
    /// reaches 0.707, so with the other's 0.5 the limit is 1.207: 1.2 touches, 1.25 does not. Two
    /// crossed edges meet at 1.414, between 1.38 and 1.43. At (0.9, 0.9, 0.9) the sphere is 0.693
    /// from the corner, beyond its radius of 0.6, though their bounding boxes overlap. Capsule
    /// heights include the caps: height 3 and radius 0.35 at y = 1.8 put the lower cap's centre at
    /// 0.65, which is 0.335 from the box edge.
    /// </summary>
    public static TheoryData<string, Func<World, Collider>, Func<World, Collider>, bool> Shapes => new()
    {
        // box against box, face to face and turned so that only a corner reaches
        { "boxes 0.05 apart", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Box(w, "q", new Vector3(1.05f, 0f, 0f), Vector3.One), false },
        { "boxes 0.05 deep", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Box(w, "q", new Vector3(0.95f, 0f, 0f), Vector3.One), true },
        { "turned box corner reaches", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Box(w, "q", new Vector3(1.2f, 0f, 0f), Vector3.One, rotation: Rotations.FromEulerDegrees(0f, 45f, 0f)), true },
        { "turned box corner short", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Box(w, "q", new Vector3(1.25f, 0f, 0f), Vector3.One, rotation: Rotations.FromEulerDegrees(0f, 45f, 0f)), false },
        // crossed edges, the pair turned as a whole so that only the edges' cross product can part them
        { "crossed edges touching", w => InFrame(w, Box(w, "p", Vector3.Zero, Vector3.One, true, rotation: Rotations.FromEulerDegrees(45f, 0f, 0f))), w => InFrame(w, Box(w, "q", new Vector3(0f, 0f, 1.38f), Vector3.One, rotation: Rotations.FromEulerDegrees(0f, 45f, 0f))), true },
        { "crossed edges apart", w => InFrame(w, Box(w, "p", Vector3.Zero, Vector3.One, true, rotation: Rotations.FromEulerDegrees(45f, 0f, 0f))), w => InFrame(w, Box(w, "q", new Vector3(0f, 0f, 1.43f), Vector3.One, rotation: Rotations.FromEulerDegrees(0f, 45f, 0f))), false },
        // sphere against a box corner: the corner is sqrt(3)/2 = 0.866 from the box centre
        { "sphere at box corner", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Sphere(w, "q", new Vector3(0.75f, 0.75f, 0.75f), 0.5f), true },
        { "sphere off box corner", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Sphere(w, "q", new Vector3(0.9f, 0.9f, 0.9f), 0.6f), false },
        // capsule lying across a box top, and standing beside it
        { "capsule across box top", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Capsule(w, "q", new Vector3(0f, 0.8f, 0f), 0.35f, 4f, rotation: Rotations.FromEulerDegrees(0f, 0f, 90f)), true },
        { "capsule above box top", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Capsule(w, "q", new Vector3(0f, 0.9f, 0f), 0.35f, 4f, rotation: Rotations.FromEulerDegrees(0f, 0f, 90f)), false },
        { "capsule cap on box edge", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Capsule(w, "q", new Vector3(0.8f, 1.8f, 0f), 0.35f, 3f), true },
        { "capsule cap over box edge", w => Box(w, "p", Vector3.Zero, Vector3.One, true), w => Capsule(w, "q", new Vector3(0.8f, 2f, 0f), 0.35f, 3f), false },
        // capsules crossing at right angles, and spheres
        { "capsules crossing", w => Capsule(w, "p", Vector3.Zero, 0.2f, 3f, true), w => Capsule(w, "q", new Vector3(0f, 0f, 0.35f), 0.2f, 3f, rotation: Rotations.FromEulerDegrees(0f, 0f, 90f)), true },
        { "capsules passing", w => Capsule(w, "p", Vector3.Zero, 0.2f, 3f, true), w => Capsule(w, "q", new Vector3(0f, 0f, 0.45f), 0.2f, 3f, rotation: Rotations.FromEulerDegrees(0f, 0f, 90f)), false },
        { "sphere at capsule cap", w => Capsule(w, "p", Vector3.Zero, 0.5f, 2f, true), w => Sphere(w, "q", new Vector3(0f, 1.4f, 0f), 0.45f), true },
        { "sphere above capsule cap", w => Capsule(w, "p", Vector3.Zero, 0.5f, 2f, true), w => Sphere(w, "q", new Vector3(0f, 1.5f, 0f), 0.45f), false },
        { "a sphere in a huge volume", w => Box(w, "p", Vector3.Zero, new Vector3(50f, 50f, 50f), true), w => Sphere(w, "q", new Vector3(3f, 3f, 3f), 0.1f), true },
        { "a volume on a huge floor", w => Sphere(w, "p", new Vector3(20f, 0.5f, -20f), 0.6f, true), w => Box(w, "q", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)), true },
        { "a volume over a huge floor", w => Sphere(w, "p", new Vector3(20f, 0.7f, -20f), 0.6f, true), w => Box(w, "q", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)), false },
    };

    /// <summary>
    /// Puts a collider under a shared, tilted parent. The first call in a world creates "frame" and
    /// the second finds it by name, so both shapes of a row are turned together and keep their
    /// relative pose.
    /// </summary>
    private static Collider InFrame(World world, Collider c)
    {
        var frame = world.FindObject("frame");
        if (frame is null)
        {
            frame = world.CreateObject("frame");
            frame.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -2f), Rotations.FromEulerDegrees(20f, 30f, 10f));
        }
        // The pose given at creation must become the local one; with the world pose kept, the
        // frame's tilt would have no effect.
        c.Transform.SetParent(frame.Transform, worldPositionStays: false);
        return c;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesOverlapWhereTheirSurfacesMeet(string layout, Func<World, Collider> trigger, Func<World, Collider> other, bool overlapping)
    {
        var world = new World();
        var journal = new List<string>();
        // Only the trigger records, so an overlap shows up as one line and not two.
        trigger(world).Record(journal);
        other(world);
        world.Step(Frame);
        Assert.True(overlapping == (journal.Count == 1), $"{layout}: expected {(overlapping ? "an" : "no")} overlap");
    }

    // Cells thousands of kilometres apart may share a listing; only what really touches pairs.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void FarFromTheOriginOnlyTouchingCollidersPairAndNeverWithTheirLikesFarAway(float cellWidth)
    {
        var world = new World();
        world.Physics.CellSize = cellWidth;
        var journal = new List<string>();
        // For a width of 1 this is 2097152 and for 2 it is 4194304. Coordinates here stay below 2
        // to the power of 24, where a float holds whole numbers exactly, so the far spheres sit
        // exactly one span away from the zone.
        float wrap = (1 << 21) * cellWidth; // the span after which cell names repeat
        var here = new Vector3(1.5e6f, 0.5f, -1.5e6f);
        var zone = Box(world, "zone", here, new Vector3(2f, 2f, 2f), trigger: true);
        zone.Record(journal);
        Sphere(world, "visitor", here, 0.3f);
        // The far spheres record while the near visitor does not, so a false pairing with either
        // of them would add a line and the true one gives just the zone's.
        Sphere(world, "far visitor", here + new Vector3(wrap, 0f, 0f), 0.3f).Record(journal);
        Sphere(world, "farther visitor", here - new Vector3(0f, 0f, wrap), 0.3f).Record(journal);
        world.Step(Frame);
        Assert.Equal(new[] { "zone enter visitor" }, journal);

        journal.Clear();
        var results = new Collider[8];
        // The search point shares its cell names with the zone and the near visitor, yet only the
        // sphere that is really there may be returned.
        Assert.Equal(1, world.Physics.OverlapSphere(here + new Vector3(wrap, 0f, 0f), 0.5f, results));
        Assert.Equal("far visitor", results[0].Name);
        // The ray starts 3 units before the far visitor and reaches 10, so it must hit that sphere
        // and nothing listed under the same cell names a span away.
        Assert.True(world.Physics.Raycast(here + new Vector3(wrap - 3f, 0f, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("far visitor", hit.Collider.Name);
    }

    [Fact]
    public void ManyMovingCollidersMatchAPairByPairCheck()
    {
        // The grid must find exactly the pairs that a check of every pair finds, as things move between cubes.
        var world = new World(seed: 7);
        var rng = new Random(7);
        var colliders = new List<Collider>();
        // Shared by all counters; a collider has no entry until its first event.
        var counts = new Dictionary<Collider, int>();
        for (int i = 0; i < 150; i++)
        {
            var p = new Vector3(rng.NextSingle() * 20f, rng.NextSingle() * 2f, rng.NextSingle() * 20f);
            // Shape goes by i % 3 and trigger by i % 2, so the two mix evenly: 25 triggers and 25
            // solids of each shape.
            Collider c = (i % 3) switch
            {
                0 => Sphere(world, $"s{i}", p, 0.2f + rng.NextSingle(), trigger: i % 2 == 0),
                1 => Box(world, $"b{i}", p, new Vector3(0.3f + rng.NextSingle() * 2f, 1f, 0.5f), trigger: i % 2 == 0, rotation: Rotations.FromEulerDegrees(0f, rng.NextSingle() * 360f, 0f)),
                _ => Capsule(world, $"c{i}", p, 0.3f, 1f + rng.NextSingle() * 3f, trigger: i % 2 == 0, rotation: Rotations.FromEulerDegrees(rng.NextSingle() * 90f, 0f, 0f)),
            };
            colliders.Add(c);
            c.GameObject.AddComponent<OverlapCounter>(k => k.Counts = counts);
        }
        // The width is set after the colliders exist and before the first step. Boxes up to 2.3
        // wide and capsules up to 4 long are larger than a cell of 1.5, so many of them span
        // several cells.
        world.Physics.CellSize = 1.5f;

        for (int frame = 0; frame < 30; frame++)
        {
            // Each move is at most 0.5 along x and z, so overlaps both last over frames and come
            // and go.
            foreach (var c in colliders) c.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f);
            world.Step(Frame);
            foreach (var c in colliders)
            {
                int expected = 0;
                // The colliders sit on separate objects, share a layer and are not static, so a
                // trigger on either side and touching shapes are all that a pair needs.
                foreach (var o in colliders)
                    if (o != c && (o.IsTrigger || c.IsTrigger) && Touch(c, o)) expected++;
                // The count is a running total of enters less exits, so an event lost or doubled
                // in an early frame still shows in later ones. A missing entry reads as zero.
                Assert.Equal(expected, counts.GetValueOrDefault(c));
            }
        }
    }

    /// <summary>Pair-by-pair reference with the same shape test the pass uses.</summary>
    private static bool Touch(Collider a, Collider b)
    {
        // Shapes are worked out from the poses at the time of the call, without the grid, so the
        // reference does not depend on the cells under test. It has to run after the step and
        // before the next move.
        a.ComputeWorldShape(out var sa);
        b.ComputeWorldShape(out var sb);
        return ShapeOverlap.Overlaps(sa, sb);
    }

    /// <summary>
    /// Turns events into a number of current overlaps: an enter adds one and an exit takes one
    /// away.
    /// </summary>
    private sealed class OverlapCounter : Behaviour
    {
        public Dictionary<Collider, int> Counts = null!;
        /// <summary>
        /// Looks up the collider on its own object, which works as a key because each object in the
        /// test carries just one.
        /// </summary>
        private Collider Own => GetComponent<Collider>()!;
        protected internal override void OnTriggerEnter(Collider other) => Counts[Own] = Counts.GetValueOrDefault(Own) + 1;
        protected internal override void OnTriggerExit(Collider other) => Counts[Own] = Counts.GetValueOrDefault(Own) - 1;
    }
}
