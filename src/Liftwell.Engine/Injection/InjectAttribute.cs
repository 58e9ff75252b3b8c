namespace Liftwell.Engine.Injection;

/// <summary>
/// Marks a field or settable property that the injection container fills, or the constructor it calls.
/// Components created inside a scope receive their marked members before their creation hook; plain
/// objects receive them when the container makes them or when <see cref="IObjectResolver.Inject"/> is called.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute { }
