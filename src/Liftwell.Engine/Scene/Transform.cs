using System.Numerics;

namespace Liftwell.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, local to its parent.
/// Conventions: y is up, the floor is the x–z plane, and an object's forward is its local +z,
/// right its local +x (left-handed, as in most game editors). World values are cached and
/// recomputed lazily when a transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    // A dirty transform's descendants are all dirty too (cleaning only ever walks up the chain), so marking
    // can stop at the first child that is dirty already: moving a character marks its rig once, not every frame.
    private bool worldDirty = true;
    private int version;

    // Registered colliders on this object; while there are any, the physics hears when the pose goes stale.
    private Physics.Collider[] watchers = Array.Empty<Physics.Collider>();
    private int watcherCount;

    internal void AddWatcher(Physics.Collider collider)
    {
        if (watcherCount == watchers.Length) Array.Resize(ref watchers, Math.Max(2, watchers.Length * 2));
        watchers[watcherCount++] = collider;
    }

    internal void RemoveWatcher(Physics.Collider collider)
    {
        int i = Array.IndexOf(watchers, collider, 0, watcherCount);
        if (i < 0) return;
        watchers[i] = watchers[--watcherCount];
        watchers[watcherCount] = null!;
    }
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that parenting up to that many here later
    /// allocates nothing (a carrier's stack, filled in the middle of play).
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (count > children.Capacity) children.Capacity = count;
    }
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The index to visit after <paramref name="child"/>, just visited at <paramref name="index"/>: the next one,
    /// or the same when a hook run by the visit took the child out, which moves its next sibling into its place.
    /// Walks over children that run hooks use it, so no sibling is missed.
    /// </summary>
    internal int NextChildIndex(int index, Transform child) =>
        index < children.Count && children[index] == child ? index + 1 : index;

    /// <summary>
    /// Differs from the value last read whenever this transform's world pose may have changed since
    /// (renderers and physics compare it). Reading it brings the world pose up to date.
    /// </summary>
    public int Version
    {
        get { Refresh(); return version; }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = AsRotation(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEulerDegrees(localRotation);
        set => LocalRotation = Rotations.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEulerDegrees(Rotation);
        set => Rotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>The world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            // No direction (standing still, say) leaves the facing as it was.
            if (Rotations.IsDirection(value)) Rotation = Rotations.LookRotation(value, Vector3.UnitY);
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The rotation is checked first, so a refused one leaves the whole pose as it was.
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the object so its forward points at <paramref name="target"/>, keeping <paramref name="up"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (!Rotations.IsDirection(dir)) return;
        Rotation = Rotations.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEulerDegrees(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(p.X, worldScale.X), SafeDiv(p.Y, worldScale.Y), SafeDiv(p.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null for the scene root).
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// without it the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // A destroyed object put back into the scene would hang there as a dead child for good.
        if (newParent is not null && GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}': '{Name}' is destroyed.");
        // Moved by one of its own destroy hooks, it would wake again, or hang as a dead child of a live parent.
        if (GameObject.DestroyUnderWay && !GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot move '{Name}' {(newParent is null ? "to the scene root" : $"under '{newParent.Name}'")}: its destroy is under way.");
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");
        if (newParent is not null && newParent.GameObject.World != GameObject.World)
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}' of another world.");
        // A live object under a template would stay in the scene switched off for good and be copied into every
        // instance; a template object under a live one would never run, yet be found by the live searches.
        if (newParent is not null && newParent.GameObject.IsTemplate != GameObject.IsTemplate)
            throw new InvalidOperationException(
                $"Cannot parent {KindOf(this)} '{Name}' under {KindOf(newParent)} '{newParent.Name}': live and template objects do not mix in one hierarchy.");
        // Under a destroyed parent an object would never wake nor be destroyed.
        if (newParent is not null && newParent.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}': it is destroyed.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = pos; localRotation = rot; localScale = scale;
            }
            else
            {
                var ps = newParent.LossyScale;
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
                if (current.children[i].Name == part) { next = current.children[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole hierarchy below this transform by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DetachChildrenForDestroy() => children.Clear();

    internal void RemoveFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        BecomeDirty();
    }

    // Clean to dirty: the only moment watchers need to hear of it (until someone reads the pose again,
    // every later change hides behind this one).
    private void BecomeDirty()
    {
        worldDirty = true;
        for (int i = 0; i < watcherCount; i++) GameObject.World.Physics.OnColliderChanged(watchers[i]);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.worldDirty) c.BecomeDirty();
        }
    }

    // The clean case is the common one and inlines into the getters; the work is in Recompute.
    private void Refresh()
    {
        if (worldDirty) Recompute();
    }

    private void Recompute()
    {
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (parent.worldDirty) parent.Recompute();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldDirty = false;
        version++;
    }

    // Normalising a zero or not-a-number quaternion gives NaN, which would spread to every child, the
    // physics and the drawing: such a value is refused where it comes in.
    private Quaternion AsRotation(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (lengthSquared > 1e-30f && lengthSquared < float.PositiveInfinity) return Quaternion.Normalize(q);
        if (!Rotations.IsRotation(q))
            throw new ArgumentException($"Cannot turn '{Name}' to {q}: a rotation is a quaternion of numbers that are not all zero.", "value");
        // Very long or very short but sound: scaled first, so its length neither overflows nor vanishes.
        float largest = MathF.Max(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), MathF.Max(MathF.Abs(q.Z), MathF.Abs(q.W)));
        return Quaternion.Normalize(new Quaternion(q.X / largest, q.Y / largest, q.Z / largest, q.W / largest));
    }

    private static string KindOf(Transform t) => t.GameObject.IsTemplate ? "template object" : "live object";

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
