using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>How finely a round shape is cut, by how thick it looks on screen: near things get <see cref="High"/>.</summary>
public enum MeshDetail { High, Low, Tiny }

/// <summary>
/// Hand-made low-poly meshes for every <see cref="MeshShape"/>, each centred on its origin and fitting the
/// unit cube. Boxes are flat-shaded; round shapes have smooth normals on their curved faces and flat caps.
/// Counts are kept small because the software renderer pays per triangle (about a tenth of a microsecond
/// each), and round shapes come in two levels of detail.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Inner diameter of <see cref="MeshShape.Ring"/> (outer diameter 1).</summary>
    public const float RingInnerDiameter = 0.8f;

    /// <summary>Segments around round shapes (cylinders, cones, discs, rings) per detail.</summary>
    public static int RoundSegments(MeshDetail d) => d switch { MeshDetail.High => 10, MeshDetail.Low => 6, _ => 4 };
    public static int SphereSegments(MeshDetail d) => d switch { MeshDetail.High => 10, MeshDetail.Low => 6, _ => 5 };
    public static int SphereRings(MeshDetail d) => d switch { MeshDetail.High => 6, MeshDetail.Low => 3, _ => 2 };
    public static int CapsuleSegments(MeshDetail d) => d switch { MeshDetail.High => 8, MeshDetail.Low => 5, _ => 4 };
    public static int CapsuleHemisphereRings(MeshDetail d) => d == MeshDetail.High ? 2 : 1;
    public static int DiscSegments(MeshDetail d) => d switch { MeshDetail.High => 24, MeshDetail.Low => 12, _ => 8 };
    public static int RingSegments(MeshDetail d) => d switch { MeshDetail.High => 32, MeshDetail.Low => 16, _ => 10 };

    /// <summary>The mesh of a shape; capsules here are the round-ended unit capsule (height = diameter).</summary>
    public static MeshData Create(MeshShape shape, MeshDetail detail = MeshDetail.High) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(SphereSegments(detail), SphereRings(detail)),
        MeshShape.Cylinder => Cylinder(RoundSegments(detail)),
        MeshShape.Capsule => Capsule(1f, detail),
        MeshShape.Cone => Cone(RoundSegments(detail)),
        MeshShape.Plane => Plane(),
        MeshShape.Disc => Disc(DiscSegments(detail)),
        MeshShape.Ring => Ring(RingSegments(detail), RingInnerDiameter),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown mesh shape."),
    };

    /// <summary>Whether a shape has coarser meshes for small sizes on screen.</summary>
    public static bool HasLowDetail(MeshShape shape) => shape is not (MeshShape.Box or MeshShape.Plane);

    /// <summary>The disc blob shadows are drawn with: their soft rim hides a coarse outline.</summary>
    public static MeshData ShadowDisc() => Disc(10);

    /// <summary>
    /// The unit cube with only its 8 corners, flat-shaded by provoking vertex: each face's two triangles end
    /// on one corner of that face whose normal is the face's normal, and the lit shader takes a triangle's
    /// colour from its last vertex. A third of the vertices of a cube with separate faces, same look.
    /// </summary>
    public static MeshData Box()
    {
        var b = new MeshBuilder();
        // Each face gets its own corner (no two faces share one); the two corners left over face nowhere.
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V, Vector3 Corner)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -1, -1)),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, new Vector3(-1, 1, 1)),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, new Vector3(1, 1, -1)),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, new Vector3(-1, -1, 1)),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, new Vector3(1, -1, 1)),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, new Vector3(-1, 1, -1)),
        };
        var corners = new int[8];
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var normal = sign;
            foreach (var f in faces)
                if (f.Corner == sign) normal = f.Normal;
            corners[i] = b.AddVertex(sign * 0.5f, normal);
        }
        foreach (var f in faces)
        {
            // Corners counter-clockwise seen from outside (u × v = n), turned so the face's own corner comes first.
            var ring = new[] { f.Normal - f.U - f.V, f.Normal + f.U - f.V, f.Normal + f.U + f.V, f.Normal - f.U + f.V };
            int first = Array.IndexOf(ring, f.Corner);
            int At(int k) => corners[CornerIndex(ring[(first + k) % 4])];
            b.AddTriangle(At(1), At(2), At(0));
            b.AddTriangle(At(2), At(3), At(0));
        }
        return b.Build("box", flatShaded: true);

        static int CornerIndex(Vector3 sign) => (sign.X > 0 ? 1 : 0) | (sign.Y > 0 ? 2 : 0) | (sign.Z > 0 ? 4 : 0);
    }

    public static MeshData Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        int top = b.AddVertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var ringStart = new int[rings - 1];
        for (int i = 1; i < rings; i++)
        {
            float theta = MathF.PI * i / rings;
            ringStart[i - 1] = b.VertexCount;
            for (int j = 0; j < segments; j++)
            {
                var n = SpherePoint(theta, 2 * MathF.PI * j / segments);
                b.AddVertex(n * 0.5f, n);
            }
        }
        int bottom = b.AddVertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        StitchCap(b, top, ringStart[0], segments);
        for (int r = 0; r + 1 < ringStart.Length; r++) StitchBand(b, ringStart[r], ringStart[r + 1], segments);
        StitchCap(b, bottom, ringStart[^1], segments);
        return b.Build("sphere");
    }

    /// <summary>
    /// A capsule of total height 1 along y whose diameter is 1 / <paramref name="aspect"/> (aspect = height over
    /// diameter, at least 1). Drawing code picks the variant nearest to an instance's proportions so that the
    /// ends stay round under the instance's scale.
    /// </summary>
    public static MeshData Capsule(float aspect, MeshDetail detail = MeshDetail.High) =>
        Capsule(aspect, CapsuleSegments(detail), CapsuleHemisphereRings(detail));

    public static MeshData Capsule(float aspect, int segments, int hemisphereRings)
    {
        if (!(aspect >= 1f)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A capsule's height must be at least its diameter.");
        if (hemisphereRings < 1) throw new ArgumentOutOfRangeException(nameof(hemisphereRings), hemisphereRings, "A capsule needs at least one ring per end.");
        float radius = 0.5f / aspect;
        float halfStraight = 0.5f - radius;
        bool hasStraight = halfStraight > 1e-4f;
        var b = new MeshBuilder();
        int top = b.AddVertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var rings = new List<int>();
        // Upper hemisphere down to its equator, then (after the straight part) the lower one.
        for (int i = 1; i <= hemisphereRings; i++)
            rings.Add(AddRing(b, MathF.PI * 0.5f * i / hemisphereRings, radius, halfStraight, segments));
        int lowerFirst = hasStraight ? 0 : 1;
        for (int i = lowerFirst; i < hemisphereRings; i++)
            rings.Add(AddRing(b, MathF.PI * 0.5f + MathF.PI * 0.5f * i / hemisphereRings, radius, -halfStraight, segments));
        int bottom = b.AddVertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        StitchCap(b, top, rings[0], segments);
        for (int r = 0; r + 1 < rings.Count; r++) StitchBand(b, rings[r], rings[r + 1], segments);
        StitchCap(b, bottom, rings[^1], segments);
        return b.Build($"capsule {aspect:0.##}");

        static int AddRing(MeshBuilder b, float theta, float radius, float yShift, int segments)
        {
            int start = b.VertexCount;
            for (int j = 0; j < segments; j++)
            {
                var n = SpherePoint(theta, 2 * MathF.PI * j / segments);
                b.AddVertex(n * radius + new Vector3(0, yShift, 0), n);
            }
            return start;
        }
    }

    public static MeshData Cylinder(int segments)
    {
        var b = new MeshBuilder();
        int sideTop = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            var n = Radial(j, segments);
            b.AddVertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        int sideBottom = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            var n = Radial(j, segments);
            b.AddVertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        StitchBand(b, sideTop, sideBottom, segments);
        AddCapFan(b, 0.5f, Vector3.UnitY, segments);
        AddCapFan(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build("cylinder");
    }

    public static MeshData Cone(int segments)
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        // Slant normals of a cone of height 1 and radius 0.5: (cos, r/h, sin), one tip vertex per face.
        int baseStart = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            var r = Radial(j, segments);
            b.AddVertex(r * 0.5f - new Vector3(0, 0.5f, 0), new Vector3(r.X, 0.5f, r.Z));
        }
        for (int j = 0; j < segments; j++)
        {
            float mid = 2 * MathF.PI * (j + 0.5f) / segments;
            int t = b.AddVertex(tip, new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            int a = baseStart + j, c = baseStart + (j + 1) % segments;
            b.AddTriangleFacing(a, c, t, new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
        }
        AddCapFan(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build("cone");
    }

    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        int c = b.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        int d = b.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        int e = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.AddQuadFacing(a, c, d, e, Vector3.UnitY);
        return b.Build("plane");
    }

    public static MeshData Disc(int segments)
    {
        var b = new MeshBuilder();
        AddCapFan(b, 0f, Vector3.UnitY, segments);
        return b.Build("disc");
    }

    public static MeshData Ring(int segments, float innerDiameter)
    {
        if (!(innerDiameter > 0f && innerDiameter < 1f)) throw new ArgumentOutOfRangeException(nameof(innerDiameter), innerDiameter, "A ring's inner diameter lies between 0 and 1.");
        var b = new MeshBuilder();
        int outer = b.VertexCount;
        for (int j = 0; j < segments; j++) b.AddVertex(Radial(j, segments) * 0.5f, Vector3.UnitY);
        int inner = b.VertexCount;
        for (int j = 0; j < segments; j++) b.AddVertex(Radial(j, segments) * (innerDiameter * 0.5f), Vector3.UnitY);
        for (int j = 0; j < segments; j++)
        {
            int k = (j + 1) % segments;
            b.AddQuadFacing(outer + j, outer + k, inner + k, inner + j, Vector3.UnitY);
        }
        return b.Build("ring");
    }

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static Vector3 Radial(int j, int segments)
    {
        float phi = 2 * MathF.PI * j / segments;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    /// <summary>Triangles from a pole vertex to a ring, facing away from the shape's centre.</summary>
    private static void StitchCap(MeshBuilder b, int pole, int ring, int segments)
    {
        for (int j = 0; j < segments; j++)
        {
            int a = ring + j, c = ring + (j + 1) % segments;
            var outward = b.PositionOf(pole) + b.PositionOf(a) + b.PositionOf(c);
            b.AddTriangleFacing(pole, a, c, outward);
        }
    }

    /// <summary>Quads between two rings of equal size, facing away from the y axis.</summary>
    private static void StitchBand(MeshBuilder b, int upper, int lower, int segments)
    {
        for (int j = 0; j < segments; j++)
        {
            int k = (j + 1) % segments;
            var mid = b.PositionOf(upper + j) + b.PositionOf(upper + k) + b.PositionOf(lower + j) + b.PositionOf(lower + k);
            // Bands may lie on a sphere or a cylinder: outward is away from the axis, tilted by height.
            var outward = new Vector3(mid.X, 0, mid.Z) + new Vector3(0, mid.Y * 0.25f, 0);
            b.AddQuadFacing(upper + j, upper + k, lower + k, lower + j, outward);
        }
    }

    /// <summary>A flat disc cap of radius 0.5 at height y, facing <paramref name="normal"/>.</summary>
    private static void AddCapFan(MeshBuilder b, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal);
        int rim = b.VertexCount;
        for (int j = 0; j < segments; j++) b.AddVertex(Radial(j, segments) * 0.5f + new Vector3(0, y, 0), normal);
        for (int j = 0; j < segments; j++) b.AddTriangleFacing(centre, rim + j, rim + (j + 1) % segments, normal);
    }
}
