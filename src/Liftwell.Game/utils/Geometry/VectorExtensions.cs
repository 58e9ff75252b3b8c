using System.Numerics;

/// <summary>Component setters, planar rotation and ground-plane flattening of vectors (y is up; the floor is x–z).</summary>
public static class VectorExtensions
{
    public static Vector2 SetX(this Vector2 vector, float value) => new(value, vector.Y);
    public static Vector2 SetY(this Vector2 vector, float value) => new(vector.X, value);

    public static Vector3 SetX(this Vector3 vector, float value) => new(value, vector.Y, vector.Z);
    public static Vector3 SetY(this Vector3 vector, float value) => new(vector.X, value, vector.Z);
    public static Vector3 SetZ(this Vector3 vector, float value) => new(vector.X, vector.Y, value);

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="a"/> (degrees unless <paramref name="bUseRadians"/>).</summary>
    public static Vector2 RotateBy(this Vector2 v, float a, bool bUseRadians = false)
    {
        float r = bUseRadians ? a : a * 0.017453292f;
        double cos = Math.Cos(r), sin = Math.Sin(r);
        return new Vector2((float)(cos * v.X - sin * v.Y), (float)(cos * v.Y + sin * v.X));
    }

    /// <summary>(x, 0, z): the vector flattened onto the ground plane.</summary>
    public static Vector3 Vector3XZ(this Vector3 input) => new(input.X, 0f, input.Z);

    /// <summary>(x, 0, y): the x–y part of the vector laid on the ground plane.</summary>
    public static Vector3 Vector3XYtoXZ(this Vector3 input) => new(input.X, 0f, input.Y);

    /// <summary>(x, 0, y): a planar vector laid on the ground plane.</summary>
    public static Vector3 Vector2ToVector3XZ(this Vector2 input) => new(input.X, 0f, input.Y);
}
