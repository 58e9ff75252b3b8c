using System.Numerics;

namespace Liftwell.Desktop.Rendering.Meshes;

/// <summary>
/// A scaled capsule keeps round ends only if its mesh already has the right proportions: stretching the unit
/// capsule (height = diameter) along y would make an egg. So capsules come in a few height-to-diameter
/// variants and each instance draws with the nearest one, its matrix widened to match.
/// </summary>
public static class CapsuleVariants
{
    /// <summary>Height over diameter of each variant mesh.</summary>
    public static readonly float[] Aspects = { 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f, 5f, 6f, 8f };

    /// <summary>The variant for a capsule drawn with <paramref name="world"/>, and the matrix to draw that variant with.</summary>
    public static int Choose(in Matrix4x4 world, out Matrix4x4 adjusted)
    {
        float lx = Row(world.M11, world.M12, world.M13);
        float ly = Row(world.M21, world.M22, world.M23);
        float lz = Row(world.M31, world.M32, world.M33);
        float diameter = 0.5f * (lx + lz);
        float aspect = diameter > 1e-6f ? ly / diameter : 1f;
        int best = 0;
        float bestError = float.MaxValue;
        for (int i = 0; i < Aspects.Length; i++)
        {
            float k = Aspects[i];
            float error = aspect > k ? aspect / k : k / aspect;
            if (error < bestError) { bestError = error; best = i; }
        }
        // The variant's diameter is 1 / k, so widen x and z by k before the instance's own transform.
        float s = Aspects[best];
        adjusted = world;
        adjusted.M11 *= s; adjusted.M12 *= s; adjusted.M13 *= s;
        adjusted.M31 *= s; adjusted.M32 *= s; adjusted.M33 *= s;
        return best;
    }

    private static float Row(float a, float b, float c) => MathF.Sqrt(a * a + b * b + c * c);
}
