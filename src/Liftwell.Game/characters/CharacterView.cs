using Liftwell.Engine.Animation;

/// <summary>
/// The looks of a character behind one small interface: animation parameters and states, the hand bones
/// equipment is attached to, and the skin that reddens during a workout.
/// </summary>
public class CharacterView : Behaviour
{
    [SceneField] internal Animator? animator;
    [SceneField] internal Transform? rightHand;
    [SceneField] internal Transform? leftHand;
    /// <summary>The body's renderer; its second material is the skin.</summary>
    [SceneField] internal SkinnedMeshRenderer? meshRenderer;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    // The body's own copy of its skin, made at the first tint and kept for every later use of a reused body.
    private Material? ownSkin;
    private Color skinColor;

    public virtual Transform? RightHand => rightHand;
    public virtual Transform? LeftHand => leftHand;

    public virtual void SetTrigger(string trigger) => animator!.SetTrigger(trigger);
    public virtual void SetBool(string key, bool value) => animator!.SetBool(key, value);
    public virtual void Play(string animation) => animator!.Play(animation);
    public virtual void SetFloat(string key, float value) => animator!.SetFloat(key, value);

    // The copy is made when the body is made, so that a workout's tint allocates nothing.
    protected override void Awake() => MakeOwnSkin();

    /// <summary>Tints the skin red over <paramref name="time"/> seconds, on the body's own copy of the skin material.</summary>
    public virtual void SetRedhead(float time)
    {
        if (!meshRenderer.IsAlive()) return;
        MakeOwnSkin();
        if (ownSkin is null) return;
        World.Tweens.Kill(ownSkin);
        ownSkin.TweenColor(Material.BaseColorProperty, Red, time);
    }

    private void MakeOwnSkin()
    {
        if (ownSkin is not null || !meshRenderer.IsAlive() || meshRenderer.MaterialCount < 2) return;
        var materials = meshRenderer.GetMaterials();
        ownSkin = new Material(materials[1]);
        skinColor = ownSkin.GetColor(Material.BaseColorProperty);
        materials[1] = ownSkin;
        meshRenderer.SetMaterials(materials);
    }

    /// <summary>
    /// Puts the body back as a fresh copy of its template would be: the skin's tint stopped and undone, the
    /// animator rewound (parameters at their defaults, the default state from its start, no layer such as
    /// the carrying arms still fading out from the body's last use).
    /// </summary>
    internal void ResetLooks()
    {
        if (ownSkin is not null)
        {
            World.Tweens.Kill(ownSkin);
            ownSkin.SetColor(Material.BaseColorProperty, skinColor);
        }
        if (animator.IsAlive()) animator.Rewind();
    }
}
