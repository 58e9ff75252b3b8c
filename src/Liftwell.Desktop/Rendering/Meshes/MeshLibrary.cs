using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>
/// Numbers every drawable mesh kind: one per <see cref="MeshShape"/> and one per capsule variant. A kind
/// is what one instanced draw call covers.
/// </summary>
public static class MeshKinds
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    public static int Count => ShapeCount + CapsuleVariants.Aspects.Length;

    /// <summary>The kind to draw a shape with, and the matrix to draw it with (capsules pick a variant).</summary>
    public static int For(MeshShape shape, in Matrix4x4 world, out Matrix4x4 drawMatrix)
    {
        if (shape == MeshShape.Capsule) return ShapeCount + CapsuleVariants.Choose(world, out drawMatrix);
        drawMatrix = world;
        return (int)shape;
    }

    public static MeshData Create(int kind)
    {
        if (kind < 0 || kind >= Count) throw new ArgumentOutOfRangeException(nameof(kind), kind, $"Mesh kinds are 0..{Count - 1}.");
        if (kind < ShapeCount)
        {
            var shape = (MeshShape)kind;
            return PrimitiveMeshes.Create(shape);
        }
        return PrimitiveMeshes.Capsule(CapsuleVariants.Aspects[kind - ShapeCount]);
    }
}

/// <summary>Every mesh kind uploaded to the GPU once.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly GpuMesh[] meshes;

    public MeshLibrary()
    {
        meshes = new GpuMesh[MeshKinds.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = new GpuMesh(MeshKinds.Create(i));
    }

    public GpuMesh this[int kind] => meshes[kind];

    public GpuMesh this[MeshShape shape] => meshes[(int)shape];

    public int Count => meshes.Length;

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
    }
}
