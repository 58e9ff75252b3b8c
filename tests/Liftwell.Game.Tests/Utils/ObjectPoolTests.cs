/*
 * Exercises ObjectPool through its whole life: filling, lending, taking back, shrinking, clearing
 * and creating step by step. Capacity counts the objects the pool owns, lent or stored, while
 * InactiveCount counts the stored ones. Every test builds its pool from the shared template and
 * container set up in the constructor. Destroying only takes effect when the world steps, so tests
 * step the world before they look at what is gone. The later tests cover refused input, memory use
 * and the creation routine.
 */
using System.Numerics;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Pooling;

namespace Liftwell.Game.Tests.Utils;

/// <summary>
/// Counts its own creation and enable hooks, so tests can see how often the pool's copies were
/// started and switched on.
/// </summary>
public sealed class PoolItem : Behaviour
{
    public int awakeCount;
    public int enableCount;

    protected override void Awake() => awakeCount++;
    protected override void OnEnable() => enableCount++;
}

/// <summary>The component that owns a pool and runs its creation routine.</summary>
public sealed class PoolOwner : Behaviour
{
}

public sealed class ObjectPoolTests
{
    private const float Frame = 1f / 60;

    private readonly World world = new();
    private readonly PoolItem template;
    private readonly Transform container;

    public ObjectPoolTests()
    {
        var t = world.CreateTemplate("note");
        // The scale of 2 shows whether copies keep the template's own scale under the container.
        // The container's offset of 10 makes local and world positions differ.
        t.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        template = t.AddComponent<PoolItem>();
        container = world.CreateObject("notes").Transform;
        container.Position = new Vector3(10f, 0f, 0f);
    }

    /// <summary>
    /// Makes a copy through the world instead of a pool, so no pool owns it until it is pushed.
    /// </summary>
    private PoolItem Loose(string name)
    {
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Name = name;
        return copy;
    }

    [Fact]
    public void A_new_pool_stores_its_capacity_inactive_under_its_parent_each_created_once()
    {
        var pool = new ObjectPool<PoolItem>(template, 2, container);

        Assert.Equal(2, pool.Capacity);
        Assert.Equal(2, pool.InactiveCount);
        for (int i = 0; i < container.ChildCount; i++)
        {
            var item = container.GetChild(i).GameObject.GetComponent<PoolItem>()!;
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(1, item.awakeCount);
            Assert.Equal(new Vector3(2f, 2f, 2f), item.Transform.LocalScale);
        }
        Assert.Equal(2, container.ChildCount);
    }

    /// <summary>
    /// The first two pops empty the stock, and the third makes one more object under the same
    /// parent, taking the capacity from 2 to 3.
    /// </summary>
    [Fact]
    public void Popping_more_than_stored_grows_by_one_per_pop_and_hands_out_distinct_active_objects()
    {
        var pool = new ObjectPool<PoolItem>(template, 2, container);

        var a = pool.Pop(true);
        var b = pool.Pop(true);
        var c = pool.Pop(true);

        Assert.Equal(3, new HashSet<PoolItem> { a, b, c }.Count);
        Assert.All(new[] { a, b, c }, o => Assert.True(o.GameObject.ActiveInHierarchy));
        Assert.Same(container, c.Transform.Parent);
        Assert.Equal(3, pool.Capacity);
        Assert.Equal(0, pool.InactiveCount);
    }

    /// <summary>
    /// Starting from an empty pool leaves A and B as the only stored objects, so the order of the
    /// pops depends on nothing but the order of the pushes.
    /// </summary>
    [Fact]
    public void Stored_objects_come_back_first_in_first_out()
    {
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        var a = Loose("A");
        var b = Loose("B");

        pool.Push(a, false);
        pool.Push(b, false);

        Assert.Same(a, pool.Pop(true));
        Assert.Same(b, pool.Pop(true));
    }

