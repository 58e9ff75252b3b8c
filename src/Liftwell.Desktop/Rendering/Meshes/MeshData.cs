using System.Numerics;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>
/// An indexed triangle mesh on the CPU: positions, unit normals and 16-bit indices. Triangles wind
/// counter-clockwise seen from outside (their normal by the right-hand rule points outward). A
/// <see cref="FlatShaded"/> mesh is lit per triangle with the normal of the triangle's last vertex.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, bool flatShaded = false)
    {
        FlatShaded = flatShaded;
        if (positions.Length != normals.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a multiple of 3.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public string Name { get; }
    public bool FlatShaded { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
