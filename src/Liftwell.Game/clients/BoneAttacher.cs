/// <summary>
/// Makes its object follow another one (a hand bone, say) every frame after all per-frame updates: its
/// world position, and its world rotation when <see cref="SyncRotation"/> is set.
/// </summary>
public class BoneAttacher : Behaviour
{
    /// <summary>The transform to follow; none, or one whose object is gone, leaves this object where it is.</summary>
    public Transform? Bone;

    public bool SyncRotation = true;

    /// <summary>Runs the follow step now.</summary>
    public void ForceUpdate() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var bone = Bone;
        if (bone is null || !bone.GameObject.IsAlive()) return;
        if (SyncRotation) Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        else Transform.Position = bone.Position;
    }
}
