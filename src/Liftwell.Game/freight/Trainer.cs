using Liftwell.Engine.Injection;
using Modules.Bars;

/// <summary>
/// The carrier: a vertical stack of freight above the character's hands. Standing in a provider's trigger
/// takes loads from it over time; walking into a machine offers the stack to it, top first. The level
/// binds the character's trigger relay to <see cref="OnInteractiveEntered"/> and <see cref="OnInteractiveExited"/>.
/// <para>Clients share a stack only with clients and items only with items: taking freight of the other
/// kind drops the whole stack first.</para>
/// </summary>
public partial class Trainer : Behaviour
{
    /// <summary>The base of the stack; carried freight is parented here.</summary>
    [SceneField] internal Transform? container;
    [SceneField] internal Sprite? takeIcon;
    [SceneField] internal bool useActionBar = true;
    /// <summary>When set, every load is taken without waiting.</summary>
    [SceneField] internal bool ignoreFreightLoadTime;
    /// <summary>A take ends once the stack holds this many freights or more.</summary>
    [SceneField] internal int freightLimit = int.MaxValue;
    // Room made with the carrier: a trainer may take its first load late in the game, in a frame that
    // otherwise creates nothing, and a stack of this many never grows.
    private const int StackRoom = 8;
    private readonly List<IFreightable> stack = new(StackRoom);
#pragma warning disable CS0649 // set by the injector
    [Inject] private CharacterView? view;
    [Inject] private TimeActionBarPool? timeActionBarPool;
#pragma warning restore CS0649
    private readonly Dictionary<GameObject, FreightAction> takeFreightRoutine = new();

    /// <summary>When set and alive, the carrier reacts to entering no other interactive. Written by the trainer AI.</summary>
    public GameObject? LockedInteractive;

    private static readonly Vector3 BarOffset = Vector3.UnitY * 2f;


    /// <summary>Freights on the stack.</summary>
    public int Count => stack.Count;

    /// <summary>The stack itself, bottom first. For reading only: it changes through <see cref="Add"/>, <see cref="Drop(int)"/> and <see cref="DropStack"/>.</summary>
    public List<IFreightable> Stack => stack;

    /// <summary>
    /// Bound to the trigger relay. A provider starts a take (its first step runs now); otherwise a machine is
    /// offered the stack from the top down and takes at most one freight.
    /// </summary>
    public void OnInteractiveEntered(GameObject interactive)
    {
        // The relay goes on reporting while the carrier is switched off, but a switched-off carrier starts nothing:
        // a take begun then is stopped without a word when the character is switched off, leaving its client frozen.
        if (!IsActiveAndEnabled) return;
        if (LockedInteractive.IsAlive() && LockedInteractive != interactive) return;

        var provider = interactive.GetComponent<FreightProvider>();
        if (provider.IsAlive())
        {
            StartTake(interactive, provider);
            return;
        }

        if (stack.Count == 0) return;
        var machine = interactive.GetComponent<Simulator>();
        if (!machine.IsAlive()) return;
        for (int position = stack.Count - 1; position >= 0; position--)
        {
            if (!machine.PutFreight(stack[position])) continue;
            Drop(position);
            return;
        }
    }

    /// <summary>
    /// Bound to the trigger relay. Leaving a provider before its take has finished stops the take, gives the
    /// bar back and tells the provider, unless the provider has meanwhile handed its freight to someone else.
    /// Loads already taken stay on the stack.
    /// </summary>
    public void OnInteractiveExited(GameObject interactive)
    {
        if (!takeFreightRoutine.TryGetValue(interactive, out var action) || action.IsDone) return;
        this.StopRoutine(action.Routine);
        takeFreightRoutine.Remove(interactive);
        CancelTake(action);
    }

