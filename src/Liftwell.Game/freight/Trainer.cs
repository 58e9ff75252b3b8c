using Liftwell.Engine.Injection;
using Modules.Bars;

/// <summary>
/// The carrier: a vertical stack of freight above the character's hands. Standing in a provider's trigger
/// takes loads from it over time; walking into a machine offers the stack to it, top first. The level
/// binds the character's trigger relay to <see cref="OnInteractiveEntered"/> and <see cref="OnInteractiveExited"/>.
/// </summary>
public class Trainer : Behaviour
{
    /// <summary>The base of the stack; carried freight is parented here.</summary>
    [SceneField] internal Transform? container;
    [SceneField] internal Sprite? takeIcon;
    [SceneField] internal bool useActionBar = true;
    /// <summary>When set, every load is taken without waiting.</summary>
    [SceneField] internal bool ignoreFreightLoadTime;
    /// <summary>A take ends once the stack holds this many freights or more.</summary>
    [SceneField] internal int freightLimit = int.MaxValue;
    private readonly List<IFreightable> stack = new();
    [Inject] private CharacterView? view;
    [Inject] private TimeActionBarPool? timeActionBarPool;
    private readonly Dictionary<GameObject, FreightAction> takeFreightRoutine = new();

    /// <summary>When set and alive, the carrier reacts to entering no other interactive. Written by the trainer AI.</summary>
    public GameObject? LockedInteractive;

    /// <summary>The record of one take from one provider.</summary>
    public sealed class FreightAction
    {
        public RoutineHandle Routine;
        public TimeActionBar? Bar;
        public FreightProvider? Provider;
        public bool IsDone;
    }

    /// <summary>Freights on the stack.</summary>
    public int Count => stack.Count;

    /// <summary>The stack itself, bottom first, for reading.</summary>
    public IReadOnlyList<IFreightable> Stack => stack;

    public void OnInteractiveEntered(GameObject interactive) => throw new NotImplementedException();

    public void OnInteractiveExited(GameObject interactive) => throw new NotImplementedException();

    /// <summary>Puts <paramref name="freight"/> on top of the stack if it mixes with what is there.</summary>
    public bool Add(IFreightable freight) => throw new NotImplementedException();

    /// <summary>The type of the bottom freight, or <see cref="FreightType.Undefined"/> when the stack is empty.</summary>
    public FreightType CurrentStackType() => stack.Count == 0 ? FreightType.Undefined : stack[0].Type;

    /// <summary>Drops everything: items destroy themselves, clients walk back to the reception.</summary>
    public void DropStack() => throw new NotImplementedException();

    /// <summary>Takes the freight at <paramref name="index"/> off the stack after a machine has taken it over.</summary>
    public void Drop(int index) => throw new NotImplementedException();
}
