/// <summary>
/// Ends a one-shot effect (the burst over a client whose workout was paid) after <c>lifetime</c> seconds of
/// game time, so effects do not pile up in the scene.
/// </summary>
public class EffectLifetime : Behaviour
{
    [SceneField] internal float lifetime = 1.5f;
    private float age;

    public float Lifetime => lifetime;

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        if (age >= lifetime) World.Destroy(GameObject);
    }
}
