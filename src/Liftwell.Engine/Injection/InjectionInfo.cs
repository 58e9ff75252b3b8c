using System.Reflection;

namespace Liftwell.Engine.Injection;

/// <summary>One member marked <see cref="InjectAttribute"/>: a field or a settable property.</summary>
internal sealed class InjectMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public InjectMember(FieldInfo field) { this.field = field; Type = field.FieldType; Name = field.Name; Kind = "field"; }
    public InjectMember(PropertyInfo property) { this.property = property; Type = property.PropertyType; Name = property.Name; Kind = "property"; }

    public Type Type { get; }
    public string Name { get; }
    public string Kind { get; }

    public void Set(object target, object value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>
/// What the container needs to know about a type: its injected members (base classes included) and the
/// constructor it calls. Worked out by reflection once per type and shared by every world.
/// </summary>
internal sealed class InjectionInfo
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, InjectionInfo> cache = new();
    private static readonly object cacheLock = new();

    private InjectionInfo(Type type)
    {
        Type = type;
        var members = new List<InjectMember>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
                if (f.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    if (f.IsLiteral) throw new InjectionException($"[Inject] on constant {TypeNames.Of(type)}.{f.Name} cannot be filled.");
                    members.Add(new InjectMember(f));
                }
            foreach (var p in t.GetProperties(Declared))
                if (p.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    if (p.SetMethod is null || p.GetIndexParameters().Length > 0)
                        throw new InjectionException($"[Inject] on {TypeNames.Of(type)}.{p.Name} needs a settable, non-indexed property.");
                    members.Add(new InjectMember(p));
                }
        }
        Members = members.ToArray();
    }

    public Type Type { get; }

    /// <summary>Injected fields and properties, most derived type first.</summary>
    public InjectMember[] Members { get; }

    public static InjectionInfo For(Type type)
    {
        lock (cacheLock)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            var info = new InjectionInfo(type);
            cache[type] = info;
            return info;
        }
    }

    /// <summary>
    /// The constructor the container calls: the one marked [Inject], else the public one with the most
    /// parameters. Found on first use, since only registered implementation types need one.
    /// </summary>
    public ConstructorInfo Constructor
    {
        get
        {
            lock (cacheLock) return constructor ??= FindConstructor();
        }
    }

    private ConstructorInfo? constructor;

    private ConstructorInfo FindConstructor()
    {
        if (Type.IsAbstract || Type.IsInterface)
            throw new InjectionException($"{TypeNames.Of(Type)} is abstract and cannot be made by the container; register a concrete type, an instance or a factory.");
        if (typeof(Scene.Component).IsAssignableFrom(Type))
            throw new InjectionException($"{TypeNames.Of(Type)} is a component and cannot be made by the container; register the scene's instance with RegisterInstance.");
        ConstructorInfo? marked = null, widest = null;
        foreach (var c in Type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (c.IsDefined(typeof(InjectAttribute), inherit: false))
            {
                if (marked is not null) throw new InjectionException($"{TypeNames.Of(Type)} has more than one [Inject] constructor.");
                marked = c;
            }
            if (c.IsPublic && (widest is null || c.GetParameters().Length > widest.GetParameters().Length)) widest = c;
        }
        return marked ?? widest ?? throw new InjectionException($"{TypeNames.Of(Type)} has no public constructor for the container to call.");
    }
}
