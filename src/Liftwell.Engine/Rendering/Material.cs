namespace Liftwell.Engine.Rendering;

/// <summary>
/// A material: a name and named colour properties ("_BaseColor" is the main colour the renderer draws).
/// Renderers hold their own copies, so changing one renderer's material never changes another's.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";

    private readonly Dictionary<string, Color> colors = new();

    public Material(string name, Color baseColor)
    {
        Name = name;
        colors[BaseColorProperty] = baseColor;
    }

    /// <summary>A new material that copies every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        Version = source.Version;
    }

    public string Name { get; set; }

    /// <summary>The renderer that last took this material as its own; tweens of the material run in its world.</summary>
    internal Renderer? Holder { get; set; }

    /// <summary>Bumped on every change (drawing code caches per version).</summary>
    public int Version { get; private set; }

    public Color BaseColor
    {
        get => GetColor(BaseColorProperty);
        set => SetColor(BaseColorProperty, value);
    }

    public bool HasProperty(string property) => colors.ContainsKey(property);

    /// <summary>The colour of <paramref name="property"/>; black when the material does not have it.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Version++;
    }

    public override string ToString() => $"Material {Name}";
}
