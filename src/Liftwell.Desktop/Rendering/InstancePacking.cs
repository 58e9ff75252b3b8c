using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// Packs one instance (its world matrix and colour) into the matrix raylib uploads per instance.
/// <para>
/// raylib's matrices are the transpose of System.Numerics ones (column vectors), so the packed matrix is the
/// transposed world matrix. Its bottom row, which is always (0, 0, 0, 1) for an affine transform, carries the
/// colour instead: the lit shader reads it and puts (0, 0, 0, 1) back before transforming vertices. That keeps
/// colour in the one instance attribute, so a whole mesh kind draws in one call with no per-instance uniforms.
/// </para>
/// </summary>
public static class InstancePacking
{
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    /// <summary>The world matrix (System.Numerics convention) a packed matrix stands for.</summary>
    public static Matrix4x4 UnpackWorld(in Matrix4x4 packed)
    {
        var m = packed;
        m.M41 = 0;
        m.M42 = 0;
        m.M43 = 0;
        m.M44 = 1;
        return Matrix4x4.Transpose(m);
    }

    public static Color UnpackColor(in Matrix4x4 packed) => new(packed.M41, packed.M42, packed.M43, packed.M44);

    /// <summary>Centre and radius of a sphere holding a unit-cube shape drawn with <paramref name="world"/>.</summary>
    public static void BoundingSphere(in Matrix4x4 world, out Vector3 centre, out float radius)
    {
        centre = new Vector3(world.M41, world.M42, world.M43);
        // Half the longest diagonal: a shape turned inside a stretched object is sheared, and its diagonals
        // then differ in length, so the sum of the axes' squares would leave corners outside.
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float longest = MathF.Max(
            MathF.Max((x + y + z).LengthSquared(), (x + y - z).LengthSquared()),
            MathF.Max((x - y + z).LengthSquared(), (x - y - z).LengthSquared()));
        radius = 0.5f * MathF.Sqrt(longest);
    }

    /// <summary>The middle one of the three axis lengths of <paramref name="world"/> (how thick a limb or pole looks).</summary>
    public static float MiddleAxisLength(in Matrix4x4 world)
    {
        float a = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13);
        float b = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23);
        float c = MathF.Sqrt(world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
        return MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
    }
}
