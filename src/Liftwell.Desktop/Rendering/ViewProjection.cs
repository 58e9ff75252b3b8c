using System.Numerics;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// The view and projection of one frame in the engine's left-handed convention (forward +z, right +x, y up),
/// System.Numerics row-vector matrices. The projection maps view depth near..far to OpenGL's clip range
/// -w..w, so a camera south of the gym looking north shows +x on the right of the screen. Compared with
/// OpenGL's usual right-handed set-up this mirrors the picture once, so front faces wind clockwise on screen.
/// </summary>
public readonly struct ViewProjection
{
    public ViewProjection(Vector3 position, Quaternion rotation, float verticalFovDegrees, float near, float far, Vector2 screenSize)
    {
        if (!(near > 0f) || !(far > near)) throw new ArgumentException($"Camera clip planes must satisfy 0 < near < far (near {near}, far {far}).");
        if (!(screenSize.X >= 1f && screenSize.Y >= 1f)) throw new ArgumentException($"Screen size {screenSize} is empty.");
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        Near = near;
        Far = far;
        ScreenSize = screenSize;
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 180f);
        FocalScale = 1f / MathF.Tan(fov * 0.5f);
        View = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));
        Projection = PerspectiveLeftHanded(FocalScale, screenSize.X / screenSize.Y, near, far);
        ViewProjectionMatrix = View * Projection;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float Near { get; }
    public float Far { get; }
    public Vector2 ScreenSize { get; }

    /// <summary>1 / tan(vertical field of view / 2).</summary>
    public float FocalScale { get; }

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjectionMatrix { get; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Left-handed perspective with OpenGL's depth range (-1 at near, +1 at far).</summary>
    public static Matrix4x4 PerspectiveLeftHanded(float focalScale, float aspect, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = focalScale / aspect,
            M22 = focalScale,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Screen pixels (0, 0 top-left, y down) and depth along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depth = clip.W;
        if (MathF.Abs(depth) < 1e-6f) depth = depth < 0 ? -1e-6f : 1e-6f;
        float x = (clip.X / depth * 0.5f + 0.5f) * ScreenSize.X;
        float y = (0.5f - clip.Y / depth * 0.5f) * ScreenSize.Y;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>How many screen pixels one metre covers at a view depth.</summary>
    public float PixelsPerMetre(float depth) => depth <= 0f ? 0f : ScreenSize.Y * 0.5f * FocalScale / depth;
}
