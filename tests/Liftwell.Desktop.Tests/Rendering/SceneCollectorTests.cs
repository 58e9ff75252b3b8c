using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Desktop.Rendering.Meshes;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Rendering;

/// <summary>What the renderer would draw for small scenes, seen by a camera at the south looking north.</summary>
public class SceneCollectorTests
{
    private readonly World world = new();
    private readonly SceneCollector collector = new();
    private readonly SceneLighting lighting = new();

    private static ViewProjection View() =>
        new(new Vector3(0, 6, -12), Rotations.LookRotation(new Vector3(0, -6, 12)), 50f, 0.3f, 100f, new Vector2(1280, 720));

    private MeshRenderer Shape(string name, MeshShape shape, Vector3 position, Color color, bool shadow = false, Vector3? size = null)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size ?? Vector3.One;
            r.CastShadow = shadow;
            r.SetSharedMaterials(new Material(name, color));
        });
    }

    private int Count(InstanceBatch[] batches)
    {
        int n = 0;
        foreach (var b in batches) n += b.Count;
        return n;
    }

    [Fact]
    public void Shapes_in_view_are_drawn_and_shapes_out_of_view_are_culled()
    {
        Shape("in front", MeshShape.Box, new Vector3(0, 0.5f, 0), Color.Red);
        Shape("behind", MeshShape.Box, new Vector3(0, 0.5f, -30), Color.Red);
        Shape("far east", MeshShape.Sphere, new Vector3(80, 0.5f, 0), Color.Red);

        collector.Collect(world, View(), lighting);

        Assert.Equal(1, collector.Stats.Instances);
        Assert.Equal(2, collector.Stats.Culled);
        var box = collector.Opaque[MeshKinds.For(MeshShape.Box, MeshDetail.High, Matrix4x4.Identity, out _)];
        Assert.Equal(1, box.Count);
        Assert.Equal(Color.Red, InstancePacking.UnpackColor(box.Instances[0]));
        Assert.Equal(0.5f, InstancePacking.UnpackWorld(box.Instances[0]).M42, 4);
    }

    /// <summary>
    /// A crowd walking into view, with their shadows, is collected without growing anything: steady play must
    /// not allocate each time more of the gym comes into view, however many of one mesh kind come at once.
    /// </summary>
    [Theory]
    [InlineData(InstancedShader.MaxInstancesPerDraw)] // one draw's worth
    [InlineData(1000)]                                // a crowd of several draws' worth of boxes
    public void A_crowd_walking_into_view_is_collected_without_allocating(int size) =>
        Assert.Equal(0, LeastAllocated(t => t.CrowdWalksIntoView(size)));

    private long CrowdWalksIntoView(int size)
    {
        var crowd = new List<MeshRenderer>();
        for (int i = 0; i < size; i++)
            crowd.Add(Shape($"client {i}", MeshShape.Box, new Vector3(0, 0.5f, -40), Color.Red, shadow: true, size: new Vector3(0.3f)));
        collector.Collect(world, View(), lighting);
        collector.Collect(world, View(), lighting);
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(i % 32 * 0.5f - 8f, 0.5f, i / 32 * 0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        collector.Collect(world, View(), lighting);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(crowd.Count, collector.Stats.Instances);
        Assert.Equal(crowd.Count, collector.Stats.Shadows);
        return allocated;
    }

    /// <summary>
    /// The bytes a trial allocated: the least of three runs, each with a fresh world and collector. Now and then
    /// the thread's allocation counter jumps by part of an allocation quantum (a few kilobytes) in a stretch
    /// that allocated nothing (seen inside a read of a world matrix); an allocation of the code itself happens
    /// in every run, so the least of three still shows it.
    /// </summary>
    private static long LeastAllocated(Func<SceneCollectorTests, long> trial)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++) least = Math.Min(least, trial(new SceneCollectorTests()));
        return least;
    }

    /// <summary>
    /// Cash notes nobody picks up keep landing in view while the staff work, a new peak of them every frame;
    /// a pile growing to a thousand is collected frame after frame without allocating.
    /// </summary>
    [Fact]
    public void Notes_piling_up_on_the_floor_are_collected_without_allocating() =>
        Assert.Equal(0, LeastAllocated(t => t.NotesPileUp()));

    private long NotesPileUp()
    {
        int notes = 0;
        void Land(int count)
        {
            for (int end = notes + count; notes < end; notes++)
                Shape($"note {notes}", MeshShape.Box, new Vector3(notes % 40 * 0.25f - 5f, 0.05f, notes / 40 * 0.3f), Color.Green, shadow: true, size: new Vector3(0.2f, 0.02f, 0.1f));
        }
        Land(10);
        collector.Collect(world, View(), lighting);
        collector.Collect(world, View(), lighting);

        long allocated = 0;
        while (notes < 1000)
        {
            Land(99);
            long before = GC.GetAllocatedBytesForCurrentThread();
            collector.Collect(world, View(), lighting);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(notes, collector.Stats.Instances);
        Assert.Equal(notes, collector.Stats.Shadows);
        return allocated;
    }

    /// <summary>A scene bigger than the collector's room is all drawn; the room grows to fit it at once, not shape by shape.</summary>
    [Fact]
    public void A_scene_bigger_than_the_collector_is_collected_whole_in_room_doubled_to_fit()
    {
        var small = new SceneCollector(initialCapacity: 4);
        for (int i = 0; i < 10; i++) Shape($"crate {i}", MeshShape.Box, new Vector3(i - 5f, 0.5f, 0), Color.Red, shadow: true);

        small.Collect(world, View(), lighting);
        int grown = small.Capacity;
        small.Collect(world, View(), lighting);

        Assert.Equal(10, small.Opaque[MeshKinds.For(MeshShape.Box, MeshDetail.High, Matrix4x4.Identity, out _)].Count);
        Assert.Equal(10, small.Shadows.Count);
        Assert.Equal(32, grown); // 20 instances with their shadows: 4 doubled until it fits
        Assert.Equal(grown, small.Capacity);
    }

    [Fact]
    public void See_through_shapes_go_to_the_blended_batches_and_invisible_ones_nowhere()
    {
        Shape("glass", MeshShape.Box, new Vector3(0, 0.5f, 0), Color.White.WithAlpha(0.5f));
        Shape("gone", MeshShape.Box, new Vector3(1, 0.5f, 0), Color.White.WithAlpha(0f));

        collector.Collect(world, View(), lighting);

        Assert.Equal(0, Count(collector.Opaque));
        Assert.Equal(1, Count(collector.Transparent));
        Assert.Equal(1, collector.Stats.Transparent);
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_not_drawn()
    {
        Shape("off", MeshShape.Box, new Vector3(0, 0.5f, 0), Color.Red).Enabled = false;
        Shape("hidden", MeshShape.Box, new Vector3(1, 0.5f, 0), Color.Red).GameObject.SetActive(false);

        collector.Collect(world, View(), lighting);

        Assert.Equal(0, collector.Stats.Instances);
    }

    [Theory]
    [InlineData(MeshShape.Sphere, 0f, 1f, -4f, 1f, 1f, MeshDetail.High)]     // a ball near the camera
    [InlineData(MeshShape.Sphere, 0f, 1f, 30f, 1f, 1f, MeshDetail.Low)]      // the same ball across the hall
    [InlineData(MeshShape.Sphere, 0f, 0.2f, 60f, 0.3f, 0.3f, MeshDetail.Tiny)] // a small ball far away
    [InlineData(MeshShape.Cylinder, 0f, 2f, 0f, 0.06f, 4f, MeshDetail.Tiny)] // a long thin pole: thin is what counts
    [InlineData(MeshShape.Box, 0f, 0.2f, 60f, 0.3f, 0.3f, MeshDetail.High)]  // boxes have one mesh
    public void Round_shapes_get_coarser_as_they_look_thinner(MeshShape shape, float x, float y, float z, float width, float height, MeshDetail expected)
    {
        Shape("thing", shape, new Vector3(x, y, z), Color.Red, size: new Vector3(width, height, width));

        collector.Collect(world, View(), lighting);

        var kind = MeshKinds.For(shape, expected, Matrix4x4.Identity, out _);
        Assert.Equal(1, collector.Opaque[kind].Count);
        Assert.Equal(1, Count(collector.Opaque));
    }

    [Fact]
    public void Only_shadow_casters_get_a_blob_on_the_floor_fading_with_height()
    {
        Shape("crate", MeshShape.Box, new Vector3(0, 0.5f, 0), Color.Red, shadow: true);
        Shape("flat", MeshShape.Box, new Vector3(2, 0.5f, 0), Color.Red, shadow: false);
        Shape("floating", MeshShape.Box, new Vector3(-2, 2.5f, 0), Color.Red, shadow: true);

        collector.Collect(world, View(), lighting);

        Assert.Equal(2, collector.Shadows.Count);
        var onFloor = InstancePacking.UnpackWorld(collector.Shadows.Instances[0]);
        Assert.Equal(SceneCollector.ShadowLift, onFloor.M42, 4);
        Assert.Equal(SceneCollector.ShadowSpread, onFloor.M11, 3);
        float groundedAlpha = InstancePacking.UnpackColor(collector.Shadows.Instances[0]).A;
        float floatingAlpha = InstancePacking.UnpackColor(collector.Shadows.Instances[1]).A;
        Assert.Equal(lighting.ShadowColor.A, groundedAlpha, 3);
        Assert.True(floatingAlpha < groundedAlpha * 0.7f, $"a box 2 m up casts {floatingAlpha}, one on the floor {groundedAlpha}");
    }

    [Fact]
    public void Skinned_parts_follow_their_bones_and_take_their_material_slot()
    {
        var body = world.CreateObject("body");
        var arm = world.CreateObject("arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0);
        var skin = Color.FromHex("#E2B48E");
        var shirt = Color.FromHex("#3D8BD9");
        body.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.CastShadow = true;
            r.SetSharedMaterials(new Material("shirt", shirt), new Material("skin", skin));
            r.Parts.Add(new SkinPart { Bone = null, Shape = MeshShape.Box, Offset = new Vector3(0, 1, 0), Size = new Vector3(0.4f, 0.6f, 0.3f), MaterialSlot = 0 });
            r.Parts.Add(new SkinPart { Bone = arm.Transform, Shape = MeshShape.Capsule, Offset = new Vector3(0, -0.25f, 0), Size = new Vector3(0.1f, 0.5f, 0.1f), MaterialSlot = 1 });
        });

        collector.Collect(world, View(), lighting);

        Assert.Equal(2, collector.Stats.Instances);
        var armCentre = InstancePacking.UnpackWorld(Single(skin)).Translation;
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1.15f, 0), armCentre) < 1e-4f, armCentre.ToString());
        Assert.Equal(shirt, InstancePacking.UnpackColor(collector.Opaque[MeshKinds.For(MeshShape.Box, MeshDetail.High, Matrix4x4.Identity, out _)].Instances[0]));
        Assert.Equal(1, collector.Shadows.Count);

        arm.Transform.LocalPosition = new Vector3(-0.3f, 1.4f, 0);
        collector.Collect(world, View(), lighting);
        Assert.Equal(-0.3f, InstancePacking.UnpackWorld(Single(skin)).M41, 4);
    }

    /// <summary>The one collected instance of <paramref name="color"/>, whatever mesh kind it went to.</summary>
    private Matrix4x4 Single(Color color)
    {
        Matrix4x4? found = null;
        foreach (var batch in collector.Opaque)
            foreach (var m in batch.Instances)
                if (InstancePacking.UnpackColor(m) == color)
                {
                    Assert.Null(found);
                    found = m;
                }
        Assert.NotNull(found);
        return found.Value;
    }

    [Fact]
    public void A_part_on_a_missing_material_slot_draws_white_and_is_reported_once()
    {
        var body = world.CreateObject("Broken body");
        body.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SetSharedMaterials(new Material("shirt", Color.Red));
            r.Parts.Add(new SkinPart { Shape = MeshShape.Box, Offset = new Vector3(0, 1, 0), MaterialSlot = 2 });
        });

        collector.Collect(world, View(), lighting);
        collector.Collect(world, View(), lighting);

        var box = collector.Opaque[MeshKinds.For(MeshShape.Box, MeshDetail.High, Matrix4x4.Identity, out _)];
        Assert.Equal(Color.White, InstancePacking.UnpackColor(box.Instances[0]));
        var warning = Assert.Single(world.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Warning);
        Assert.Contains("Broken body", warning.Message);
        Assert.Contains("slot 2", warning.Message);
    }
    /// <summary>A broken renderer is reported once; the frames after that draw it without building the report again.</summary>
    [Theory]
    [InlineData(false)] // a body part on a material slot the body does not have
    [InlineData(true)]  // a shape the renderer does not know
    public void A_reported_broken_renderer_is_collected_frame_after_frame_without_allocating(bool unknownShape)
    {
        var shape = unknownShape ? (MeshShape)99 : MeshShape.Box;
        world.CreateObject("Broken body").AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SetSharedMaterials(new Material("shirt", Color.Red));
            r.Parts.Add(new SkinPart { Shape = shape, Offset = new Vector3(0, 1, 0), MaterialSlot = unknownShape ? 0 : 2 });
        });
        Shape("Broken crate", shape, new Vector3(1, 0.5f, 0), Color.Red);
        collector.Collect(world, View(), lighting);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) collector.Collect(world, View(), lighting);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(unknownShape ? 2 : 1, world.Log.Entries.Count(e => e.Level == Liftwell.Engine.Logging.LogLevel.Warning));
    }

    /// <summary>
    /// A colour that is not a number (a fade gone wrong) has no colour to draw: the shape and its shadow are left
    /// out, never sent to the GPU as a see-through-or-not instance of not-a-number colour, and the renderer is
    /// reported once. A body with such a part still draws its other parts, and their shadow.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, float.NaN)]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(1f, float.PositiveInfinity, 0f, 1f)]
    [InlineData(1f, 0f, float.NegativeInfinity, 0.5f)]
    public void A_colour_that_is_not_a_number_draws_nothing_and_is_reported_once(float r, float g, float b, float a)
    {
        var broken = new Color(r, g, b, a);
        Shape("Faded crate", MeshShape.Box, new Vector3(0, 0.5f, 0), broken, shadow: true);
        world.CreateObject("Faded body").AddComponent<SkinnedMeshRenderer>(body =>
        {
            body.CastShadow = true;
            body.SetSharedMaterials(new Material("shirt", Color.Red), new Material("skin", broken));
            body.Parts.Add(new SkinPart { Shape = MeshShape.Box, Offset = new Vector3(2, 1, 0), MaterialSlot = 0 });
            body.Parts.Add(new SkinPart { Shape = MeshShape.Sphere, Offset = new Vector3(2, 1.6f, 0), MaterialSlot = 1 });
        });

        collector.Collect(world, View(), lighting);
        collector.Collect(world, View(), lighting);

        Assert.Equal(1, collector.Stats.Instances);
        Assert.Equal(0, collector.Stats.Transparent);
        Assert.Equal(Color.Red, InstancePacking.UnpackColor(Single(Color.Red)));
        var shadow = Assert.Single(collector.Shadows.Instances.ToArray());
        Assert.True(float.IsFinite(InstancePacking.UnpackColor(shadow).A));
        Assert.Equal(2f, InstancePacking.UnpackWorld(shadow).M41, 3);
        var warnings = world.Log.Entries.Where(e => e.Level == Liftwell.Engine.Logging.LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("Faded crate"));
        Assert.Contains(warnings, m => m.Contains("Faded body"));
    }

    /// <summary>
    /// Broken renderers come and go (a crate of an unknown shape delivered and sold, again and again): each is
    /// reported once, and the collector lets go of those destroyed instead of keeping every one it ever reported.
    /// </summary>
    [Fact]
    public void Reported_renderers_that_are_destroyed_are_not_kept()
    {
        const int crates = 300;
        for (int i = 0; i < crates; i++)
        {
            var crate = Shape($"Broken crate {i}", (MeshShape)99, new Vector3(0, 0.5f, 0), Color.Red);
            collector.Collect(world, View(), lighting);
            collector.Collect(world, View(), lighting);
            world.Destroy(crate.GameObject);
            world.Step(1f / 60);
        }

        Assert.Equal(crates, world.Log.Entries.Count(e => e.Level == Liftwell.Engine.Logging.LogLevel.Warning));
        Assert.True(collector.ReportedCount < 64, $"{collector.ReportedCount} reported renderers kept");
    }
}
