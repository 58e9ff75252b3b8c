namespace Liftwell.Engine.Animation;

/// <summary>What an animator state plays: a single <see cref="AnimationClip"/> or a <see cref="BlendTree1D"/>.</summary>
public abstract class Motion
{
    private protected Motion() { }
}

/// <summary>
/// A clip: writes a humanoid pose for a point of its cycle. Our clips are procedural (code, not keyframes),
/// stateless and shared by every animator that plays them.
/// </summary>
public abstract class AnimationClip : Motion
{
    protected AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle (looping clips) or of the whole clip.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats; a clip that does not stays on its last pose.</summary>
    public bool Loop { get; }

    /// <summary>
    /// Writes the pose at <paramref name="phase"/> (0..1 through the cycle) into <paramref name="pose"/>,
    /// which arrives reset to the rest pose. Runs every frame: must not allocate.
    /// </summary>
    public abstract void Sample(float phase, in RigMeasures rig, HumanoidPose pose);

    public override string ToString() => $"Clip {Name}";
}

/// <summary>
/// Blends clips by one float parameter: the two clips whose thresholds surround the value are mixed, and
/// they play in step (one shared phase, with a cycle length mixed the same way), so a walk can turn into a
/// run without the legs crossing.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(float threshold, AnimationClip clip)> children = new();

    public BlendTree1D(string parameter) => Parameter = parameter;

    /// <summary>Name of the float parameter that chooses the mix.</summary>
    public string Parameter { get; }

    public int Count => children.Count;
    public float Threshold(int index) => children[index].threshold;
    public AnimationClip Clip(int index) => children[index].clip;

    /// <summary>Adds a clip at <paramref name="threshold"/>; thresholds must grow from one clip to the next.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "Blend threshold must be finite.");
        if (children.Count > 0 && threshold <= children[^1].threshold)
            throw new ArgumentException($"Blend on '{Parameter}': threshold {threshold} of clip '{clip.Name}' must be above {children[^1].threshold}.");
        children.Add((threshold, clip));
        return this;
    }

    /// <summary>The pair of clips to mix at <paramref name="value"/> and the weight of the second.</summary>
    internal void Pick(float value, out int first, out int second, out float weight)
    {
        int last = children.Count - 1;
        if (value <= children[0].threshold) { first = second = 0; weight = 0f; return; }
        if (value >= children[last].threshold) { first = second = last; weight = 0f; return; }
        int i = 0;
        while (value >= children[i + 1].threshold) i++;
        first = i;
        second = i + 1;
        weight = (value - children[i].threshold) / (children[i + 1].threshold - children[i].threshold);
    }
}
