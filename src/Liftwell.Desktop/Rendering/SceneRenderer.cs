using System.Numerics;
using Liftwell.Desktop.Rendering.Meshes;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using Raylib_cs;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// Draws a world's renderers lit, with blob shadows, through a camera: each mesh kind draws as runs of up to
/// <see cref="GpuMesh.MaxCopies"/> instances per call, the instances handed over in a uniform array: opaque shapes first (no blending), then the shadows and the see-through shapes alpha-blended
/// without writing depth. Call between raylib's BeginDrawing and EndDrawing, before the 2D overlay.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's face names: OpenGL calls counter-clockwise-on-screen faces "front".
    private const int CullFront = 0, CullBack = 1;

    private readonly MeshLibrary meshes;
    private readonly LitShader lit, litFlat;
    private readonly ShadowShader shadow;
    private readonly SceneCollector collector = new();

    /// <summary>Loads the meshes and shaders; needs an open window. Throws <see cref="ShaderLoadException"/> naming a broken shader.</summary>
    public SceneRenderer()
    {
        meshes = new MeshLibrary();
        try
        {
            lit = new LitShader(flat: false);
            litFlat = new LitShader(flat: true);
            shadow = new ShadowShader();
        }
        catch
        {
            litFlat?.Dispose();
            lit?.Dispose();
            meshes.Dispose();
            throw;
        }
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>What the last frame drew.</summary>
    public SceneFrameStats LastStats => collector.Stats;

    public int LastDrawCalls { get; private set; }

    /// <summary>Milliseconds the last frame spent walking the world's renderers (CPU only).</summary>
    public double LastCollectMs { get; private set; }
    public int LastTriangles { get; private set; }

    /// <summary>The view of the last frame drawn (world-space labels use it).</summary>
    public ViewProjection LastView { get; private set; }

    /// <summary>The view of <paramref name="camera"/> for a screen of <paramref name="screenSize"/> pixels.</summary>
    public static ViewProjection ViewOf(Camera camera, Vector2 screenSize)
    {
        var t = camera.Transform;
        return new ViewProjection(t.Position, t.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, screenSize);
    }

    public void Draw(World world, Camera camera, Vector2 screenSize) => Draw(world, ViewOf(camera, screenSize));

    public void Draw(World world, in ViewProjection view)
    {
        LastView = view;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        collector.Collect(world, view, Lighting);
        LastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The left-handed view mirrors the picture, so outward faces wind clockwise on screen.
        Rlgl.SetCullFace(CullFront);

        LastDrawCalls = 0;
        LastTriangles = 0;
        lit.Apply(Lighting);
        litFlat.Apply(Lighting);
        // Opaque shapes need no blending, and blending costs a read of every pixel on software GL.
        Rlgl.DisableColorBlend();
        for (int kind = 0; kind < collector.Opaque.Length; kind++) DrawRuns(collector.Opaque[kind], meshes[kind], LitFor(meshes[kind]));
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        DrawRuns(collector.Shadows, meshes[MeshKinds.ShadowDisc], shadow);
        for (int kind = 0; kind < collector.Transparent.Length; kind++) DrawRuns(collector.Transparent[kind], meshes[kind], LitFor(meshes[kind]));
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        // 2D drawing (text, icons) mixes windings; it is never culled.
        Rlgl.DisableBackfaceCulling();
    }

    private LitShader LitFor(GpuMesh mesh) => mesh.FlatShaded ? litFlat : lit;

    /// <summary>Draws a batch a mesh's worth of copies per call, each call with its slice of the instances.</summary>
    private void DrawRuns(InstanceBatch batch, GpuMesh mesh, InstancedShader shader)
    {
        var all = batch.Instances;
        for (int done = 0; done < all.Length; done += mesh.Copies)
        {
            int run = Math.Min(mesh.Copies, all.Length - done);
            shader.SetInstances(all.Slice(done, run));
            mesh.DrawCopies(run, shader.Material);
            LastDrawCalls++;
            LastTriangles += run * mesh.TrianglesPerCopy;
        }
    }

    public void Dispose()
    {
        shadow.Dispose();
        litFlat.Dispose();
        lit.Dispose();
        meshes.Dispose();
    }
}
