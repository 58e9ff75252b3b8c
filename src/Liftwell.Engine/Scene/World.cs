using System.Numerics;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Randomness;
using Liftwell.Engine.Timing;

namespace Liftwell.Engine.Scene;

/// <summary>A hook run on every component right before its creation hook (save records, injection).</summary>
public interface IComponentInitializer
{
    void Initialize(Component component);
}

/// <summary>
/// One loaded scene with its own clock, random source, log and engine facilities. Nothing here is
/// static, so tests can run several worlds side by side.
/// <para>One frame (<see cref="Step"/>), in this order:</para>
/// <list type="number">
/// <item>Time advances (scaled by the time scale).</item>
/// <item>Input: this frame's joystick and keyboard state; bound joystick callbacks fire; a pointer press clicks the interface button under it.</item>
/// <item>Physics: overlaps from the poses at the end of the last frame; trigger exits, then enters.</item>
/// <item>Start hooks of behaviours enabled since the last frame.</item>
/// <item>Update hooks, in creation order.</item>
/// <item>Frame-stepped routines resume.</item>
/// <item>Async tasks resume (delays and per-frame conditions are tested here).</item>
/// <item>Tweens advance.</item>
/// <item>Navigation agents move.</item>
/// <item>Animation poses the rigs.</item>
/// <item>Late-update hooks.</item>
/// <item>Deferred destroys are carried out.</item>
/// </list>
/// Objects created during a frame (at any step, the input and physics steps included) get their start hook
/// at the next frame's step 4; objects created between frames get it at the next step's step 4.
/// A destroy asked for at any time is carried out at step 12 of the frame being stepped (or of the next one),
/// after every hook of that frame: all disable hooks of the destroyed objects, then all destroy hooks.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject?> objects = new();
    private List<IComponentInitializer> initializers = new();
    private int initializerRuns;
    private long creationCounter;
    private bool objectsHaveHoles;

    public World(int seed = 1)
    {
        Random = new WorldRandom(seed);
        Lifecycle = new Lifecycle(this);
        CreateFacilities();
    }

    public WorldTime Time { get; } = new();
    public WorldRandom Random { get; }
    public Log Log { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Number of live (not destroyed) objects, templates excluded.</summary>
    public int ObjectCount { get; private set; }

    internal long NextCreationIndex() => ++creationCounter;

    /// <summary>Creates a live object, active, at the scene root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        bool template = parent is not null && parent.GameObject.IsTemplate;
        var go = new GameObject(this, name, template);
        if (parent is not null)
        {
            go.SetActiveInHierarchyRaw(false);
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        if (!template) Register(go);
        return go;
    }

    /// <summary>Creates the root of a new template: a prototype hierarchy that never runs and is only copied.</summary>
    public GameObject CreateTemplate(string name) => new GameObject(this, name, isTemplate: true);

    /// <summary>
    /// Copies <paramref name="original"/> (a template or a live object) with its components, their scene
    /// values and its children into the live scene, at a world position and rotation and under a parent.
    /// Creation and enable hooks of the copy run inside this call when the copy is active.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(original, parent, position, rotation).copy;

    /// <summary>Copies <paramref name="original"/> keeping its own local pose, under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        InstantiateCore(original, parent, null, null).copy;

    /// <summary>Instantiates the object of <paramref name="original"/> and returns the copy of that component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        // Gone from its object, it has no copy: the caller would be handed the destroyed original.
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate {original.GetType().Name} of '{original.Name}': it is destroyed.", nameof(original));
        return InstantiateCore(original.GameObject, parent, position, rotation).context.Remap(original);
    }

    private (GameObject copy, CloneContext context) InstantiateCore(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!original.IsAlive()) throw new ArgumentException($"Cannot instantiate '{original?.Name}': it is destroyed.", nameof(original));
        // Its values would still point into the other world, so the copy would act on objects this world never steps.
        if (original.World != this) throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it belongs to another world.");
        if (parent is not null && parent.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}' under '{parent.Name}': it is destroyed.");
        // Checked before anything is made: a copy refused half-way would stay in the scene switched off.
        if (parent is not null && parent.GameObject.World != this)
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}' under '{parent.Name}' of another world.");
        if (rotation is { } turn && !Rotations.IsRotation(turn))
            throw new ArgumentException($"Cannot instantiate '{original.Name}' turned to {turn}: a rotation is a quaternion of numbers that are not all zero.", nameof(rotation));
        // A copy made inside a template (a body put into a client template, say) is part of that template.
        bool template = parent is not null && parent.GameObject.IsTemplate;
        var context = new CloneContext();
        GameObject copy;
        try
        {
            copy = CloneTree(original, context, template);
            FinishClone(original, context);
        }
        catch
        {
            Abandon(context);
            throw;
        }
        // Put the copy in place while it is still switched off, so its creation hooks see its parent and pose.
        bool activeSelf = copy.ActiveSelf;
        copy.SetActiveSelfRaw(false);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        if (position is { } p) copy.Transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
        copy.SetActiveSelfRaw(activeSelf);
        copy.RefreshActive();
        return (copy, context);
    }

    private GameObject CloneTree(GameObject original, CloneContext context, bool template)
    {
        var copy = new GameObject(this, original.Name, template) { Layer = original.Layer, Tag = original.Tag };
        copy.SetActiveInHierarchyRaw(false);
        if (!original.ActiveSelf) copy.SetActiveSelfRaw(false);
        context.Add(original, copy);
        context.Add(original.Transform, copy.Transform);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (!template) Register(copy);
        // Every component on the list is copied: one destroyed on its own leaves the list at once, so a destroyed
        // one here belongs to an object whose destroy is under way (copying itself from a destroy hook, say).
        foreach (var c in original.Components)
        {
            var cc = MakeComponentLike(c, original);
            copy.AttachComponent(cc);
            context.Add(c, cc);
        }
        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            var child = original.Transform.GetChild(i).GameObject;
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child, context, template);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static Component MakeComponentLike(Component c, GameObject owner)
    {
        try { return (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!; }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"Cannot copy {c.GetType().Name} of '{owner.Name}': it needs a parameterless constructor to be instantiated.", e);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new InvalidOperationException($"Cannot copy {c.GetType().Name} of '{owner.Name}': its constructor failed: {inner.Message}", inner);
        }
    }

    /// <summary>Throws away a copy that failed half-way: it never woke, so it just drops out of the scene.</summary>
    private void Abandon(CloneContext context)
    {
        foreach (var made in context.Copies)
        {
            if (made is not SceneObject so || so.IsDestroyed) continue;
            so.IsDestroyPending = true;
            so.IsDestroyed = true;
            if (so is GameObject { IsTemplate: false }) ObjectCount--;
        }
    }

    private void FinishClone(GameObject original, CloneContext context)
    {
        foreach (var c in original.Components)
        {
            var cc = context.Remap(c);
            try { cc.CopySceneValuesFrom(c, context); }
            catch (Exception e) { throw new InvalidOperationException($"Copying {c.GetType().Name} of '{original.Name}' failed: {e.Message}", e); }
        }
        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            var child = original.Transform.GetChild(i).GameObject;
            if (!child.IsDestroyed) FinishClone(child, context);
        }
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        // Carried out by the world the object lives in, at the end of its own frame.
        var owner = obj switch { GameObject go => go.World, Component c => c.World, _ => this };
        owner.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>
    /// Adds a hook that runs on every component right before its creation hook. Added or removed while
    /// the initializers run on a component, the change takes effect from the next component.
    /// </summary>
    public void AddInitializer(IComponentInitializer initializer)
    {
        // Refused here: taken in, it would fail on every component woken from then on.
        ArgumentNullException.ThrowIfNull(initializer);
        EditableInitializers().Add(initializer);
    }

    public void RemoveInitializer(IComponentInitializer initializer) => EditableInitializers().Remove(initializer);

    // A run walks the list it began with, so one that removes itself skips none of the others: a change made
    // during a run goes to a fresh copy.
    private List<IComponentInitializer> EditableInitializers() => initializerRuns > 0 ? initializers = new(initializers) : initializers;

    internal void RunInitializers(Component component)
    {
        var running = initializers;
        initializerRuns++;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                try { running[i].Initialize(component); }
                catch (Exception e) { Log.Exception(e, $"Initialising {component.GetType().Name} on '{component.Name}'"); }
            }
        }
        finally { initializerRuns--; }
    }

    private void Register(GameObject go)
    {
        objects.Add(go);
        ObjectCount++;
    }

    internal void CompactObjects()
    {
        int live = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null) continue;
            if (o.IsDestroyed) { objects[i] = null; objectsHaveHoles = true; continue; }
            live++;
        }
        ObjectCount = live;
        if (objectsHaveHoles && objects.Count > 64 && live < objects.Count / 2)
        {
            objects.RemoveAll(static o => o is null);
            objectsHaveHoles = false;
        }
    }

    /// <summary>The first live component of type T on an object active in the scene (behaviours must be enabled).</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var list = o.Components;
            for (int j = 0; j < list.Count; j++)
            {
                if (list[j] is T t && !list[j].IsDestroyed && (list[j] is not Behaviour b || b.Enabled)) return t;
            }
        }
        return null;
    }

    /// <summary>Appends every live component of type T in the scene; inactive ones too when asked.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var list = o.Components;
            for (int j = 0; j < list.Count; j++)
                if (list[j] is T t && !list[j].IsDestroyed && (includeInactive || list[j] is not Behaviour b || b.Enabled)) results.Add(t);
        }
    }

    /// <summary>First live object with this name, or null.</summary>
    public GameObject? FindObject(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is not null && !o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> real seconds (see the class docs for the order).</summary>
    public void Step(float deltaTime)
    {
        if (IsStepping) throw new InvalidOperationException("World.Step called from inside a frame.");
        // Checked before anything of the frame runs (the frame loop's posted work, say): a refused frame does nothing.
        if (!(deltaTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame delta must be zero or positive.");
        IsStepping = true;
        var previousContext = SynchronizationContext.Current;
        try
        {
            BeginFrame();                   // installs the frame-loop synchronization context
            Lifecycle.BeginFrame();         // what is enabled from here on starts next frame
            Time.Advance(deltaTime);        // 1
            StepInput();                    // 2
            StepPhysics();                  // 3
            Lifecycle.RunStarts();          // 4
            Lifecycle.RunUpdates();         // 5
            StepRoutines();                 // 6
            StepTasks();                    // 7
            StepTweens();                   // 8
            StepNavigation();               // 9
            StepAnimation();                // 10
            Lifecycle.RunLateUpdates();     // 11
            Lifecycle.RunDestroys();        // 12
            EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            IsStepping = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void Step(float deltaTime, int frames)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }
}
