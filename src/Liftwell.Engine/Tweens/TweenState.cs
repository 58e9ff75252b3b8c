using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tweens;

internal enum TweenKind : byte
{
    Float, Position, LocalPosition, LocalScale, LocalRotation, Jump, AnchoredPosition, Alpha, MaterialColor, ImageColor, Sequence,
}

/// <summary>
/// One pooled tween slot: what it animates, its timing and its callbacks. Values of every kind are kept
/// as <see cref="Vector4"/> (a float in X, vectors in X..Z, colours as RGBA); rotations separately.
/// </summary>
internal sealed class TweenState
{
    public TweenState(int index) => Index = index;

    public readonly int Index;
    public int Generation = 1;
    public bool InUse;

    public TweenKind Kind;
    /// <summary>What Kill(target) finds the tween by; null for sequences.</summary>
    public object? Target;
    /// <summary>The slots of the tweens of the same target made just before and just after this one (-1: none).</summary>
    public int OlderOfTarget = -1, NewerOfTarget = -1;
    /// <summary>The scene object whose destroy drops the tween; null when nothing can be destroyed.</summary>
    public SceneObject? Presence;
    public string? Property;
    public Action<float>? Setter;
    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;
    public float Power;
    public int Jumps;

    public float Duration;
    public float Delay;
    /// <summary>World time at creation: the start of a top-level tween's clock.</summary>
    public double CreatedAt;
    public Ease Ease;
    public EasingCurve? Curve;
    public Action? OnComplete;
    public TaskCompletionSource? Completion;
    /// <summary>Its delay is over and its start value is taken.</summary>
    public bool Started;
    /// <summary>Its end value is being applied: a setter that asks to complete it again is already served.</summary>
    public bool Ending;

    /// <summary>The sequence driving this tween (-1: none) and its place on that sequence's timeline.</summary>
    public int Parent = -1;
    public float InsertTime;
    /// <summary>Tweens of a sequence, in insertion order (put in end order as the sequence ends).</summary>
    public readonly List<TweenRef> Children = new();

    public float EaseAt(float progress) => Curve is { } curve ? curve.EvaluateNormalized(progress) : Easings.Evaluate(Ease, progress);

    /// <summary>Takes the start value from the target (a float tween has its start given).</summary>
    public void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump: From = new Vector4(((Transform)Target!).Position, 0f); break;
            case TweenKind.LocalPosition: From = new Vector4(((Transform)Target!).LocalPosition, 0f); break;
            case TweenKind.LocalScale: From = new Vector4(((Transform)Target!).LocalScale, 0f); break;
            case TweenKind.LocalRotation: FromRotation = ((Transform)Target!).LocalRotation; break;
            case TweenKind.AnchoredPosition: From = new Vector4(((RectElement)Target!).AnchoredPosition, 0f, 0f); break;
            case TweenKind.Alpha: From = new Vector4(((CanvasGroup)Target!).Alpha, 0f, 0f, 0f); break;
            case TweenKind.MaterialColor: From = ((Material)Target!).GetColor(Property!).ToVector4(); break;
            case TweenKind.ImageColor: From = ((Image)Target!).Color.ToVector4(); break;
        }
    }

    /// <summary>Sets the target to the value at eased progress <paramref name="e"/> (exactly the end value at 1).</summary>
    public void Apply(float e)
    {
        var v = Mix(From, To, e);
        switch (Kind)
        {
            case TweenKind.Float: Setter!(v.X); break;
            case TweenKind.Position: ((Transform)Target!).Position = Xyz(v); break;
            case TweenKind.LocalPosition: ((Transform)Target!).LocalPosition = Xyz(v); break;
            case TweenKind.LocalScale: ((Transform)Target!).LocalScale = Xyz(v); break;
            case TweenKind.LocalRotation:
                // Slerp turns the short way (at most half a turn) and extrapolates for overshooting easings.
                ((Transform)Target!).LocalRotation = e == 1f ? ToRotation : e == 0f ? FromRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.Jump:
                var p = Xyz(v);
                p.Y += Power * Hop(e, Jumps);
                ((Transform)Target!).Position = p;
                break;
            case TweenKind.AnchoredPosition: ((RectElement)Target!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Alpha: ((CanvasGroup)Target!).Alpha = v.X; break;
            case TweenKind.MaterialColor: ((Material)Target!).SetColor(Property!, new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.ImageColor: ((Image)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
        }
    }

    /// <summary>Height of the hops at progress <paramref name="e"/>, 1 at each apex and 0 at each landing.</summary>
    public static float Hop(float e, int jumps)
    {
        if (jumps <= 0 || !(e > 0f) || e >= 1f) return 0f;
        float x = e * jumps;
        float phase = x - MathF.Floor(x);
        return 4f * phase * (1f - phase);
    }

    /// <summary>Blend that is exact at both ends: 0 gives <paramref name="a"/>, 1 gives <paramref name="b"/>.</summary>
    private static Vector4 Mix(Vector4 a, Vector4 b, float e) => e == 1f ? b : e == 0f ? a : a * (1f - e) + b * e;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    public void Clear()
    {
        InUse = false;
        Target = null;
        OlderOfTarget = -1;
        NewerOfTarget = -1;
        Presence = null;
        Property = null;
        Setter = null;
        Curve = null;
        OnComplete = null;
        Completion = null;
        Started = false;
        Ending = false;
        Parent = -1;
        Children.Clear();
        Generation = Generation == int.MaxValue ? 1 : Generation + 1;
    }
}

/// <summary>A slot and the generation of the tween expected in it.</summary>
internal readonly record struct TweenRef(int Slot, int Generation);
