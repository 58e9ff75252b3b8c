using System.Numerics;
using Liftwell.Engine.Animation;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Animation;

/// <summary>Small fixtures for animation tests: a world with a built character, and measurements of its body.</summary>
internal static class Characters
{
    public const float Frame = 1f / 60f;

    public static (World world, HumanoidRig rig, Animator animator) One(string name = "Client")
    {
        var world = new World();
        var rig = HumanoidRig.Build(world.CreateObject(name));
        return (world, rig, rig.GetComponent<Animator>()!);
    }

    /// <summary>A bone's position in its character's root space (so a moving root does not count).</summary>
    public static Vector3 Local(HumanoidRig rig, Transform bone) => rig.Transform.InverseTransformPoint(bone.Position);

    /// <summary>World-space bounds of every drawn part of the character (parts as boxes, a slight overestimate for round shapes).</summary>
    public static (Vector3 min, Vector3 max) BodyBounds(SkinnedMeshRenderer body) => Bounds(body, body.Parts);

    public static (Vector3 min, Vector3 max) Bounds(SkinnedMeshRenderer body, IEnumerable<SkinPart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var m = body.PartMatrix(part);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>Lowest point of the two shoes, in world space.</summary>
    public static float SoleHeight(HumanoidRig rig)
    {
        var body = rig.GetComponent<SkinnedMeshRenderer>()!;
        var feet = body.Parts.Where(p => p.Bone == rig.LeftFoot || p.Bone == rig.RightFoot);
        return Bounds(body, feet).min.Y;
    }

    /// <summary>Steps <paramref name="frames"/> frames and returns how far <paramref name="bone"/> travelled from where it started at most (root space).</summary>
    public static float Travel(World world, HumanoidRig rig, Transform bone, int frames)
    {
        var start = Local(rig, bone);
        float most = 0f;
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            most = MathF.Max(most, Vector3.Distance(start, Local(rig, bone)));
        }
        return most;
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames and returns the span of <paramref name="bone"/>'s motion: the
    /// largest distance between two places it went through (root space), the same whether the swing was
    /// caught at its middle or at an end.
    /// </summary>
    public static float Span(World world, HumanoidRig rig, Transform bone, int frames)
    {
        var places = new List<Vector3>(frames + 1) { Local(rig, bone) };
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            places.Add(Local(rig, bone));
        }
        float most = 0f;
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                most = MathF.Max(most, Vector3.Distance(places[i], places[j]));
        return most;
    }
}
