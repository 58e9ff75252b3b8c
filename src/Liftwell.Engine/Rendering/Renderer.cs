using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Rendering;

/// <summary>
/// Base of everything that draws. Holds a list of materials that belong to this renderer alone: scene
/// materials (given to SetSharedMaterials, or those a copy of a template came with) are copied when it goes
/// live, so templates and other renderers never share them; those given to SetMaterials are drawn as given.
/// </summary>
public abstract class Renderer : Behaviour, IUnorderedMember
{
    /// <summary>Scene-set materials (copied per renderer when it goes live).</summary>
    [SceneField] private List<Material> materials = new();

    // Whether the materials are the ones given to SetMaterials, to be drawn as they are; never copied, so a
    // template's copies always make their own.
    private bool materialsOwned;

    private int registryIndex = -1;
    int IUnorderedMember.MemberIndex { get => registryIndex; set => registryIndex = value; }

    /// <summary>The material in slot 0.</summary>
    public Material? Material => materials.Count > 0 ? materials[0] : null;

    public int MaterialCount => materials.Count;

    public Material GetMaterial(int slot) => materials[slot];

    /// <summary>A copy of the list of this renderer's own materials (not copies of the materials).</summary>
    public List<Material> GetMaterials() => new(materials);

    /// <summary>Replaces the list of materials; the renderer keeps the given materials as its own.</summary>
    public void SetMaterials(List<Material> list)
    {
        RefuseHoles(list);
        materials = new List<Material>(list);
        materialsOwned = true;
        for (int i = 0; i < materials.Count; i++) materials[i].Holder = this;
    }

    /// <summary>Sets the materials from scene data (shared ones are copied when the renderer goes live).</summary>
    public void SetSharedMaterials(params Material[] list)
    {
        RefuseHoles(list);
        materials = new List<Material>(list);
        materialsOwned = false;
    }

    // Every slot is drawn with its material: a missing one would fail each frame it is drawn.
    private void RefuseHoles(IReadOnlyList<Material> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is null) throw new ArgumentException($"{GetType().Name} on '{Name}' was given no material for slot {i}.", nameof(list));
    }

    /// <summary>Colour of "_BaseColor" of slot 0, white when there is no material.</summary>
    public Color BaseColor => materials.Count > 0 ? materials[0].BaseColor : Color.White;

    /// <summary>Whether the renderer casts a soft blob shadow on the floor.</summary>
    public bool CastShadow = false;

    internal override void OnAttachedToLiveWorld()
    {
        if (materialsOwned) return;
        for (int i = 0; i < materials.Count; i++) materials[i] = new Material(materials[i]) { Holder = this };
        materialsOwned = true;
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}

/// <summary>A single primitive shape drawn at its object's transform, with a local offset, size and rotation.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape = MeshShape.Box;
    public Vector3 Offset = Vector3.Zero;
    public Vector3 Size = Vector3.One;
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>World matrix of the drawn shape (shape scale, then offset and rotation, then the object's transform).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;
}

/// <summary>One drawn piece of a skinned body: a shape carried by a bone, coloured by a material slot.</summary>
[Serializable]
public sealed class SkinPart
{
    public Transform? Bone;
    public MeshShape Shape = MeshShape.Capsule;
    public Vector3 Offset;
    public Vector3 Size = Vector3.One;
    public Quaternion LocalRotation = Quaternion.Identity;
    public int MaterialSlot;
}

/// <summary>
/// The body of an animated character: shapes carried by the rig's bones, each coloured by one of the
/// renderer's materials (by convention slot 0 is clothing, slot 1 the skin, slot 2 hair and shoes).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public List<SkinPart> Parts = new();

    public Matrix4x4 PartMatrix(SkinPart part)
    {
        var bone = part.Bone ?? Transform;
        return Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.Offset) * bone.LocalToWorldMatrix;
    }
}
