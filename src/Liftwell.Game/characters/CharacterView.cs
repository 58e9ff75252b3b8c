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

    public virtual Transform? RightHand => rightHand;
    public virtual Transform? LeftHand => leftHand;

    public virtual void SetTrigger(string trigger) => animator!.SetTrigger(trigger);
    public virtual void SetBool(string key, bool value) => animator!.SetBool(key, value);
    public virtual void Play(string animation) => animator!.Play(animation);
    public virtual void SetFloat(string key, float value) => animator!.SetFloat(key, value);

    /// <summary>Tints the skin red over <paramref name="time"/> seconds, on a fresh copy of the skin material.</summary>
    public virtual void SetRedhead(float time)
    {
        if (!meshRenderer.IsAlive()) return;
        var materials = meshRenderer.GetMaterials();
        var skin = new Material(materials[1]);
        materials[1] = skin;
        meshRenderer.SetMaterials(materials);
        skin.TweenColor(Material.BaseColorProperty, Red, time);
    }
}
