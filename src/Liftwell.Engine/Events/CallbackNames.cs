using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Events;

/// <summary>Names a callback for the log: its method, and the object of the component it belongs to.</summary>
internal static class CallbackNames
{
    /// <summary>"Machine.OnClientArrived on 'Bench 2'" (many machines bind the same method), else "Type.Method".</summary>
    public static string Of(Delegate callback)
    {
        var method = callback.Method;
        var name = $"{method.DeclaringType?.Name}.{method.Name}";
        return callback.Target is Component component ? $"{name} on '{component.Name}'" : name;
    }
}
