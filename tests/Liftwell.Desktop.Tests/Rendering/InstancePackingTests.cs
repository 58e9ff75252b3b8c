/*
 * Checks the path from a shape's world matrix to the instance data a shader reads. InstancePacking
 * stores matrix and colour together and bounds a shape with a sphere, InstanceBins groups packed
 * instances by bin, and MeshKinds picks a capsule variant and adjusts its matrix. System.Numerics
 * multiplies row vectors, so in each matrix product the leftmost step applies first; the packed
 * form is transposed.
 */
using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Desktop.Rendering.Meshes;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Tests.Rendering;

public class InstancePackingTests
{
    /// <summary>
    /// Uneven scale, a turn about three axes and an offset make nearly every entry distinct, so a
    /// swapped row or column shows up.
    /// </summary>
    private static readonly Matrix4x4 World =
        Matrix4x4.CreateScale(0.4f, 1.2f, 0.7f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(3f, 1f, -5f);

    [Fact]
    public void Packed_matrix_is_the_transposed_world_matrix_with_the_colour_in_its_last_row()
    {
        var color = new Color(0.25f, 0.5f, 0.75f, 0.9f);
        var packed = InstancePacking.Pack(World, color);

        // Exact equality holds because packing only moves values. The colour takes the transposed
        // matrix's last row, which is 0, 0, 0, 1 for such a transform and can be put back when
        // unpacking.
        Assert.Equal(color, InstancePacking.UnpackColor(packed));
        Assert.Equal(World, InstancePacking.UnpackWorld(packed));
        // raylib reads rows as columns: the translation sits in the last column, as the shader expects.
        Assert.Equal(new Vector3(3f, 1f, -5f), new Vector3(packed.M14, packed.M24, packed.M34));
    }

    [Fact]
    public void The_shaders_row_arithmetic_gives_the_same_points_as_System_Numerics()
    {
        var packed = InstancePacking.Pack(World, Color.White);
        var p = new Vector3(0.5f, -0.5f, 0.25f);
        // Each row is one column of the world matrix, so its dot product with (p, 1) gives one
        // coordinate. The fourth row holds the colour and stays out of the sum.
        var row0 = new Vector4(packed.M11, packed.M12, packed.M13, packed.M14);
        var row1 = new Vector4(packed.M21, packed.M22, packed.M23, packed.M24);
        var row2 = new Vector4(packed.M31, packed.M32, packed.M33, packed.M34);
        var h = new Vector4(p, 1f);

        var shader = new Vector3(Vector4.Dot(row0, h), Vector4.Dot(row1, h), Vector4.Dot(row2, h));

        var expected = Vector3.Transform(p, World);
        Assert.True(Vector3.Distance(expected, shader) < 1e-5f, $"{shader} != {expected}");
    }

    /// <summary>
    /// Shapes as renderers hand them over: a plain pose, and shapes turned inside an object stretched along
    /// one axis (a renderer's own rotation under its object's scale shears the shape).
    /// </summary>
    private static readonly Matrix4x4[] SphereCases =
    {
        World,
        Matrix4x4.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f) * Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateTranslation(2f, 0.5f, 1f),
        Matrix4x4.CreateScale(0.2f, 2f, 0.2f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.7f, -0.4f) * Matrix4x4.CreateScale(1f, 0.25f, 3f),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Bounding_sphere_holds_every_corner_of_the_shape(int shape)
    {
        var world = SphereCases[shape];
        InstancePacking.BoundingSphere(world, out var centre, out float radius);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on each axis: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5).
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            float distance = Vector3.Distance(Vector3.Transform(corner, world), centre);
            Assert.True(distance <= radius + 1e-5f, $"corner {corner} lies {distance} from the centre, outside the radius {radius}");
        }
    }

    [Fact]
    public void Bins_reuse_their_array_and_keep_what_was_added_bin_by_bin_in_order()
    {
        // Seven instances outgrow the starting capacity of 2, and doubling through 4 reaches 8.
        // Later frames must reuse that array, so the capacity is still 8 after the loop.
        var bins = new InstanceBins(binCount: 3, initialCapacity: 2);
        for (int frame = 0; frame < 3; frame++)
        {
            bins.Clear();
            // Added across bins in turn, past the starting capacity: bin i % 3 gets instances i, i + 3, ...
            for (int i = 0; i < 7; i++) bins.Add(i % 3, Matrix4x4.CreateTranslation(i, 0, 0), new Color(i / 10f, 0, 0));
            // Groups the interleaved adds by bin, so it runs after the last Add and before the
            // bins are read.
            bins.Sort();

            Assert.Equal(7, bins.Total);
            Assert.Equal(new[] { 3, 2, 2 }, new[] { bins.Count(0), bins.Count(1), bins.Count(2) });
            Assert.Equal(new[] { 0f, 3f, 6f }, Xs(bins.Instances(0)));
            Assert.Equal(new[] { 1f, 4f }, Xs(bins.Instances(1)));
            Assert.Equal(new[] { 2f, 5f }, Xs(bins.Instances(2)));
            // Entry 1 of bin 2 is instance 5, with red 5 / 10, which shows that colours move along
            // with their matrices.
            Assert.Equal(0.5f, InstancePacking.UnpackColor(bins.Instances(2)[1]).R, 5);
        }
        Assert.Equal(8, bins.Capacity);
    }

    private static float[] Xs(ReadOnlySpan<Matrix4x4> packed)
    {
        var xs = new float[packed.Length];
        // M41 is the x translation, which the test sets to the instance's number.
        for (int i = 0; i < xs.Length; i++) xs[i] = InstancePacking.UnpackWorld(packed[i]).M41;
        return xs;
    }

    /// <summary>
    /// The aspect is height over diameter: 0.56 / 0.11 is about 5.1 and picks 5, 0.62 / 0.42 is
    /// about 1.48 and picks 1.5, and 3 / 0.1 is 30 and stops at 8.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 1f)]     // a ball
    [InlineData(0.11f, 0.56f, 5f)]   // an arm
    [InlineData(0.42f, 0.62f, 1.5f)] // a torso
    [InlineData(0.1f, 3f, 8f)]       // a long pole: the longest variant
    public void Capsules_pick_the_variant_nearest_their_proportions_and_keep_their_size(float diameter, float height, float expectedAspect)
    {
        var world = Matrix4x4.CreateScale(diameter, height, diameter) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(1, 2, 3);

        int kind = MeshKinds.For(MeshShape.Capsule, MeshDetail.High, world, out var draw);

        var mesh = MeshKinds.Create(kind);
        // The invariant culture keeps the decimal point in "1.5" whatever the machine's language.
        Assert.Equal("capsule " + expectedAspect.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), mesh.Name);
        // The variant drawn with the adjusted matrix spans the asked height exactly; its width is the asked diameter.
        float top = float.MinValue, bottom = float.MaxValue, widest = 0;
        // Undoes the translation first and then the rotation, the reverse of how world applied
        // them, so that Y measures height and X width again.
        var inverse = Matrix4x4.CreateTranslation(-1, -2, -3) * Matrix4x4.CreateRotationZ(-0.4f);
        foreach (var p in mesh.Positions)
        {
            var local = Vector3.Transform(Vector3.Transform(p, draw), inverse);
            top = MathF.Max(top, local.Y);
            bottom = MathF.Min(bottom, local.Y);
            widest = MathF.Max(widest, MathF.Abs(local.X));
        }
        Assert.Equal(height, top - bottom, 3);
        Assert.Equal(diameter, widest * 2f, 3);
    }
}
