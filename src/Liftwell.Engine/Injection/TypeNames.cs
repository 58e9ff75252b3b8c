namespace Liftwell.Engine.Injection;

/// <summary>Type names for messages: "IPublisher&lt;ZoneBought&gt;" where <see cref="Type.Name"/> says only "IPublisher`1".</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name.Substring(0, tick);
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
