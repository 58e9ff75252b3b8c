using Liftwell.Engine.Animation;

namespace Liftwell.Game.Tests.Support;

/// <summary>A character view that records what it is told, so tests can see the game's calls.</summary>
public class RecordingView : CharacterView
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, float> Floats = new();
    public readonly Dictionary<string, bool> Bools = new();
    public string? Played;

    public override void SetTrigger(string trigger) => Calls.Add($"SetTrigger {trigger}");
    public override void SetBool(string key, bool value) { Calls.Add($"SetBool {key} {value}"); Bools[key] = value; }
    public override void Play(string animation) { Calls.Add($"Play {animation}"); Played = animation; }
    public override void SetFloat(string key, float value) { Floats[key] = value; }
    public override void SetRedhead(float time) => Calls.Add($"SetRedhead {time}");
}

/// <summary>Small characters for tests: a root with a mover, a recording view and a character scope.</summary>
public static class CharacterFixtures
{
    public const float Frame = 1f / 60;

    /// <summary>A character pushed by a character controller, like the player.</summary>
    public static (GameObject root, Mover mover, RecordingView view) ControllerCharacter(World world, string name = "Player", float speed = 6f, Vector3? at = null)
    {
        var root = world.CreateObject(name);
        root.SetActive(false);
        root.Transform.Position = at ?? Vector3.Zero;
        var controller = root.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        var view = root.AddComponent<RecordingView>();
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = speed; m.controller = controller; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        root.SetActive(true);
        return (root, mover, view);
    }

    /// <summary>A character walked by a navigation agent, like a client or a hired trainer.</summary>
    public static (GameObject root, Mover mover, RecordingView view, NavAgent agent) AgentCharacter(World world, string name = "Walker", Vector3? at = null)
    {
        var root = world.CreateObject(name);
        root.SetActive(false);
        root.Transform.Position = at ?? Vector3.Zero;
        var agent = root.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 100f; });
        var view = root.AddComponent<RecordingView>();
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = 4f; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        root.SetActive(true);
        return (root, mover, view, agent);
    }

    /// <summary>A camera south of the origin looking down at the floor, made the main camera.</summary>
    public static Camera TopDownCamera(World world, float yawDegrees = 0f)
    {
        var go = world.CreateObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        go.Transform.Rotation = Rotations.Yaw(yawDegrees) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        go.Transform.Position = Vector3.Transform(new Vector3(0, 0, -10), Rotations.Yaw(yawDegrees)) + new Vector3(0, 12, 0);
        world.Interface.MainCamera = camera;
        return camera;
    }

    /// <summary>Bakes an open floor for agents.</summary>
    public static void OpenFloor(World world, float half = 20f) =>
        world.Navigation.Bake(new NavBakeSettings { Min = new Vector2(-half, -half), Max = new Vector2(half, half), CellSize = 0.25f, AgentRadius = 0.3f });
}
