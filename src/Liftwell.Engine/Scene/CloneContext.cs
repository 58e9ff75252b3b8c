namespace Liftwell.Engine.Scene;

/// <summary>
/// Maps objects and components of a template hierarchy to their copies while the template is
/// instantiated, so references inside the hierarchy point at the copies.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    internal IEnumerable<object> Copies => map.Values;

    // Lists, arrays and data objects whose copy is under way: meeting one again inside itself is a loop.
    private HashSet<object>? copying;

    /// <summary>Marks <paramref name="value"/> as being copied; refuses a value met again inside its own copy.</summary>
    internal void BeginCopy(object value)
    {
        if ((copying ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(value)) return;
        throw new InvalidOperationException($"its {value.GetType().Name} leads back to itself, so it cannot be copied member by member (mark the field that closes the loop [NonSerialized])");
    }

    internal void EndCopy(object value) => copying!.Remove(value);

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied hierarchy, else the original.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && map.TryGetValue(original, out var copy) ? (T)copy : original!;

    public bool TryRemap(object original, out object copy) => map.TryGetValue(original, out copy!);

    /// <summary>Copies a value the way scene values are copied (see <see cref="Component"/>).</summary>
    public object? CopyValue(object? value) => SceneFieldCopier.CopyValue(value, this);
}
