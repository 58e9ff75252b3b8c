/*
 * Carries the field values of one component over to another, following references down into
 * containers, structs and serializable classes. Copy chooses the fields through SceneFields and
 * hands each value to CopyValue, which picks a treatment by the value's run-time type and is
 * called again for every element or field nested inside. The CloneContext travels along the whole
 * way and answers what a scene reference or delegate target becomes in the copy. Reflection
 * results are kept per type in static dictionaries shared by all copies.
 */
using System.Collections;
using System.Reflection;

namespace Liftwell.Engine.Scene;

/// <summary>Reflection-based copy of scene values, used only when a template is instantiated (never per frame).</summary>
internal static class SceneFieldCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Dictionary<Type, FieldInfo[]> dataFieldCache = new();
    private static readonly Dictionary<Type, bool> structNeedsCopy = new();
    /// <summary>
    /// Guards all three dictionaries above, so every lookup and store in them must hold it.
    /// </summary>
    private static readonly object cacheLock = new();

    /// <summary>
    /// The fields come from the source's type, so the target must be of that type or derive from
    /// it, or SetValue throws. A read-only field holding null, a string, a struct or a scene
    /// reference is skipped, and the target keeps what its own constructor put there.
    /// </summary>
    public static void Copy(Component source, Component target, CloneContext context)
    {
        foreach (var field in SceneFields(source.GetType()))
        {
            var value = field.GetValue(source);
            // A read-only field holds a container the constructor made (an event list, a list) whose
            // contents the level filled: copy it; never share one container between copies.
            if (field.IsInitOnly && !IsCopiedNotShared(value)) continue;
            field.SetValue(target, CopyValue(value, context));
        }
    }

    private static FieldInfo[] SceneFields(Type type)
    {
        lock (cacheLock)
        {
            if (fieldCache.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            // GetFields does not return the private fields of base classes, so each level is asked
            // for its own declared ones. The walk ends at Behaviour or Component, whose own fields
            // are therefore left alone.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) list.Add(f);
                }
            }
            return fieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Has to name the same container kinds that CopyValue duplicates: a kind added only there
    /// would be skipped in read-only fields.
    /// </summary>
    private static bool IsCopiedNotShared(object? value) =>
        value is ISceneCloneable or Array || (value is not null && (IsList(value.GetType()) || IsDataClass(value.GetType())));

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The attribute must stand on the class itself, since inherit is false. Collections are ruled
    /// out even when serializable: a Dictionary, for example, stays shared.
    /// </summary>
    private static bool IsDataClass(Type type) =>
        !type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type);

    public static object? CopyValue(object? value, CloneContext context)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // Scene references are remapped, not walked into, so these cases must come before the
            // field-by-field copying below.
            case SceneObject so: return context.Remap(so);
            case Transform t: return context.Remap(t);
            case ISceneCloneable cloneable: return cloneable.CloneFor(context);
            case Delegate d: return RemapDelegate(d, context);
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!StructNeedsCopy(type)) return value;
            // A struct read from a field of its own type comes in a fresh box, but one held as an object (in an
            // object field, list or array) comes in the original's box: fill a box of our own, never that one.
            var box = System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(value)!;
            // SetValue writes into the boxed struct itself, so the changes are still there when
            // the box is returned.
            foreach (var f in DataFields(type)) f.SetValue(box, CopyValue(f.GetValue(box), context));
            return box;
        }
        bool array = value is Array, list = !array && IsList(type);
        if (!array && !list && !IsDataClass(type)) return value; // shared: settings assets, sprites, templates and the like
        // The finally pairs each BeginCopy with an EndCopy even when a nested value throws.
        context.BeginCopy(value);
        try { return array ? CopyArray((Array)value, context) : list ? CopyList((IList)value, context) : CopyData(value, context); }
        finally { context.EndCopy(value); }
    }

    private static Array CopyArray(Array array, CloneContext context)
    {
        if (array.Rank > 1) return CopyGrid(array, context);
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), context), i);
        return copy;
    }

    // A grid (int[,], Transform[,,]) has the same shape in the copy; its cells are visited row by row.
    private static Array CopyGrid(Array grid, CloneContext context)
    {
        var copy = (Array)grid.Clone();
        var index = new int[grid.Rank];
        for (int n = 0; n < grid.Length; n++)
        {
            // Splits the running number into one index per dimension, last dimension fastest. In a
            // 2 by 3 grid, n = 4 gives 4 % 3 = 1 for the column, leaves 4 / 3 = 1, and so reaches
            // cell [1, 1].
            int rest = n;
            for (int d = grid.Rank - 1; d >= 0; d--)
            {
                int length = grid.GetLength(d);
                index[d] = grid.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(CopyValue(grid.GetValue(index), context), index);
        }
        return copy;
    }

    private static IList CopyList(IList list, CloneContext context)
    {
        // The count is passed as the capacity; the new list starts empty and is filled by Add.
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], context));
        return copy;
    }

    private static object CopyData(object value, CloneContext context)
    {
        var type = value.GetType();
        // The constructor, which may be private, runs first. Fields marked NonSerialized keep what
        // it gave them; the others are overwritten.
        var copy = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied.");
        foreach (var f in DataFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), context));
        return copy;
    }

    /// <summary>True for structs that hold references somewhere inside (those may point into the copied hierarchy).</summary>
    private static bool StructNeedsCopy(Type type)
    {
        // Also ends the recursion: a primitive such as int has an instance field of its own type
        // and would be walked for ever.
        if (type.IsPrimitive || type.IsEnum) return false;
        lock (cacheLock)
            if (structNeedsCopy.TryGetValue(type, out var known)) return known;
        bool needs = false;
        // A struct of three floats gives false and is passed on whole; one reference field, even a
        // string, gives true.
        foreach (var f in DataFields(type))
            if (!f.FieldType.IsValueType || StructNeedsCopy(f.FieldType)) { needs = true; break; }
        lock (cacheLock) structNeedsCopy[type] = needs;
        return needs;
    }

    private static FieldInfo[] DataFields(Type type)
    {
        lock (cacheLock)
        {
            if (dataFieldCache.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            // Unlike SceneFields, this takes private fields without any marking attribute and
            // leaves out only the NonSerialized ones.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) list.Add(f);
            return dataFieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Handles each subscriber separately and recombines them in their old order. A handler whose
    /// target the context can remap is rebuilt on the copy; static handlers and those on other
    /// targets are kept as they are.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, CloneContext context)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate mapped = part;
            if (target is not null && context.TryRemap(target, out var copy))
                mapped = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }
}
