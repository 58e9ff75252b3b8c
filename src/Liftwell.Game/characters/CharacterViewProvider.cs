using Pooling;

/// <summary>
/// A view with no body of its own: it forwards everything to its current view, which can be swapped for a
/// new body made from a template (a client leaves a workout in a new body).
/// <para>Bodies are reused: the body the provider started with is switched off and kept for the
/// character's next use, and bodies made from templates come from, and go back to, the world's body pools.</para>
/// </summary>
public class CharacterViewProvider : CharacterView
{
    [SceneField] internal CharacterView? view;

    // The body the provider was made with, and the pool the current body came from (none for that first body).
    private CharacterView? ownBody;
    private ObjectPool<CharacterView>? currentPool;

    /// <summary>The body in use now.</summary>
    public CharacterView? CurrentView => view;

    public override Transform? RightHand => view!.RightHand;
    public override Transform? LeftHand => view!.LeftHand;
    public override void SetTrigger(string trigger) => view!.SetTrigger(trigger);
    public override void SetBool(string key, bool value) => view!.SetBool(key, value);
    public override void Play(string animation) => view!.Play(animation);
    public override void SetFloat(string key, float value) => view!.SetFloat(key, value);
    public override void SetRedhead(float time) => view!.SetRedhead(time);

    protected override void Awake() => ownBody = view; // a provider has no skin of its own

    /// <summary>Puts the current body away and puts a new one made from <paramref name="template"/> in its place (under this object, in the template's local pose).</summary>
    public void ChangeView(CharacterView template)
    {
        PutAwayCurrent();
        var pool = TemplatePools<CharacterView>.For(World, template);
        var body = pool.Pop(autoEnable: false);
        var t = body.Transform;
        t.SetParent(Transform, worldPositionStays: false);
        var pose = template.Transform;
        t.LocalPosition = pose.LocalPosition;
        t.LocalRotation = pose.LocalRotation;
        t.LocalScale = pose.LocalScale;
        body.GameObject.SetActive(true);
        view = body;
        currentPool = pool;
    }

    /// <summary>Gives the provider its first body back, as fresh: a body from a pool goes back there.</summary>
    internal void RestoreOwnBody()
    {
        if (ReferenceEquals(view, ownBody))
        {
            if (view.IsAlive()) view.ResetLooks();
            return;
        }
        PutAwayCurrent();
        view = ownBody;
        if (view.IsAlive())
        {
            view.ResetLooks();
            view.GameObject.SetActive(true);
        }
    }

    private void PutAwayCurrent()
    {
        var current = view;
        var pool = currentPool;
        currentPool = null;
        if (!current.IsAlive()) return;
        current.ResetLooks();
        if (pool is not null) pool.Push(current);
        else if (ReferenceEquals(current, ownBody)) current.GameObject.SetActive(false);
        else World.Destroy(current.GameObject);
    }
}
