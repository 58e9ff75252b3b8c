/*
 * Gives scene tests a behaviour that records the hooks it receives and can run a test's own action
 * inside them. The helpers attach a probe and hand it a log and an id; from then on each hook
 * appends a line to that log, which several probes can share, so the log shows the order of hooks
 * across objects.
 */
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

/// <summary>A shared record of hook calls ("A.Start", "B.Update"...); shared, not copied, by templates.</summary>
public sealed class HookLog
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();

    /// <summary>The lines of one probe, without its id: "Awake", "OnEnable"...</summary>
    public string[] Of(string id) => Lines.Where(l => l.StartsWith(id + ".", StringComparison.Ordinal)).Select(l => l[(id.Length + 1)..]).ToArray();
}

/// <summary>Logs every hook as "Id.Hook" and runs an optional action inside it.</summary>
public class Probe : Behaviour
{
    public HookLog? Hooks;
    public string Id = "";
    public int Value;
    /// <summary>
    /// Stays -1 until Awake copies Value here, which shows what Value was at that moment.
    /// </summary>
    public int ValueAtAwake = -1;
    public Action<Probe>? OnAwakeDo, OnEnableDo, OnStartDo, OnUpdateDo, OnLateUpdateDo, OnDisableDo, OnDestroyDo;

    /// <summary>
    /// A probe without a log records nothing, but its actions still run.
    /// </summary>
    private void Note(string hook) => Hooks?.Add($"{Id}.{hook}");

    /// <summary>
    /// The line is written before the action runs, so hooks set off by the action come later in the
    /// log.
    /// </summary>
    protected internal override void Awake() { ValueAtAwake = Value; Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); OnEnableDo?.Invoke(this); }
    protected internal override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected internal override void OnDisable() { Note("OnDisable"); OnDisableDo?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); OnDestroyDo?.Invoke(this); }
}

internal static class Probes
{
    public const float Frame = 1f / 60;

    /// <summary>
    /// Log and id are set before configure runs, so configure can read or replace them.
    /// </summary>
    public static Probe Add(GameObject go, HookLog hooks, string id, Action<Probe>? configure = null) =>
        go.AddComponent<Probe>(p => { p.Hooks = hooks; p.Id = id; configure?.Invoke(p); });

    public static Probe Create(World world, HookLog hooks, string id, Transform? parent = null, Action<Probe>? configure = null) =>
        Add(world.CreateObject(id, parent), hooks, id, configure);
}