    /// <summary>Puts <paramref name="freight"/> on top of the stack if it mixes with what is there.</summary>
    public bool Add(IFreightable freight)
    {
        if (!CanTakeFreight(freight)) return false;
        float height = StackHeightBelow(stack.Count);
        stack.Add(freight);
        var t = freight.transform;
        t.SetParent(Container, worldPositionStays: true);
        t.LocalPosition = new Vector3(0f, height, 0f);
        t.LocalRotation = Quaternion.Identity;
        freight.Take();
        View.SetBool("Freight", true);
        return true;
    }

    /// <summary>The type of the bottom freight, or <see cref="FreightType.Undefined"/> when the stack is empty.</summary>
    public FreightType CurrentStackType() => stack.Count == 0 ? FreightType.Undefined : stack[0].Type;

    /// <summary>Drops everything, bottom to top: items destroy themselves, clients walk back to the reception.</summary>
    public void DropStack()
    {
        for (int i = 0; i < stack.Count; i++)
        {
            var freight = stack[i];
            if (!IsFreightAlive(freight)) continue;
            // One freight failing to get off must not leave the others listed on a stack they have left.
            try { freight.Drop(); }
            catch (Exception e) { World.Log.Exception(e, $"Carrier '{Name}' dropping '{freight.transform.Name}'"); }
        }
        stack.Clear();
        View.SetBool("Freight", false);
    }

    /// <summary>
    /// Takes the freight at <paramref name="index"/> off the stack after a machine has taken it over; the
    /// freight is neither told nor moved. The rest close up.
    /// </summary>
    public void Drop(int index)
    {
        if ((uint)index >= (uint)stack.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Carrier '{Name}' holds {stack.Count} freights.");
        stack.RemoveAt(index);
        PlaceStack();
        View.SetBool("Freight", stack.Count > 0);
    }

    /// <summary>A carrier switched off or destroyed loses its takes without exit events: give their bars back and let their providers go.</summary>
    protected override void OnDisable()
    {
        if (takeFreightRoutine.Count == 0) return;
        foreach (var entry in takeFreightRoutine)
        {
            if (entry.Value.IsDone) continue;
            this.StopRoutine(entry.Value.Routine);
            CancelTake(entry.Value);
        }
        takeFreightRoutine.Clear();
    }

    private bool CanTakeFreight(IFreightable freight) => CanTakeFreight(freight.Type);

    private bool CanTakeFreight(FreightType type)
    {
        if (stack.Count == 0) return true;
        var current = CurrentStackType();
        return (IsItem(current) && IsItem(type)) || type == current;
    }

    private static bool IsItem(FreightType type) =>
        type is FreightType.Water or FreightType.Protein or FreightType.BoxBelt or FreightType.GreenYoga;

    /// <summary>Sum of the sizes of the freights below position <paramref name="position"/>.</summary>
    private float StackHeightBelow(int position)
    {
        float height = 0f;
        for (int i = 0; i < position; i++) height += stack[i].Size;
        return height;
    }

    private void PlaceStack()
    {
        float height = 0f;
        for (int i = 0; i < stack.Count; i++)
        {
            var freight = stack[i];
            if (IsFreightAlive(freight))
            {
                var t = freight.transform;
                t.LocalPosition = new Vector3(0f, height, 0f);
                t.LocalRotation = Quaternion.Identity;
            }
            height += freight.Size;
        }
    }

    private static bool IsFreightAlive(IFreightable freight) => freight is not SceneObject obj || obj.IsAlive();

    private Transform Container => container is not null && container.GameObject.IsAlive() ? container
        : throw new InvalidOperationException($"Carrier '{Name}' has no stack container.");

    private CharacterView View => view.IsAlive() ? view
        : throw new InvalidOperationException($"Carrier '{Name}' has no character view; it gets one from its character scope.");

    private TimeActionBarPool BarPool => timeActionBarPool.IsAlive() ? timeActionBarPool
        : throw new InvalidOperationException($"Carrier '{Name}' shows take bars but has no bar pool; it gets one from the scene scope.");
}
