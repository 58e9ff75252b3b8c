using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tasks;

namespace Liftwell.Engine.Tweens;

/// <summary>
/// Tweens of scene values. Each tween takes its start value when it starts running (after its delay) and
/// is found by Kill through the object it was called on (the transform, rectangle, group, material or
/// image).
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 target, float duration) =>
        Vector(t, TweenKind.Position, target, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 target, float duration) =>
        Vector(t, TweenKind.LocalPosition, target, duration);

    public static Tween TweenLocalScale(this Transform t, Vector3 target, float duration) =>
        Vector(t, TweenKind.LocalScale, target, duration);

    /// <summary>Shortest path, never more than a full turn.</summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion target, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var to = Quaternion.Normalize(target);
        // A rotation of no length (a default quaternion) has no direction: normalised, it is NaN.
        if (!float.IsFinite(to.X + to.Y + to.Z + to.W))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"{TweenRunner.Describe(TweenKind.LocalRotation, t)} needs a rotation, not {target}.");
        var tween = Runner(t.GameObject).Create(TweenKind.LocalRotation, t, t.GameObject, duration);
        State(tween).ToRotation = to;
        return tween;
    }

    /// <summary>
    /// Moves to <paramref name="target"/> (world position) in <paramref name="jumps"/> hops whose apex rises
    /// <paramref name="power"/> above the straight line; the hops follow the tween's easing and it ends
    /// exactly at the target.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 target, float power, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (jumps < 0) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, $"Jump tween of '{t.Name}' needs zero or more jumps.");
        if (!float.IsFinite(power)) throw new ArgumentOutOfRangeException(nameof(power), power, $"Jump tween of '{t.Name}' needs a finite power.");
        var tween = Vector(t, TweenKind.Jump, target, duration);
        var s = State(tween);
        s.Power = power;
        s.Jumps = jumps;
        return tween;
    }

    public static Tween TweenAnchoredPosition(this RectElement rect, Vector2 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"{TweenRunner.Describe(TweenKind.AnchoredPosition, rect)} needs a finite target, not {target}.");
        var tween = Runner(rect.GameObject).Create(TweenKind.AnchoredPosition, rect, rect, duration);
        State(tween).To = new Vector4(target, 0f, 0f);
        return tween;
    }

    public static Tween TweenAlpha(this CanvasGroup group, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!float.IsFinite(target))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"{TweenRunner.Describe(TweenKind.Alpha, group)} needs a finite target, not {target}.");
        var tween = Runner(group.GameObject).Create(TweenKind.Alpha, group, group, duration);
        State(tween).To = new Vector4(target, 0f, 0f, 0f);
        return tween;
    }

    /// <summary>
    /// Tweens the colour property <paramref name="property"/> of <paramref name="material"/>, which must
    /// have it. The tween runs in the world of the live renderer holding the material (and is dropped when
    /// that renderer is destroyed); a material no renderer holds is tweened by the world whose frame loop is
    /// running the call (inside a step, a routine or a frame-loop task).
    /// </summary>
    public static Tween TweenColor(this Material material, string property, Color target, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.Holder is { Awakened: true, IsDestroyed: false } holder) return TweenColor(material, property, target, duration, holder);
        var world = FrameTasks.CurrentWorld
            ?? throw new InvalidOperationException($"Cannot tell which world steps the colour tween of material '{material.Name}': no renderer holds it and no frame is running; pass the component that owns it.");
        return MaterialColor(material, property, target, duration, world, null);
    }

    /// <summary>
    /// As <see cref="TweenColor(Material, string, Color, float)"/>, stepped by <paramref name="owner"/>'s
    /// world and dropped silently when <paramref name="owner"/> (say, the renderer holding the material) is
    /// destroyed.
    /// </summary>
    public static Tween TweenColor(this Material material, string property, Color target, float duration, Component owner)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(owner);
        return MaterialColor(material, property, target, duration, Runner(owner.GameObject).World, owner);
    }

    public static Tween TweenColor(this Image image, Color target, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!IsFinite(target))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"{TweenRunner.Describe(TweenKind.ImageColor, image)} needs a colour of finite channels, not {target}.");
        var tween = Runner(image.GameObject).Create(TweenKind.ImageColor, image, image, duration);
        State(tween).To = target.ToVector4();
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/> in <paramref name="world"/>; returns how many.</summary>
    public static int KillTweens(this object target, World world, bool complete = false) => world.Tweens.Kill(target, complete);

    /// <summary>Kills every tween of <paramref name="t"/>; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.World.Tweens.Kill(t, complete);

    private static Tween Vector(Transform t, TweenKind kind, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"{TweenRunner.Describe(kind, t)} needs a finite target, not {target}.");
        var tween = Runner(t.GameObject).Create(kind, t, t.GameObject, duration);
        State(tween).To = new Vector4(target, 0f);
        return tween;
    }

    private static Tween MaterialColor(Material material, string property, Color target, float duration, World world, SceneObject? presence)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (!IsFinite(target))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"Colour tween of material '{material.Name}' needs a colour of finite channels, not {target}.");
        if (!material.HasProperty(property)) throw new ArgumentException($"Material '{material.Name}' has no colour property '{property}' to tween.", nameof(property));
        var tween = world.Tweens.Create(TweenKind.MaterialColor, material, presence, duration);
        var s = State(tween);
        s.Property = property;
        s.To = target.ToVector4();
        return tween;
    }

    private static bool IsFinite(Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    private static TweenRunner Runner(GameObject obj)
    {
        if (obj.IsTemplate) throw new InvalidOperationException($"Cannot tween '{obj.Name}': it belongs to a template, which never runs.");
        return obj.World.Tweens;
    }

    private static TweenState State(Tween tween) => tween.runner!.Resolve(tween)!;
}
