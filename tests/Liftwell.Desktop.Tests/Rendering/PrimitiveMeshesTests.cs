/*
 * Checks the geometry of the generated meshes without a GPU. One theory runs over every MeshKinds
 * entry and tests index range, normals, size and winding; the others build shapes through
 * PrimitiveMeshes and check counts, detail levels and exact surfaces. Triangles are read as three
 * consecutive indices, and the cross product of two edges gives the side a triangle faces.
 */
using System.Numerics;
using Liftwell.Desktop.Rendering.Meshes;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// Lists the kinds from 0 to Count - 1, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<int> AllKinds()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < MeshKinds.Count; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_mesh_kind_is_a_valid_closed_or_flat_shape_facing_outward(int kind)
    {
        var mesh = MeshKinds.Create(kind);

        Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} has no triangles");
        // Allows 65536 vertices, because the highest index is then 65535, the largest 16-bit
        // value.
        Assert.True(mesh.VertexCount <= ushort.MaxValue + 1);
        foreach (var i in mesh.Indices) Assert.InRange((int)i, 0, mesh.VertexCount - 1);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var p in mesh.Positions)
        {
            // Every shape is centred on its origin and fits the unit cube.
            Assert.InRange(p.X, -0.5001f, 0.5001f);
            // The extra 0.0001 leaves room for rounding in computed positions.
            Assert.InRange(p.Y, -0.5001f, 0.5001f);
            Assert.InRange(p.Z, -0.5001f, 0.5001f);
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The length of this vector is twice the triangle's area, so a value near zero means
            // that two corners coincide or all three lie on a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{mesh.Name}: triangle {t / 3} is degenerate");
            // Flat-shaded meshes share vertices between sides, so the other two corners may carry
            // another side's normal. That is why the summed check below is skipped for them.
            if (mesh.FlatShaded)
            {
                // Lit by its last vertex, whose normal must be the face's own.
                var provoking = mesh.Normals[mesh.Indices[t + 2]];
                Assert.True(Vector3.Distance(Vector3.Normalize(face), provoking) < 1e-4f, $"{mesh.Name}: triangle {t / 3} ends on normal {provoking}, faces {Vector3.Normalize(face)}");
                continue;
            }
            // Counter-clockwise seen from outside: the winding's normal agrees with the vertex normals.
            var shading = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0f, $"{mesh.Name}: triangle {t / 3} winds inward");
        }
    }

    /// <summary>
    /// The box has 8 shared corners and two triangles on each of 6 sides. The disc's counts fit a
    /// centre plus 24 rim points, and the ring's fit two circles of 32 points with two triangles
    /// per step.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 8, 12)]
    [InlineData(MeshShape.Plane, 4, 2)]
    [InlineData(MeshShape.Disc, 25, 24)]
    [InlineData(MeshShape.Ring, 64, 64)]
    public void Flat_and_box_shapes_have_their_expected_counts(MeshShape shape, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Create(shape);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cone)]
    public void Round_shapes_are_low_poly_and_coarser_at_each_lower_detail(MeshShape shape)
    {
        var high = PrimitiveMeshes.Create(shape, MeshDetail.High);
        var low = PrimitiveMeshes.Create(shape, MeshDetail.Low);
        var tiny = PrimitiveMeshes.Create(shape, MeshDetail.Tiny);
        Assert.InRange(high.TriangleCount, 8, 120);
        Assert.True(low.TriangleCount < high.TriangleCount, $"{shape}: low detail has {low.TriangleCount} triangles, high {high.TriangleCount}");
        Assert.True(tiny.TriangleCount < low.TriangleCount, $"{shape}: tiny detail has {tiny.TriangleCount} triangles, low {low.TriangleCount}");
    }

    [Fact]
    public void The_box_is_closed_and_outward_on_all_six_sides()
    {
        var mesh = PrimitiveMeshes.Box();
        var sides = new HashSet<Vector3>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var n = Vector3.Normalize(Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a));
            // The box is centred on the origin, so an outward normal points the same way as any
            // corner of its side: (1, 0, 0) with x = 0.5 gives 0.5.
            Assert.True(Vector3.Dot(n, a) > 0f, "a face points inward");
            // Rounding makes the two triangles of one side yield equal vectors, so the set ends
            // with one entry per side.
            sides.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
        }
        Assert.Equal(6, sides.Count);
        Assert.True(mesh.FlatShaded);
    }

    [Fact]
    public void Sphere_vertices_lie_on_its_surface_with_radial_normals()
    {
        var mesh = PrimitiveMeshes.Create(MeshShape.Sphere);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The sphere has diameter 1 around the origin, so each position has length 0.5 and its
            // direction is the normal.
            Assert.Equal(0.5f, mesh.Positions[i].Length(), 4);
            Assert.True(Vector3.Distance(Vector3.Normalize(mesh.Positions[i]), mesh.Normals[i]) < 1e-4f);
        }
    }

    /// <summary>
    /// NaN needs its own row because a comparison such as aspect &lt; 1 is false for it and would
    /// let it through. An aspect of exactly 1 is a ball and is allowed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.99f)]
    [InlineData(float.NaN)]
    public void A_capsule_shorter_than_its_diameter_is_refused(float aspect) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Capsule(aspect));
}
