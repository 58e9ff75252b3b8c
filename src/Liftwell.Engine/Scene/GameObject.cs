namespace Liftwell.Engine.Scene;

/// <summary>
/// An object of the scene: a name, a layer, a transform, components and children. An object is either
/// live (in the world's scene, updated and drawn) or part of a template (never updated, never drawn,
/// only copied from).
/// </summary>
public sealed class GameObject : SceneObject
{
    private readonly List<Component> components = new();
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    private string tag = "";

    internal GameObject(World world, string name, bool isTemplate)
    {
        World = world;
        this.name = name ?? "";
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        activeInHierarchy = !isTemplate;
        CreationIndex = world.NextCreationIndex();
    }

    public World World { get; }
    public Transform Transform { get; }
    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>Physics layer index (0..31); see the world's layer table for names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // The physics keeps each collider's layer beside its bounds, so searches can skip other layers
            // without touching the object; it takes the change at once (queries see it in the same frame).
            if (!IsTemplate) World.Physics.OnLayerChanged(this);
        }
    }

    /// <summary>Free-form tag the game may use to mark objects.</summary>
    public string Tag
    {
        get => tag;
        set => tag = value ?? "";
    }

    /// <summary>True for objects of a template: they never run hooks.</summary>
    public bool IsTemplate { get; }

    public long CreationIndex { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; always false for template objects.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; hooks of its behaviours and of its children's follow.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a component. <paramref name="configure"/> runs before its creation hook, so it can set scene values.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        if (configure is not null)
        {
            try { configure(component); }
            catch
            {
                // Half set up, it never wakes: left on the object it would wake with its next switch-on or copy.
                components.Remove(component);
                component.IsDestroyPending = true;
                component.IsDestroyed = true;
                // A routine it started would go on stepping a component that reads as gone.
                if (component is Behaviour b) World.Routines.OwnerDestroyed(b);
                throw;
            }
        }
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (for types without a parameterless constructor).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // A component lives on one object only: taken in again it would run its hooks for two.
        if (component.Owner is { } owner)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Name}': it is already on '{owner.Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        component.CreationIndex = World.NextCreationIndex();
        components.Add(component);
    }

    internal void RemoveComponentForDestroy(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        // An object whose destroy is being carried out never wakes again: its destroy hooks may switch it.
        if (IsTemplate || IsDestroyed || DestroyUnderWay) return;
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == activeInHierarchy) return;
        if (now)
        {
            World.Lifecycle.ActivateTree(this);
            return;
        }
        activeInHierarchy = false;
        World.Lifecycle.Deactivated(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount;)
        {
            var child = t.GetChild(i);
            child.GameObject.RefreshActive();
            i = t.NextChildIndex(i, child);
        }
    }

    /// <summary>
    /// Marks this object and the switched-on objects below it active, appending each to <paramref name="woken"/>
    /// parent first; their hooks run afterwards, so every hook sees the whole hierarchy on.
    /// </summary>
    internal void MarkActiveTree(List<GameObject> woken)
    {
        activeInHierarchy = true;
        woken.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.activeSelf && !child.activeInHierarchy && !child.IsTemplate && !child.IsDestroyed) child.MarkActiveTree(woken);
        }
    }

    internal void SetActiveInHierarchyRaw(bool value) => activeInHierarchy = value;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>First slot of the chain of routines running on this object's behaviours (-1: none).</summary>
    internal int RoutineListHead = -1;

    /// <summary>True from the moment this object's destroy hooks begin to run.</summary>
    internal bool DestroyUnderWay;

    /// <summary>Made on first request; cancelled when this object's destroy is carried out.</summary>
    internal CancellationTokenSource? DestroyCancellation;
}
