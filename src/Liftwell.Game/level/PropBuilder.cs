namespace Liftwell.Game.Level;

/// <summary>Small helpers that add drawn shapes and colliders to an object while a level or template is built.</summary>
public static class PropBuilder
{
    /// <summary>Adds a child object carrying one drawn shape.</summary>
    public static MeshRenderer Shape(this GameObject parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size, Color color, Quaternion? rotation = null, bool shadow = false)
    {
        var child = parent.World.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        if (rotation is { } r) child.Transform.LocalRotation = r;
        return child.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Size = size;
            m.CastShadow = shadow;
            m.SetSharedMaterials(new Material(name, color));
        });
    }

    public static MeshRenderer Box(this GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color, Quaternion? rotation = null) =>
        parent.Shape(name, MeshShape.Box, localPosition, size, color, rotation);

    /// <summary>A solid static box collider on the object itself.</summary>
    public static BoxCollider SolidBox(this GameObject obj, Vector3 center, Vector3 size) =>
        obj.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; c.IsStatic = true; });

    /// <summary>A trigger box on the object itself.</summary>
    public static BoxCollider TriggerBox(this GameObject obj, Vector3 center, Vector3 size, bool isStatic = true) =>
        obj.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; c.IsTrigger = true; c.IsStatic = isStatic; });

    /// <summary>A child object at a local position (an anchor, a seat, a hand-off point).</summary>
    public static GameObject Point(this GameObject parent, string name, Vector3 localPosition, float yawDegrees = 0f)
    {
        var child = parent.World.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        child.Transform.LocalRotation = Rotations.Yaw(yawDegrees);
        return child;
    }

    public static Quaternion Yaw(float degrees) => Rotations.Yaw(degrees);
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
