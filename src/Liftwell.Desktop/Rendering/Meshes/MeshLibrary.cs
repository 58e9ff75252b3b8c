using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>
/// Numbers every drawable mesh kind: each <see cref="MeshShape"/> and each capsule variant, in each
/// <see cref="MeshDetail"/> (shapes without coarser meshes always use their high-detail one). A kind is what
/// one run of draw calls covers. The last kind is the blob shadow disc.
/// </summary>
public static class MeshKinds
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private static readonly int PerDetail = ShapeCount + CapsuleVariants.Aspects.Length;

    private static readonly int DetailCount = Enum.GetValues<MeshDetail>().Length;

    public static int Count => DetailCount * PerDetail + 1;

    public static int ShadowDisc => DetailCount * PerDetail;

    /// <summary>The kind to draw a shape with, and the matrix to draw it with (capsules pick a variant).</summary>
    public static int For(MeshShape shape, MeshDetail detail, in Matrix4x4 world, out Matrix4x4 drawMatrix)
    {
        int offset = PrimitiveMeshes.HasLowDetail(shape) ? (int)detail * PerDetail : 0;
        if (shape == MeshShape.Capsule) return offset + ShapeCount + CapsuleVariants.Choose(world, out drawMatrix);
        drawMatrix = world;
        return offset + (int)shape;
    }

    public static MeshData Create(int kind)
    {
        if (kind < 0 || kind >= Count) throw new ArgumentOutOfRangeException(nameof(kind), kind, $"Mesh kinds are 0..{Count - 1}.");
        if (kind == ShadowDisc) return PrimitiveMeshes.ShadowDisc();
        var detail = (MeshDetail)(kind / PerDetail);
        int k = kind % PerDetail;
        if (k < ShapeCount) return PrimitiveMeshes.Create((MeshShape)k, detail);
        return PrimitiveMeshes.Capsule(CapsuleVariants.Aspects[k - ShapeCount], detail);
    }
}

/// <summary>Every mesh kind uploaded to the GPU once.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly GpuMesh[] meshes;

    public MeshLibrary()
    {
        meshes = new GpuMesh[MeshKinds.Count];
        try
        {
            for (int i = 0; i < meshes.Length; i++) meshes[i] = new GpuMesh(MeshKinds.Create(i));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GpuMesh this[int kind] => meshes[kind];

    public int Count => meshes.Length;

    public void Dispose()
    {
        foreach (var m in meshes) m?.Dispose();
    }
}
