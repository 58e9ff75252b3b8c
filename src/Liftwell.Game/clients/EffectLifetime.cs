using Pooling;

/// <summary>
/// Ends a one-shot effect (the burst over a client whose workout was paid) after <c>lifetime</c> seconds of
/// game time, so effects do not pile up in the scene. An effect made through <see cref="Spawn"/> goes back
/// to its template's pool instead of being destroyed, and starts its time again when it is switched on.
/// </summary>
public class EffectLifetime : Behaviour
{
    [SceneField] internal float lifetime = 1.5f;
    private float age;
    private ObjectPool<GameObject>? home;

    public float Lifetime => lifetime;

    /// <summary>Shows a copy of <paramref name="template"/> at <paramref name="position"/>, taken from the template's pool.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position)
    {
        var pool = TemplatePools<GameObject>.For(template.World, template);
        var effect = pool.Pop(autoEnable: false);
        var t = effect.Transform;
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.LocalScale = template.Transform.LocalScale;
        var life = effect.GetComponent<EffectLifetime>();
        if (life is not null) life.home = pool;
        effect.SetActive(true);
        return effect;
    }

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        if (age < lifetime) return;
        if (home is not null) home.Push(GameObject);
        else World.Destroy(GameObject);
    }
}
