namespace Liftwell.Engine.Scene;

/// <summary>
/// Marks a non-public field as set by the scene or a template: it is copied when a template is
/// instantiated. Public fields are copied without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }

/// <summary>Marks a public field as run-time state that instantiation must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A value that knows how to copy itself for a new instance (event lists, for example).</summary>
public interface ISceneCloneable
{
    object CloneFor(CloneContext context);
}
