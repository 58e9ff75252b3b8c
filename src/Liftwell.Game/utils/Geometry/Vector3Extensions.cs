using System.Numerics;

namespace Utility;

/// <summary>
/// The ground-plane flattenings of <see cref="VectorExtensions"/>, with identical results. They are plain
/// static functions (<c>Vector3Extensions.Vector3XZ(v)</c>): as extension methods they would make every
/// <c>v.Vector3XZ()</c> ambiguous in a file that imports this namespace.
/// </summary>
public static class Vector3Extensions
{
    public static Vector3 Vector3XZ(Vector3 input) => VectorExtensions.Vector3XZ(input);
    public static Vector3 Vector3XYtoXZ(Vector3 input) => VectorExtensions.Vector3XYtoXZ(input);
    public static Vector3 Vector2ToVector3XZ(Vector2 input) => VectorExtensions.Vector2ToVector3XZ(input);
}
