namespace Liftwell.Engine.Injection;

/// <summary>How often a registered type is made.</summary>
public enum Lifetime
{
    /// <summary>One instance, made by the registering container on the first resolve and kept for its life.</summary>
    Singleton,

    /// <summary>A new instance on every resolve, owned by the caller: the container neither keeps nor disposes it.</summary>
    Transient,
}

/// <summary>Where a <see cref="LifetimeScope"/> sits in the chain root → scene → character.</summary>
public enum ScopeKind
{
    /// <summary>The scope of the loaded scene: the parent of every scope that has no scope above it in the hierarchy.</summary>
    Scene,

    /// <summary>A scope of one object's hierarchy (a character), nested in the scope above it or in the scene scope.</summary>
    Character,
}
