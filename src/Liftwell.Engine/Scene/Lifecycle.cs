using System.Reflection;

namespace Liftwell.Engine.Scene;

/// <summary>
/// Runs the hooks of components: creation, enabling, start, update, late update, disabling and
/// deferred destruction. Owned by a <see cref="World"/>; see <see cref="Behaviour"/> for the order.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Dictionary<Type, (bool update, bool lateUpdate)> overrides = new();
    private static readonly object overridesLock = new();

    private readonly World world;
    private readonly HookList updaters = new(late: false);
    private readonly HookList lateUpdaters = new(late: true);
    private readonly List<Behaviour> pendingStart = new();
    private int startsDueThisFrame;
    private readonly List<Behaviour> startBatch = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<GameObject> woken = new();
    private readonly List<CancellationTokenSource> destroyTokens = new();
    private readonly List<Component> afterDestroys = new();
    private bool objectsDestroyed;

    public Lifecycle(World world) => this.world = world;

    public void ComponentAdded(Component component)
    {
        var go = component.GameObject;
        if (go.IsTemplate || !go.ActiveInHierarchy) return;
        Awaken(component);
        if (component is Behaviour b && b.Enabled && go.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
    }

    /// <summary>
    /// Switches on an object whose parent is active (or that has none) with the objects below it: all are
    /// marked active first, then each wakes, parent first. A hook that switches one off or moves it away
    /// before its turn leaves it to that change.
    /// </summary>
    public void ActivateTree(GameObject root)
    {
        // A stack shared by nested switch-ons (a hook may switch on another hierarchy): each works on its own part.
        int start = woken.Count;
        root.MarkActiveTree(woken);
        int end = woken.Count;
        for (int i = start; i < end; i++)
            if (woken[i].ActiveInHierarchy) Activated(woken[i]);
        woken.RemoveRange(start, end - start);
    }

    public void Activated(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // A creation or enable hook may switch the object off again: the rest wake when it is next on.
            if (!go.ActiveInHierarchy) return;
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!c.Awakened) Awaken(c);
            if (!go.ActiveInHierarchy) return;
            if (c is Behaviour b && b.Enabled && !b.EnabledCalled) Enable(b);
        }
    }

    public void Deactivated(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // A disable hook may switch the object on again: the rest stay on, and so do its routines.
            if (go.ActiveInHierarchy) return;
            if (list[i] is Behaviour b && b.EnabledCalled) Disable(b);
        }
        if (!go.ActiveInHierarchy) world.Routines.ObjectDeactivated(go);
    }

    private void Awaken(Component component)
    {
        component.Awakened = true;
        if (component is Behaviour b) Register(b);
        world.RunInitializers(component);
        try { component.OnAttachedToLiveWorld(); }
        catch (Exception e) { world.Log.Exception(e, $"Setting up {component.GetType().Name} on '{component.Name}'"); }
        if (component is Behaviour behaviour)
        {
            try { behaviour.Awake(); }
            catch (Exception e) { world.Log.Exception(e, $"{behaviour.GetType().Name}.Awake on '{behaviour.Name}'"); }
        }
    }

    public void Enable(Behaviour b)
    {
        // Switched on by a hook of its own destroy, it would get an enable hook with no disable hook after it.
        if (b.EnabledCalled || b.DestroyStarted) return;
        b.EnabledCalled = true;
        if (b.HasUpdateHook) updaters.Add(b);
        if (b.HasLateUpdateHook) lateUpdaters.Add(b);
        if (!b.Started) pendingStart.Add(b);
        try { b.OnEnable(); }
        catch (Exception e) { world.Log.Exception(e, $"{b.GetType().Name}.OnEnable on '{b.Name}'"); }
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { world.Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{b.Name}'"); }
    }

    // Which of the frame's hooks the behaviour's type has, looked up once per behaviour.
    private static void Register(Behaviour b) => (b.HasUpdateHook, b.HasLateUpdateHook) = Overrides(b.GetType());

    private static (bool, bool) Overrides(Type type)
    {
        lock (overridesLock)
        {
            if (overrides.TryGetValue(type, out var known)) return known;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var update = type.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            var late = type.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            return overrides[type] = (update, late);
        }
    }

    /// <summary>
    /// Called as a frame begins: behaviours enabled from here on (at the input or physics step, say) were
    /// created during this frame and start at the next one.
    /// </summary>
    public void BeginFrame() => startsDueThisFrame = pendingStart.Count;

    /// <summary>Step 4: start hooks of behaviours enabled before this frame began.</summary>
    public void RunStarts()
    {
        int due = Math.Min(startsDueThisFrame, pendingStart.Count);
        startsDueThisFrame = 0;
        if (due == 0) return;
        for (int i = 0; i < due; i++) startBatch.Add(pendingStart[i]);
        pendingStart.RemoveRange(0, due);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // started when next enabled
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { world.Log.Exception(e, $"{b.GetType().Name}.Start on '{b.Name}'"); }
        }
        startBatch.Clear();
    }

    /// <summary>Step 5: update hooks in creation order.</summary>
    public void RunUpdates() => updaters.Run(world.Log);

    /// <summary>Step 11: late-update hooks in creation order.</summary>
    public void RunLateUpdates() => lateUpdaters.Run(world.Log);

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Step 12: carries out the destroys asked for during the frame (and those they cause).</summary>
    public void RunDestroys()
    {
        do
        {
            RunDestroyBatches();
            RunAfterDestroys();
        } while (pendingDestroy.Count > 0);
        // Only a frame that destroyed objects pays for the scan of the object list.
        if (objectsDestroyed)
        {
            objectsDestroyed = false;
            world.CompactObjects();
        }
    }

    /// <summary>
    /// Has <see cref="Component.OnDestroysFinished"/> of <paramref name="component"/> called once every destroy
    /// hook of this step has run (and the tasks those destroys cancel have ended): a scope's services stay
    /// usable by the hooks of everything destroyed with it.
    /// </summary>
    public void AfterDestroys(Component component) => afterDestroys.Add(component);

    private void RunAfterDestroys()
    {
        // A teardown may destroy more objects: they go to the next round of batches, and their own teardowns after it.
        int count = afterDestroys.Count;
        for (int i = 0; i < count; i++)
        {
            var c = afterDestroys[i];
            try { c.OnDestroysFinished(); }
            catch (Exception e) { world.Log.Exception(e, $"Tearing down {c.GetType().Name} on '{c.Name}'"); }
        }
        afterDestroys.RemoveRange(0, count);
    }

    private void RunDestroyBatches()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            // Everything of the batch is switched off before anything of it is destroyed.
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                switch (destroyBatch[i])
                {
                    case GameObject go when !go.IsDestroyed: DeactivateTree(go); break;
                    case Behaviour b when !b.IsDestroyed:
                        b.DestroyStarted = true;
                        Disable(b);
                        break;
                }
            }
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                switch (destroyBatch[i])
                {
                    case GameObject go when !go.IsDestroyed: DestroyObject(go); break;
                    case Component c when !c.IsDestroyed: DestroyComponent(c); break;
                }
            }
            destroyBatch.Clear();
            CancelDestroyTokens();
        }
    }

    /// <summary>
    /// Cancels the destroy tokens of the objects destroyed in the last batch. Tasks bound to them run
    /// their remaining steps inside this call; destroys they ask for join the next batch.
    /// </summary>
    private void CancelDestroyTokens()
    {
        for (int i = 0; i < destroyTokens.Count; i++)
        {
            var cts = destroyTokens[i];
            try { cts.Cancel(); }
            catch (AggregateException e)
            {
                foreach (var inner in e.InnerExceptions) world.Log.Exception(inner, "Cancelling a task on destroy");
            }
        }
        destroyTokens.Clear();
    }

    private void DestroyObject(GameObject go)
    {
        objectsDestroyed = true;
        // Switched off with the rest of its batch; a disable hook may have switched it on again since.
        DeactivateTree(go);
        DestroyTree(go);
        go.Transform.RemoveFromParentForDestroy();
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        go.SetActiveInHierarchyRaw(false);
        Deactivated(go);
        DeactivateChildren(go);
    }

    private void DeactivateChildren(GameObject go)
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount;)
        {
            var child = t.GetChild(i);
            DeactivateTree(child.GameObject);
            i = t.NextChildIndex(i, child);
        }
    }

    private void DestroyTree(GameObject go)
    {
        go.DestroyUnderWay = true;
        // Walked by index over the live list: a component a destroy hook adds to its own object (the list only
        // grows here) goes with the object instead of reading as alive on it for good.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) FinishComponent(components[i]);
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
        if (go.DestroyCancellation is { } cts) destroyTokens.Add(cts);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount;)
        {
            var child = t.GetChild(i);
            DestroyTree(child.GameObject);
            i = t.NextChildIndex(i, child);
        }
    }

    private void DestroyComponent(Component c)
    {
        FinishComponent(c);
        c.GameObject.RemoveComponentForDestroy(c);
    }

    private void FinishComponent(Component c)
    {
        c.IsDestroyPending = true;
        if (c is Behaviour b)
        {
            b.DestroyStarted = true;
            if (b.EnabledCalled) Disable(b);
            if (b.Awakened)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { world.Log.Exception(e, $"{b.GetType().Name}.OnDestroy on '{b.Name}'"); }
            }
        }
        if (c is Behaviour owner) world.Routines.OwnerDestroyed(owner);
        try { c.OnDestroyedInternal(); }
        catch (Exception e) { world.Log.Exception(e, $"Tearing down {c.GetType().Name} on '{c.Name}'"); }
        c.IsDestroyed = true;
    }
}
