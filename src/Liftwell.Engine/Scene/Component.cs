namespace Liftwell.Engine.Scene;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="GameObject"/>. Components that take part in the
/// frame loop derive from <see cref="Behaviour"/>.
/// <para>Copying: when a template is instantiated, a new instance of each component is made with its
/// parameterless constructor (so private run-time state starts fresh) and its scene-set values are copied:
/// every public instance field and every non-public field marked <see cref="SceneFieldAttribute"/>.
/// References into the copied hierarchy are pointed at the copies; lists and arrays are copied element by
/// element; classes marked [Serializable] are copied member by member; other objects are shared.</para>
/// </summary>
public abstract class Component : SceneObject
{
    private GameObject? gameObject;

    // Read on every hook and query: the throw lives in its own method so that this getter inlines.
    public GameObject GameObject => gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    /// <summary>Creation order across the world; update hooks run in this order.</summary>
    public long CreationIndex { get; internal set; }

    internal bool Awakened { get; set; }

    /// <summary>The object this component is on, or null before it is added to one.</summary>
    internal GameObject? Owner => gameObject;

    internal void Attach(GameObject owner) => gameObject = owner;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>
    /// Copies the scene-set values of <paramref name="source"/> into this fresh instance during
    /// instantiation. Override to copy values held in properties; always call the base.
    /// </summary>
    protected internal virtual void CopySceneValuesFrom(Component source, CloneContext context) =>
        SceneFieldCopier.Copy(source, this, context);

    /// <summary>Runs right before the creation hook; engine components set themselves up here.</summary>
    internal virtual void OnAttachedToLiveWorld() { }

    /// <summary>Called when the destroy of this component (or its object) is carried out.</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Called after every destroy hook of the step that destroyed this component, when it asked for it with Lifecycle.AfterDestroys.</summary>
    internal virtual void OnDestroysFinished() { }
}
