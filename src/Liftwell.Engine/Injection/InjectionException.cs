namespace Liftwell.Engine.Injection;

/// <summary>A registration is missing, duplicated, circular or cannot be built; the message names the types and the scope.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }
    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
