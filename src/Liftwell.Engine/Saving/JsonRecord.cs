using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Liftwell.Engine.Saving;

/// <summary>
/// The record text saveable components exchange with the save system: a JSON object whose members are the
/// record's public fields by name, in declaration order (base class first; public properties, if any, after them). Parsing makes a fresh record with
/// its constructor's defaults and overwrites only the members present in the text; unknown members are ignored.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(InDeclarationOrder);
        var o = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = resolver };
        o.MakeReadOnly();
        return o;
    }

    // The serializer lists properties before fields; a record lists its fields as they are declared, base
    // class first, then any properties (metadata keeps no order between fields and properties).
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var members = new List<(int depth, bool property, int token, JsonPropertyInfo info)>(info.Properties.Count);
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not MemberInfo m || m.DeclaringType is null) return;
            int depth = 0;
            for (var t = m.DeclaringType.BaseType; t is not null; t = t.BaseType) depth++;
            members.Add((depth, m is PropertyInfo, m.MetadataToken, p));
        }
        members.Sort(static (a, b) =>
            a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.property != b.property ? a.property.CompareTo(b.property) : a.token.CompareTo(b.token));
        for (int i = 0; i < members.Count; i++) members[i].info.Order = i;
    }

    /// <summary>The settings used for records (fields included); read-only.</summary>
    public static JsonSerializerOptions Options => options;

    /// <summary>The record as JSON text, e.g. <c>{"IsBought":false,"Price":250}</c>.</summary>
    public static string Save<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>A fresh record parsed from <paramref name="json"/>; throws <see cref="JsonException"/> when the text is not such a record.</summary>
    public static T Load<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var record = JsonSerializer.Deserialize<T>(json, options);
        if (record is null) throw new JsonException($"Expected a JSON object for {typeof(T).Name}, found null.");
        return record;
    }
}
