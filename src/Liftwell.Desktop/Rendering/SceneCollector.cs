using System.Numerics;
using Liftwell.Desktop.Rendering.Meshes;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Rendering;

/// <summary>Counts of one collected frame.</summary>
public struct SceneFrameStats
{
    public int Instances;
    public int Culled;
    public int Transparent;
    public int Shadows;
}

/// <summary>
/// Walks a world's live renderers once per frame and sorts what the camera can see into instance batches:
/// opaque and transparent batches per mesh kind, and one batch of blob shadows on the floor. Needs no GPU,
/// so it is tested headless; <see cref="SceneRenderer"/> draws the batches.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>Shadows lie this far above the floor so they never fight with it for depth.</summary>
    public const float ShadowLift = 0.015f;

    /// <summary>Shadows are this much wider than the footprint of what casts them.</summary>
    public const float ShadowSpread = 1.5f;

    /// <summary>
    /// Round shapes draw in low detail when they look thinner than this many pixels (their middle axis, the
    /// width of a limb or a pole, the diameter of a ball), and in tiny detail below <see cref="TinyDetailBelowPixels"/>.
    /// </summary>
    public const float LowDetailBelowPixels = 22f, TinyDetailBelowPixels = 7f;

    /// <summary>Shapes smaller on screen than this radius in pixels are not drawn at all.</summary>
    public const float MinPixelRadius = 0.5f;

    private readonly ReportedOnce<Renderer> warned = new();
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private Frustum frustum;
    private Vector3 eye, forward;
    private float pixelScale;

    /// <summary>
    /// Instances (shadows included) the collector holds before it first grows. The fully bought standard gym
    /// with its staff and a crowd of forty could show about 1,250 if all of it were in view; each cash note
    /// on the floor adds two (itself and its shadow), so this holds some 1,400 notes left lying besides.
    /// A bigger scene doubles it.
    /// </summary>
    public const int InitialCapacity = 4096;

    private readonly InstanceBins bins;
    private readonly int shadowBin;

    public SceneCollector(int initialCapacity = InitialCapacity)
    {
        int kinds = MeshKinds.Count;
        shadowBin = 2 * kinds;
        bins = new InstanceBins(shadowBin + 1, initialCapacity);
        Opaque = new InstanceBatch[kinds];
        Transparent = new InstanceBatch[kinds];
        for (int i = 0; i < kinds; i++)
        {
            Opaque[i] = new InstanceBatch(bins, i);
            Transparent[i] = new InstanceBatch(bins, kinds + i);
        }
        Shadows = new InstanceBatch(bins, shadowBin);
    }

    public InstanceBatch[] Opaque { get; }
    public InstanceBatch[] Transparent { get; }
    public InstanceBatch Shadows { get; }
    public SceneFrameStats Stats;

    /// <summary>Instances the collector holds without growing.</summary>
    public int Capacity => bins.Capacity;

    public void Collect(World world, in ViewProjection view, SceneLighting lighting)
    {
        var renderers = world.Rendering.Renderers;
        bins.Clear();
        // Room for everything the scene could show, in view or not, so nothing walking into view grows the bins.
        bins.Reserve(MostInstances(renderers));
        Stats = default;
        frustum = Frustum.FromViewProjection(view.ViewProjectionMatrix);
        eye = view.Position;
        forward = view.Forward;
        pixelScale = view.PixelsPerMetre(1f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            if (r is MeshRenderer mesh) CollectMesh(mesh, lighting);
            else if (r is SkinnedMeshRenderer skinned) CollectSkinned(skinned, lighting);
        }
        bins.Sort();
    }

    /// <summary>The most instances the renderers can add: a shape or each part of a body, and a shadow for each caster.</summary>
    private static int MostInstances(IReadOnlyList<Renderer> renderers)
    {
        int most = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            if (r is MeshRenderer) most++;
            else if (r is SkinnedMeshRenderer skinned) most += skinned.Parts.Count;
            else continue;
            if (r.CastShadow) most++;
        }
        return most;
    }

    private void CollectMesh(MeshRenderer r, SceneLighting lighting)
    {
        if ((uint)r.Shape >= (uint)ShapeCount)
        {
            if (FirstReport(r)) r.World.Log.Warning($"Renderer '{r.Name}' has an unknown shape {(int)r.Shape}; it is not drawn.");
            return;
        }
        var world = r.WorldMatrix;
        var color = r.BaseColor;
        if (!IsNumber(color))
        {
            if (FirstReport(r)) r.World.Log.Warning($"Renderer '{r.Name}' has a colour that is not a number ({color}); it is not drawn.");
            return;
        }
        if (color.A <= 0.004f) return;
        var footprint = Footprint.Empty;
        AddInstance(r.Shape, world, color, ref footprint);
        if (r.CastShadow) AddShadow(footprint, color.A, lighting);
    }

    private void CollectSkinned(SkinnedMeshRenderer r, SceneLighting lighting)
    {
        var parts = r.Parts;
        int materialCount = r.MaterialCount;
        var footprint = Footprint.Empty;
        float alpha = 0f;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (part is null) continue;
            if ((uint)part.Shape >= (uint)ShapeCount)
            {
                if (FirstReport(r)) r.World.Log.Warning($"Skinned renderer '{r.Name}' has a part with an unknown shape {(int)part.Shape}; that part is not drawn.");
                continue;
            }
            Color color;
            if ((uint)part.MaterialSlot < (uint)materialCount) color = r.GetMaterial(part.MaterialSlot).BaseColor;
            else
            {
                if (FirstReport(r)) r.World.Log.Warning($"Skinned renderer '{r.Name}' has a part on material slot {part.MaterialSlot} but only {materialCount} materials; it draws white.");
                color = Color.White;
            }
            if (!IsNumber(color))
            {
                if (FirstReport(r)) r.World.Log.Warning($"Skinned renderer '{r.Name}' has a part whose colour is not a number ({color}); that part is not drawn.");
                continue;
            }
            if (color.A <= 0.004f) continue;
            alpha = MathF.Max(alpha, color.A);
            AddInstance(part.Shape, r.PartMatrix(part), color, ref footprint);
        }
        if (r.CastShadow) AddShadow(footprint, alpha, lighting);
    }

    private void AddInstance(MeshShape shape, in Matrix4x4 world, Color color, ref Footprint footprint)
    {
        footprint.Include(world);
        InstancePacking.BoundingSphere(world, out var centre, out float radius);
        float depth = Vector3.Dot(centre - eye, forward);
        // Inside the sphere the camera sees it up close; otherwise its size on screen picks the detail.
        float pixels = depth > radius ? radius * pixelScale / depth : float.MaxValue;
        if (pixels < MinPixelRadius || !frustum.IntersectsSphere(centre, radius))
        {
            Stats.Culled++;
            return;
        }
        var detail = MeshDetail.High;
        if (depth > radius)
        {
            float thickness = InstancePacking.MiddleAxisLength(world) * pixelScale / depth;
            detail = thickness < TinyDetailBelowPixels ? MeshDetail.Tiny : thickness < LowDetailBelowPixels ? MeshDetail.Low : MeshDetail.High;
        }
        int kind = MeshKinds.For(shape, detail, world, out var drawMatrix);
        if (color.A < 0.999f)
        {
            bins.Add(Opaque.Length + kind, drawMatrix, color);
            Stats.Transparent++;
        }
        else bins.Add(kind, drawMatrix, color);
        Stats.Instances++;
    }

    private void AddShadow(in Footprint footprint, float alpha, SceneLighting lighting)
    {
        if (footprint.IsEmpty) return;
        float height = MathF.Max(footprint.MinY - lighting.FloorHeight, 0f);
        float fade = lighting.ShadowFadeHeight > 0f ? Math.Clamp(height / lighting.ShadowFadeHeight, 0f, 1f) : 0f;
        float strength = lighting.ShadowColor.A * alpha * (1f - fade);
        if (strength <= 0.004f) return;
        var centre = footprint.Centre;
        float diameter = footprint.Diameter * ShadowSpread * (1f - 0.35f * fade);
        var floorPoint = new Vector3(centre.X, lighting.FloorHeight + ShadowLift, centre.Y);
        if (!frustum.IntersectsSphere(floorPoint, diameter * 0.5f)) return;
        var matrix = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(floorPoint);
        bins.Add(shadowBin, matrix, lighting.ShadowColor with { A = strength });
        Stats.Shadows++;
    }

    // A colour gone to NaN or infinity (a fade divided by zero) has nothing to draw, and would blacken its shadow too.
    private static bool IsNumber(in Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    /// <summary>Broken renderers the collector remembers having reported.</summary>
    internal int ReportedCount => warned.Count;

    /// <summary>True the first time a renderer is found broken: its report is written once, and built only then.</summary>
    private bool FirstReport(Renderer r) => warned.First(r);

    /// <summary>Floor-plane bounds (x, z) and lowest point of the shapes of one renderer.</summary>
    private struct Footprint
    {
        public float MinX, MaxX, MinZ, MaxZ, MinY;

        public static Footprint Empty => new() { MinX = float.MaxValue, MaxX = float.MinValue, MinZ = float.MaxValue, MaxZ = float.MinValue, MinY = float.MaxValue };

        public readonly bool IsEmpty => MinX > MaxX;
        public readonly Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
        public readonly float Diameter => MathF.Max(MaxX - MinX, MaxZ - MinZ);

        /// <summary>Grows by the axis-aligned box of a unit-cube shape drawn with <paramref name="m"/>.</summary>
        public void Include(in Matrix4x4 m)
        {
            float ex = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            float ey = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
            float ez = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
            MinX = MathF.Min(MinX, m.M41 - ex);
            MaxX = MathF.Max(MaxX, m.M41 + ex);
            MinZ = MathF.Min(MinZ, m.M43 - ez);
            MaxZ = MathF.Max(MaxZ, m.M43 + ez);
            MinY = MathF.Min(MinY, m.M42 - ey);
        }
    }
}
