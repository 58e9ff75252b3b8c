namespace Liftwell.Engine.Tweens;

/// <summary>One key of an easing curve: time, value and the slopes (value per unit of time) in and out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyed curve (cubic Hermite between keys) mapping a tween's normalised time to progress. Keys are in
/// increasing time order. Before the first key the curve holds the first value, after the last key the
/// last value; an infinite tangent makes a step (the segment holds its start value). Used as an easing it
/// is stretched so its last key falls on the tween's end; values may overshoot 0..1, and a curve that ends
/// at 0 brings the tween back to its start value.
/// </summary>
[Serializable]
public sealed class EasingCurve
{
    public CurveKey[] Keys;

    public EasingCurve() => Keys = new[] { new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1) };
    public EasingCurve(params CurveKey[] keys) => Keys = keys;

    /// <summary>Time of the last key.</summary>
    public float Duration => Keys is null || Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (i < last && keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>The curve at normalised time <paramref name="progress"/> (0..1), stretched over its keys.</summary>
    public float EvaluateNormalized(float progress)
    {
        // The end is the last key's value, even where several keys share the last key's time.
        if (progress >= 1f) return Keys is null || Keys.Length == 0 ? 0f : Keys[^1].Value;
        return Evaluate(Math.Max(progress, 0f) * Duration);
    }

    /// <summary>Throws a clear error when the keys cannot be used as an easing.</summary>
    public void Validate()
    {
        if (Keys is null || Keys.Length == 0) throw new ArgumentException("Easing curve has no keys.");
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Easing curve key {i} has a time or value that is not a finite number ({k.Time}, {k.Value}).");
            // An infinite tangent is a step; a NaN one would hand NaN to the tweened value.
            if (float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
                throw new ArgumentException($"Easing curve key {i} at {k.Time} has a tangent that is not a number ({k.InTangent}, {k.OutTangent}).");
            if (i > 0 && k.Time < Keys[i - 1].Time)
                throw new ArgumentException($"Easing curve keys must be in increasing time order: key {i} at {k.Time} comes after {Keys[i - 1].Time}.");
        }
    }
}
