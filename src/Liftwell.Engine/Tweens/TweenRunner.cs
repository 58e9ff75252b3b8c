using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tweens;

// CONTRACT (engine runtime): the tweens helper fills in the behaviour; keep these public members.

/// <summary>Named easings. <see cref="Default"/> is the easing a tween gets when none is set.</summary>
public enum Ease
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart, InExpo, OutExpo, InOutExpo, InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic, InBounce, OutBounce, InOutBounce,
    Default = OutQuad,
}

/// <summary>One key of an easing curve: time, value and the slopes in and out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyed curve (cubic Hermite between keys) mapping a tween's normalised time to progress. Used as an
/// easing it is stretched so its last key falls on the tween's end; values may overshoot 0..1.
/// </summary>
[Serializable]
public sealed class EasingCurve
{
    public CurveKey[] Keys;

    public EasingCurve() => Keys = new[] { new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1) };
    public EasingCurve(params CurveKey[] keys) => Keys = keys;

    public float Evaluate(float time) => throw new NotImplementedException();

    /// <summary>Time of the last key.</summary>
    public float Duration => Keys.Length == 0 ? 0f : Keys[^1].Time;
}

/// <summary>
/// A handle to a tween or a sequence. Handles carry a generation, so one kept after its tween ended and
/// was recycled does nothing. Setters return the same handle, so calls chain.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenRunner? runner;
    internal readonly int slot;
    internal readonly int generation;

    internal Tween(TweenRunner runner, int slot, int generation) { this.runner = runner; this.slot = slot; this.generation = generation; }

    /// <summary>True while the tween is waiting for its delay or running.</summary>
    public bool IsActive => throw new NotImplementedException();
    public Tween SetEase(Ease ease) => throw new NotImplementedException();
    public Tween SetEase(EasingCurve curve) => throw new NotImplementedException();
    public Tween SetDelay(float seconds) => throw new NotImplementedException();
    public Tween OnComplete(Action callback) => throw new NotImplementedException();
    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => throw new NotImplementedException();
    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AsTask() => throw new NotImplementedException();
    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();
}

/// <summary>Tweens of one world, advanced at step 8 by scaled time.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(World world) => World = world;

    public World World { get; }

    public int ActiveCount => throw new NotImplementedException();

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>; <paramref name="target"/> is what Kill finds it by.</summary>
    public Tween Float(object target, float from, float to, float duration, Action<float> setter) => throw new NotImplementedException();

    /// <summary>A new empty sequence; insert tweens at times, then it runs as one tween.</summary>
    public Sequence Sequence() => throw new NotImplementedException();

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => throw new NotImplementedException();

    internal void Step() { }
}

/// <summary>A group of tweens placed on one timeline.</summary>
public readonly struct Sequence
{
    public Tween Tween => throw new NotImplementedException();
    public Sequence Insert(float atTime, Tween tween) => throw new NotImplementedException();
    public Sequence Append(Tween tween) => throw new NotImplementedException();
    public Sequence OnComplete(Action callback) => throw new NotImplementedException();
}

/// <summary>Tweens of scene values; each tween starts from the value present when it starts running.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 target, float duration) => throw new NotImplementedException();
    public static Tween TweenLocalPosition(this Transform t, Vector3 target, float duration) => throw new NotImplementedException();
    public static Tween TweenLocalScale(this Transform t, Vector3 target, float duration) => throw new NotImplementedException();
    /// <summary>Shortest path, never more than a full turn.</summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion target, float duration) => throw new NotImplementedException();
    /// <summary>Moves to <paramref name="target"/> in <paramref name="jumps"/> hops whose apex rises <paramref name="power"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform t, Vector3 target, float power, int jumps, float duration) => throw new NotImplementedException();
    public static Tween TweenAnchoredPosition(this RectElement rect, Vector2 target, float duration) => throw new NotImplementedException();
    public static Tween TweenAlpha(this CanvasGroup group, float target, float duration) => throw new NotImplementedException();
    public static Tween TweenColor(this Material material, string property, Color target, float duration) => throw new NotImplementedException();
    public static Tween TweenColor(this Image image, Color target, float duration) => throw new NotImplementedException();
    public static int KillTweens(this object target, World world, bool complete = false) => world.Tweens.Kill(target, complete);
}
