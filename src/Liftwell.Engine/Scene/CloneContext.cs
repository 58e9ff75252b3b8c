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

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied hierarchy, else the original.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && map.TryGetValue(original, out var copy) ? (T)copy : original!;

    public bool TryRemap(object original, out object copy) => map.TryGetValue(original, out copy!);

    /// <summary>Copies a value the way scene values are copied (see <see cref="Component"/>).</summary>
    public object? CopyValue(object? value) => SceneFieldCopier.CopyValue(value, this);
}
