/*
 * Creates the colliders and characters that the physics tests place in a World, and records their
 * trigger events. Each helper makes an object, places it and then adds the component with its
 * values, so a collider is added where it belongs. Record hangs a TriggerRecorder on a collider's
 * object; recorders given the same list write into one journal in the order the events arrive.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Physics;

/// <summary>Builds small physics scenes: shapes at places, and a shared journal of trigger events.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Rotation is nullable because the default Quaternion is all zeros and not a rotation; leaving
    /// it out gives the identity.
    /// </summary>
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rotation = null, bool isStatic = false)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; c.IsStatic = isStatic; });
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        return go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
    }

    /// <summary>
    /// Height is the whole length with both caps: 4 m reaches 2 m up from the middle.
    /// </summary>
    public static CapsuleCollider Capsule(World world, string name, Vector3 position, float radius, float height, bool trigger = false, Quaternion? rotation = null)
    {
        var go = world.CreateObject(name);
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.IsTrigger = trigger; });
    }

    /// <summary>
    /// The object's position is at the feet, since the capsule's centre is raised by half the
    /// height: 0.9 m for 1.8 m.
    /// </summary>
    public static CharacterController Character(World world, string name, Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>(c => { c.Radius = radius; c.Height = height; c.Center = new Vector3(0f, height / 2f, 0f); });
    }

    /// <summary>Adds a recorder to the collider's object that writes "owner enter/exit other" to the journal.</summary>
    public static TriggerRecorder Record(this Collider collider, List<string> journal) =>
        collider.GameObject.AddComponent<TriggerRecorder>(r => r.Journal = journal);
}

/// <summary>Writes every trigger event its object receives to a shared journal.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    /// <summary>
    /// A list of its own until Record replaces it with the shared one.
    /// </summary>
    public List<string> Journal = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Name} enter {other.Name}");
        // Runs after the entry is written, so whatever the callback sets off is journalled behind
        // its cause.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name} exit {other.Name}");
}