    /// <summary>
    /// Adopting raises the capacity from 1 to 2. The local position (1, 2, 3) is kept under the new
    /// parent at x = 10, so the world position becomes (11, 2, 3) whatever the old holder's place
    /// was.
    /// </summary>
    [Fact]
    public void Pushing_a_foreign_object_adopts_it_keeping_its_local_placement_and_switches_it_off()
    {
        var pool = new ObjectPool<PoolItem>(template, 1, container);
        var holder = world.CreateObject("hand").Transform;
        holder.Position = new Vector3(-5f, 3f, 1f);
        var a = Loose("A");
        a.Transform.SetParent(holder, worldPositionStays: false);
        a.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        pool.Push(a);

        Assert.Equal(2, pool.Capacity);
        Assert.Equal(2, pool.InactiveCount);
        Assert.Same(container, a.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(11f, 2f, 3f), a.Transform.Position);
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pushing_null_destroyed_or_already_stored_objects_changes_nothing()
    {
        var pool = new ObjectPool<PoolItem>(template, 1, container);
        var gone = Loose("gone");
        gone.GameObject.Destroy();
        world.Step(Frame);
        // This is the only object the pool owns. After it is pushed back, a second push of it must
        // not store it twice.
        var a = pool.Pop();
        pool.Push(a);

        pool.Push(null);
        pool.Push(gone);
        pool.Push(a);

        Assert.Equal(1, pool.Capacity);
        Assert.Equal(1, pool.InactiveCount);
        Assert.Same(a, pool.Pop());
        Assert.NotSame(a, pool.Pop()); // a stored object is never handed to two callers
    }

    /// <summary>
    /// Going from four to one removes three. The two stored objects go first, then the object in
    /// use that has been owned longest, so second is the one left.
    /// </summary>
    [Fact]
    public void Shrinking_destroys_stored_objects_oldest_first_then_the_first_owned_in_use()
    {
        var pool = new ObjectPool<PoolItem>(template, 4, container);
        var first = pool.Pop();
        var second = pool.Pop();
        var stored1 = pool.Pop();
        var stored2 = pool.Pop();
        pool.Push(stored1);
        pool.Push(stored2);

        pool.Capacity = 1;
        world.Step(Frame);

        Assert.Equal(1, pool.Capacity);
        Assert.Equal(0, pool.InactiveCount);
        Assert.False(stored1.IsAlive());
        Assert.False(stored2.IsAlive());
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Clear_destroys_every_owned_object()
    {
        var pool = new ObjectPool<PoolItem>(template, 3, container);
        // Clearing reaches objects that are lent out as well, so a caller must not go on using one
        // afterwards.
        var inUse = pool.Pop();

        pool.Clear();
        world.Step(Frame);

        Assert.Equal(0, pool.Capacity);
        Assert.Equal(0, pool.InactiveCount);
        Assert.False(inUse.IsAlive());
        Assert.Equal(0, container.ChildCount);
    }

    /// <summary>
    /// The second assignment is at least 5 below zero in each case, so it covers shrinking to a
    /// negative capacity as well as creating with one.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void Negative_capacity_counts_as_zero(int requested, int expected)
    {
        var pool = new ObjectPool<PoolItem>(template, requested, container);
        Assert.Equal(expected, pool.Capacity);
        pool.Capacity = requested - 10;
        Assert.Equal(0, pool.Capacity);
    }

    [Fact]
    public void Pop_without_enable_leaves_the_object_for_the_caller_to_switch_on()
    {
        var pool = new ObjectPool<PoolItem>(template, 1, container);

        var a = pool.Pop(false);

        Assert.False(a.GameObject.ActiveSelf);
        a.GameObject.SetActive(true);
        Assert.True(a.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_stored_object_destroyed_elsewhere_is_skipped_forgotten_and_the_next_one_is_switched_on()
    {
        var pool = new ObjectPool<PoolItem>(template, 2, container);
        // The first child is the oldest stored object, so it is the one the next pop would hand
        // out.
        var doomed = container.GetChild(0).GameObject;
        doomed.Destroy();
        world.Step(Frame);

        var a = pool.Pop(false);

        Assert.True(a.IsAlive());
        // The object is active although Pop was called with false: once a dead object has been
        // skipped, the pool switches on the one it returns. The dead one is also dropped from the
        // capacity, leaving 1.
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(1, pool.Capacity);
    }

    [Fact]
    public void Growing_after_objects_in_use_were_destroyed_elsewhere_makes_that_many_live_objects()
    {
        var pool = new ObjectPool<PoolItem>(template, 3, container);
        var lost = pool.Pop();
        lost.GameObject.Destroy();
        world.Step(Frame);

        // The pool owned three, one of them dead. Setting the same capacity again must forget the
        // dead one and make a replacement, so two live stored objects become three.
        pool.Capacity = 3;

        Assert.Equal(3, pool.Capacity);
        Assert.Equal(3, pool.InactiveCount);
    }

    /// <summary>
    /// b was pushed by hand and is already at the front of the store. PushAll then adds a and c in
    /// the order they were made, without storing b a second time.
    /// </summary>
    [Fact]
    public void PushAll_stores_every_object_in_use_in_the_order_they_came_to_the_pool()
    {
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        var a = pool.Pop();
        var b = pool.Pop();
        var c = pool.Pop();
        pool.Push(b);

        pool.PushAll();

        Assert.Equal(3, pool.InactiveCount);
        Assert.Same(b, pool.Pop());
        Assert.Same(a, pool.Pop());
        Assert.Same(c, pool.Pop());
    }

    [Fact]
    public void Pushing_an_array_stores_each_in_order()
    {
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        var items = new[] { Loose("A"), Loose("B") };

        pool.Push(items);

        Assert.Equal(2, pool.InactiveCount);
        Assert.Same(items[0], pool.Pop());
    }

    /// <summary>
    /// A copy of an inactive template must still be woken when it is made, not at its first use.
    /// The count of 2 enables is one during creation and one from the SetActive call here.
    /// </summary>
    [Fact]
    public void Copies_of_a_switched_off_template_run_their_creation_hooks_when_made()
    {
        template.GameObject.SetActive(false);
        var pool = new ObjectPool<PoolItem>(template, 1, container);

        var a = pool.Pop(false);
        Assert.Equal(1, a.awakeCount);
        a.GameObject.SetActive(true);
        Assert.Equal(1, a.awakeCount);
        Assert.Equal(2, a.enableCount);
    }

    /// <summary>
    /// The type argument can be Transform as well as a component. Switching on and off then works
    /// on the object the transform belongs to.
    /// </summary>
    [Fact]
    public void A_pool_of_transforms_works_on_their_objects()
    {
        var pool = new ObjectPool<Transform>(template.Transform, 2, container);

        var t = pool.Pop();

        Assert.True(t.GameObject.ActiveInHierarchy);
        Assert.NotNull(t.GameObject.GetComponent<PoolItem>());
        Assert.Equal(1, pool.InactiveCount);
    }

    [Fact]
    public void Bad_templates_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentNullException>(() => new ObjectPool<PoolItem>(null!, 1));
        // The type argument is checked when the pool is created, so a pool of strings fails there
        // with a message naming the kinds allowed.
        var e = Assert.Throws<ArgumentException>(() => new ObjectPool<string>("note", 1));
        Assert.Contains("components, transforms or scene objects", e.Message);

        var live = world.CreateObject("live").AddComponent<PoolItem>();
        // A capacity of 0 makes no copy yet, so the loss of the template only shows when Pop has
        // to create one.
        var pool = new ObjectPool<PoolItem>(live, 0, container);
        live.GameObject.Destroy();
        world.Step(Frame);
        var error = Assert.Throws<InvalidOperationException>(() => pool.Pop());
        Assert.Contains("template has been destroyed", error.Message);
    }

    [Fact]
    public void Objects_of_another_world_or_under_a_destroyed_parent_are_refused_and_nothing_is_stored()
    {
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        var elsewhere = new World().CreateObject("stranger").AddComponent<PoolItem>();

        var e = Assert.Throws<InvalidOperationException>(() => pool.Push(elsewhere));
        Assert.Contains("another world", e.Message);
        // A refused object must not be counted as owned, or later pops and shrinks would work with
        // something from another world.
        Assert.Equal(0, pool.Capacity);

        var a = Loose("A");
        container.GameObject.Destroy();
        world.Step(Frame);
        Assert.Contains("'notes' has been destroyed", Assert.Throws<InvalidOperationException>(() => pool.Push(a)).Message);
        Assert.Equal(0, pool.InactiveCount);
    }

    [Fact]
    public void A_pool_whose_parent_was_destroyed_refuses_to_grow_and_leaves_no_stray_copy_in_the_scene()
    {
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        container.GameObject.Destroy();
        world.Step(Frame);

        // Several tries in a row, so a copy left behind by each failure would show up in the
        // search below. Inactive objects are included because pooled copies are usually switched
        // off.
        for (int i = 0; i < 3; i++)
            Assert.Contains("'notes' has been destroyed", Assert.Throws<InvalidOperationException>(() => pool.Pop()).Message);

        var items = new List<PoolItem>();
        world.FindAll(items, includeInactive: true);
        Assert.Empty(items);
        Assert.Equal(0, pool.Capacity);
    }

    [Fact]
    public void A_pool_whose_template_lives_in_another_world_refuses_to_grow_and_leaves_no_stray_copy_there()
    {
        var elsewhere = new World();
        var foreign = elsewhere.CreateTemplate("coin").AddComponent<PoolItem>();

        // With a capacity of 2 the constructor has to make copies and fails at once. With 0 it
        // succeeds, and the refusal moves to each Pop.
        var e = Assert.Throws<InvalidOperationException>(() => new ObjectPool<PoolItem>(foreign, 2, container));
        Assert.Contains("'notes'", e.Message);
        var pool = new ObjectPool<PoolItem>(foreign, 0, container);
        for (int i = 0; i < 3; i++) Assert.Throws<InvalidOperationException>(() => pool.Pop());

        var items = new List<PoolItem>();
        elsewhere.FindAll(items, includeInactive: true);
        Assert.Empty(items);
        Assert.Equal(0, pool.Capacity);
    }

    [Fact]
    public void Popping_and_pushing_a_warm_stock_allocates_nothing()
    {
        var pool = new ObjectPool<PoolItem>(template, 8, container);
        var held = new PoolItem[8];
        // Unmeasured rounds first, so one-time costs such as compiling the methods and growing
        // internal lists are over before memory is counted.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < held.Length; i++) held[i] = pool.Pop();
            world.Step(Frame);
            for (int i = 0; i < held.Length; i++) pool.Push(held[i]);
            world.Step(Frame);
        }

        // The least of the rounds: every round that allocated would show in each of them.
        long allocated = long.MaxValue;
        for (int round = 0; round < 20; round++)
        {
            // Only the pops and pushes lie between the two readings. The world's step comes after
            // the second one, so its own allocations don't count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < held.Length; i++) held[i] = pool.Pop();
            for (int i = 0; i < held.Length; i++) pool.Push(held[i]);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            world.Step(Frame);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(8, pool.Capacity);
    }

    [Fact]
    public void Storing_a_new_peak_of_objects_allocates_nothing_once_they_were_made()
    {
        // Made on demand while all of them were in use: the store never held more than one before.
        var pool = new ObjectPool<PoolItem>(template, 0, container);
        var held = new PoolItem[40];
        for (int i = 0; i < held.Length; i++) held[i] = pool.Pop();
        // One push and pop runs both paths once before measuring, while the store holds a single
        // object at most. Room for all 40 must already have been made when the objects were
        // created.
        pool.Push(held[0]);
        held[0] = pool.Pop();
        world.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < held.Length; i++) pool.Push(held[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(40, pool.InactiveCount);
    }

    /// <summary>
    /// Each step makes one object, and the last step ends the routine instead of pausing again. The
    /// loop therefore records 6 and 7, and the line after it records 8.
    /// </summary>
    [Fact]
    public void DoCreateObject_makes_one_object_per_step_adding_to_the_stock()
    {
        var pool = new ObjectPool<PoolItem>(template, 5, container);
        var routine = pool.DoCreateObject(3);
        var counts = new List<int>();
        while (routine.MoveNext()) counts.Add(pool.Capacity);
        counts.Add(pool.Capacity);

        Assert.Equal(new[] { 6, 7, 8 }, counts);
        Assert.Equal(8, pool.InactiveCount);
    }

    [Fact]
    public void DoCreateObject_run_by_its_owner_makes_the_first_at_once_then_one_per_frame()
    {
        var owner = world.CreateObject("pool owner").AddComponent<PoolOwner>();
        var pool = new ObjectPool<PoolItem>(template, 5, container);

        // Starting the routine runs it up to its first pause, so the sixth object exists before
        // any frame has passed. The next two frames add one each.
        owner.StartRoutine(pool.DoCreateObject(3));
        Assert.Equal(6, pool.Capacity);
        world.Step(Frame);
        Assert.Equal(7, pool.Capacity);
        world.Step(Frame);
        Assert.Equal(8, pool.Capacity);
        // Three more frames show that the routine has ended and adds nothing beyond the three
        // requested.
        world.Step(Frame, 3);
        Assert.Equal(8, pool.Capacity);
        Assert.Equal(8, pool.InactiveCount);
    }
}
