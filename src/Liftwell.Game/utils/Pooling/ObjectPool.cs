using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;

namespace Pooling;

/// <summary>
/// A stock of scene objects made from one template, so that things which come and go often (cash notes,
/// reward icons, progress bars) are reused instead of created and destroyed each time.
/// <para>The pool owns every object it has made or been given. An owned object is either stored (inactive,
/// under <see cref="Parent"/>, in a first-in first-out queue) or in use (popped and held by a caller).
/// <typeparamref name="T"/> is a component type, a <see cref="Transform"/> or a <see cref="GameObject"/>.</para>
/// <para>A pool has no hook into the frame loop; it lives as long as the component that made it.</para>
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly List<T> _pulledObjects = new();
    private readonly Queue<T> _inactiveObjects = new();
    // Membership tests for the list and the queue, so that pushing stays O(1) however large the stock.
    private readonly HashSet<T> owned = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> stored = new(ReferenceEqualityComparer.Instance);

    /// <param name="template">What every new object is made from (usually a component of a template object).</param>
    /// <param name="capacity">How many objects to make at once, all stored; negative counts as 0.</param>
    /// <param name="parent">Where stored objects are parented; null keeps them at the scene root.</param>
    public ObjectPool(T template, int capacity = 0, Transform? parent = null)
    {
        if (!PooledObject.IsSupported(typeof(T)))
            throw new ArgumentException($"ObjectPool<{typeof(T).Name}>: pooled values must be components, transforms or scene objects.", nameof(template));
        ArgumentNullException.ThrowIfNull(template);
        Parent = parent;
        Template = template;
        Capacity = capacity;
    }

    public T Template { get; private set; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Number of owned objects, stored or in use. Writing resizes the pool to that many live objects (owned
    /// objects destroyed elsewhere are forgotten first): growing makes new stored objects; shrinking destroys
    /// stored objects first (oldest stored first), then objects in use in the order they came to the pool.
    /// Values below 0 count as 0.
    /// </summary>
    public int Capacity
    {
        get => _pulledObjects.Count;
        set => Resize(value);
    }

    /// <summary>Number of stored objects.</summary>
    public int InactiveCount => _inactiveObjects.Count;

    /// <summary>Every owned object, stored or in use, in the order they came to the pool (for checks; may hold destroyed ones).</summary>
    public IReadOnlyList<T> Owned => _pulledObjects;

    /// <summary>Whether <paramref name="obj"/> is stored in this pool now.</summary>
    public bool IsStored(T obj) => obj is not null && stored.Contains(obj);

    /// <summary>
    /// Hands out the object stored longest ago, making one first if none is stored. It stays under
    /// <see cref="Parent"/>; with <paramref name="autoEnable"/> its scene object is switched on.
    /// A stored object destroyed elsewhere is dropped from the pool and the next one is taken (switched on).
    /// </summary>
    public T Pop(bool autoEnable = true)
    {
        while (true)
        {
            if (_inactiveObjects.Count == 0) CreateObject();
            var obj = _inactiveObjects.Dequeue();
            stored.Remove(obj);
            if (!PooledObject.IsAlive(obj))
            {
                // Destroyed while stored: forget it so it no longer counts as owned.
                RemoveObject(obj);
                autoEnable = true;
                continue;
            }
            if (autoEnable) PooledObject.GameObjectOf(obj)!.SetActive(true);
            return obj;
        }
    }

    /// <summary>
    /// Stores <paramref name="obj"/>: takes ownership if the pool did not own it, queues it, parents it under
    /// <see cref="Parent"/> keeping its local placement, and switches it off. Null, destroyed or already stored
    /// objects are left alone. <paramref name="waitAnimation"/> has no effect.
    /// </summary>
    public void Push(T? obj, bool waitAnimation = false)
    {
        if (!PooledObject.IsAlive(obj)) return;
        if (stored.Contains(obj)) return; // stored twice would hand it to two callers
        var go = PooledObject.GameObjectOf(obj)!;
        if (Parent is not null)
        {
            if (!Parent.GameObject.IsAlive())
                throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: its parent '{Parent.Name}' has been destroyed, so '{go.Name}' cannot be stored.");
            if (Parent.GameObject.World != go.World)
                throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: '{go.Name}' belongs to another world than the pool's parent '{Parent.Name}'.");
        }
        if (owned.Add(obj)) Own(obj);
        _inactiveObjects.Enqueue(obj);
        stored.Add(obj);
        go.Transform.SetParent(Parent, worldPositionStays: false);
        go.SetActive(false);
    }

    /// <summary>Stores each object in array order; a null array stores nothing.</summary>
    public void Push(T[]? objects)
    {
        if (objects is null) return;
        for (int i = 0; i < objects.Length; i++) Push(objects[i], false);
    }

    /// <summary>Destroys every owned object, stored or in use.</summary>
    public void Clear() => Capacity = 0;

    /// <summary>Stores every owned object that is in use, in the order they came to the pool.</summary>
    public void PushAll()
    {
        for (int i = 0; i < _pulledObjects.Count; i++)
        {
            var obj = _pulledObjects[i];
            if (!stored.Contains(obj)) Push(obj, false);
        }
    }

    /// <summary>
    /// A frame-stepped routine that makes <paramref name="capacity"/> more stored objects, one per step: the first
    /// when a component starts it (<c>owner.StartRoutine(pool.DoCreateObject(n))</c>), then one per frame.
    /// It adds to the stock; it does not fill up to a total.
    /// </summary>
    public IEnumerator<Wait> DoCreateObject(int capacity)
    {
        for (int i = 0; i < capacity; i++)
        {
            CreateObject();
            if (i + 1 < capacity) yield return Wait.NextFrame;
        }
    }

    private void Resize(int value)
    {
        if (value < 0) value = 0;
        ForgetDestroyed();
        while (_pulledObjects.Count < value) CreateObject();
        while (_pulledObjects.Count > value)
        {
            T victim;
            if (_inactiveObjects.Count > 0)
            {
                victim = _inactiveObjects.Dequeue();
                stored.Remove(victim);
            }
            else victim = _pulledObjects[0];
            RemoveObject(victim);
        }
    }

    // Drops owned objects that were destroyed elsewhere, so a requested size means that many live objects.
    private void ForgetDestroyed()
    {
        int write = 0;
        for (int read = 0; read < _pulledObjects.Count; read++)
        {
            var obj = _pulledObjects[read];
            if (PooledObject.IsAlive(obj)) _pulledObjects[write++] = obj;
            else owned.Remove(obj);
        }
        if (write == _pulledObjects.Count) return;
        _pulledObjects.RemoveRange(write, _pulledObjects.Count - write);
        for (int n = _inactiveObjects.Count; n > 0; n--)
        {
            var obj = _inactiveObjects.Dequeue();
            if (PooledObject.IsAlive(obj)) _inactiveObjects.Enqueue(obj);
            else stored.Remove(obj);
        }
    }

    private T CreateObject()
    {
        if (!PooledObject.IsAlive(Template))
            throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: its template has been destroyed, so no new object can be made.");
        // Checked before the copy is made: a copy that cannot be stored would stay in the scene, owned by no one.
        if (Parent is not null && !Parent.GameObject.IsAlive())
            throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: its parent '{Parent.Name}' has been destroyed, so no new object can be made.");
        var source = PooledObject.GameObjectOf(Template)!;
        if (Parent is not null && Parent.GameObject.World != source.World)
            throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: its template '{source.Name}' belongs to another world than its parent '{Parent.Name}', so no new object can be made.");
        var obj = PooledObject.Instantiate(Template);
        // A copy of a switched-off template is switched on for a moment so that its creation hooks run now.
        var go = PooledObject.GameObjectOf(obj)!;
        if (!go.ActiveSelf) go.SetActive(true);
        Push(obj, false);
        return obj;
    }

    // The store never holds more than the pool owns: room for all of them is made when one comes in (a frame
    // that makes or adopts an object), so that storing one later, at a new peak of stored objects, costs nothing.
    private void Own(T obj)
    {
        _pulledObjects.Add(obj);
        _inactiveObjects.EnsureCapacity(_pulledObjects.Count);
        stored.EnsureCapacity(_pulledObjects.Count);
    }

    private void RemoveObject(T obj)
    {
        if (owned.Remove(obj)) _pulledObjects.Remove(obj);
        var go = PooledObject.GameObjectOf(obj);
        if (go.IsAlive()) go.World.Destroy(go);
    }
}
