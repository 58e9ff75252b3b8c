using Raylib_cs;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>A mesh could not be made into GPU buffers: too big for its indices, or refused by the driver.</summary>
public sealed class MeshLoadException(string message) : Exception(message);

/// <summary>
/// A <see cref="MeshData"/> uploaded to the GPU as <see cref="Copies"/> back-to-back copies, each tagged
/// with its copy number in the first texture coordinate. One draw of the first n copies draws n instances
/// whose matrices the shader looks up by that number in a uniform array: instancing without the cost per
/// instance that software GL charges for real instanced draws (it runs its vertex pipeline once per instance).
/// </summary>
public sealed class GpuMesh : IDisposable
{
    /// <summary>At most this many copies per mesh (fewer when 16-bit indices run out).</summary>
    public const int MaxCopies = InstancedShader.MaxInstancesPerDraw;

    private Mesh mesh;
    private bool disposed;

    public unsafe GpuMesh(MeshData data, int copies = MaxCopies)
    {
        Name = data.Name;
        FlatShaded = data.FlatShaded;
        Copies = CopiesFor(data.Name, data.VertexCount, copies);
        TrianglesPerCopy = data.TriangleCount;
        int vertices = data.VertexCount;
        mesh = new Mesh(vertices * Copies, data.TriangleCount * Copies);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int c = 0; c < Copies; c++)
        {
            int v0 = c * vertices;
            for (int i = 0; i < vertices; i++)
            {
                var p = data.Positions[i];
                var n = data.Normals[i];
                int v = v0 + i;
                mesh.Vertices[3 * v] = p.X;
                mesh.Vertices[3 * v + 1] = p.Y;
                mesh.Vertices[3 * v + 2] = p.Z;
                mesh.Normals[3 * v] = n.X;
                mesh.Normals[3 * v + 1] = n.Y;
                mesh.Normals[3 * v + 2] = n.Z;
                mesh.TexCoords[2 * v] = c;
                mesh.TexCoords[2 * v + 1] = 0f;
            }
            int i0 = c * data.Indices.Length;
            for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i0 + i] = (ushort)(v0 + data.Indices[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        if (mesh.VaoId == 0) throw new MeshLoadException($"Uploading the {Name} mesh to the GPU failed (the driver gave it no vertex array).");
    }

    /// <summary>
    /// How many copies of a mesh of <paramref name="vertexCount"/> vertices one buffer holds: as many as asked
    /// (at most <see cref="MaxCopies"/>) while every index still fits in 16 bits. A mesh that does not fit even
    /// once is refused: its indices would wrap and draw torn triangles.
    /// </summary>
    public static int CopiesFor(string name, int vertexCount, int requested)
    {
        const int IndexRange = ushort.MaxValue + 1;
        if (vertexCount > IndexRange)
            throw new MeshLoadException($"The {name} mesh has {vertexCount} vertices; its 16-bit indices reach only {IndexRange}.");
        return Math.Clamp(Math.Min(requested, IndexRange / Math.Max(vertexCount, 1)), 1, MaxCopies);
    }

    public string Name { get; }
    public bool FlatShaded { get; }
    public int Copies { get; }
    public int TrianglesPerCopy { get; }

    /// <summary>Draws the first <paramref name="count"/> copies (at most <see cref="Copies"/>) with the material's shader.</summary>
    public void DrawCopies(int count, Material material)
    {
        if (count <= 0) return;
        var part = mesh;
        part.TriangleCount = Math.Min(count, Copies) * TrianglesPerCopy;
        Raylib.DrawMesh(part, material, System.Numerics.Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}
