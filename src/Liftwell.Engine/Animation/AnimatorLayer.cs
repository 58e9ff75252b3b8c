namespace Liftwell.Engine.Animation;

/// <summary>
/// A clip laid over part of the body (its <see cref="Mask"/>) while a parameter says so: a bool parameter
/// switches it on and off, a float parameter gives its weight (0..1). The weight eases toward its target
/// over <see cref="FadeSeconds"/>. When <see cref="States"/> is not empty the layer only shows in those
/// states (carrying arms while standing or walking, not while lying on someone's stack).
/// </summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, AnimationClip clip, BoneMask mask, string weightParameter, float fadeSeconds = 0.2f, params string[] states)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(fadeSeconds >= 0f) || float.IsInfinity(fadeSeconds))
            throw new ArgumentOutOfRangeException(nameof(fadeSeconds), fadeSeconds,
                $"Layer '{name}': the fade time must be zero or a positive, finite number of seconds (an endless fade would hold its weight for good).");
        Name = name;
        Clip = clip;
        Mask = mask;
        WeightParameter = weightParameter;
        FadeSeconds = fadeSeconds;
        States = states;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public BoneMask Mask { get; }
    public string WeightParameter { get; }
    public float FadeSeconds { get; }
    public IReadOnlyList<string> States { get; }

    /// <summary>Whether the layer also moves the hips' position (off: it only turns the masked bones).</summary>
    public bool AffectsHips { get; init; }
}
