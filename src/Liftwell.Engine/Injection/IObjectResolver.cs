using System.Diagnostics.CodeAnalysis;

namespace Liftwell.Engine.Injection;

/// <summary>
/// A built container of one scope. Resolution looks in this scope's registrations, then in its
/// parent's, up to the root. Resolving <see cref="IObjectResolver"/> itself gives the container asked.
/// </summary>
public interface IObjectResolver
{
    /// <summary>The container of the enclosing scope; null for the root.</summary>
    IObjectResolver? Parent { get; }

    /// <summary>Name of the scope, for messages ("root", "scene scope GymScope on 'Gym'", ...).</summary>
    string ScopeName { get; }

    /// <summary>The registered instance of <typeparamref name="T"/>; throws <see cref="InjectionException"/> when nothing up the chain registers it.</summary>
    T Resolve<T>() where T : class;

    /// <summary>The registered instance of <paramref name="type"/>; throws <see cref="InjectionException"/> when nothing up the chain registers it.</summary>
    object Resolve(Type type);

    /// <summary>Resolves <typeparamref name="T"/> when it is registered up the chain; false otherwise.</summary>
    bool TryResolve<T>([MaybeNullWhen(false)] out T value) where T : class;

    /// <summary>True when <paramref name="type"/> is registered in this scope or above it.</summary>
    bool IsRegistered(Type type);

    /// <summary>
    /// Fills the members marked <see cref="InjectAttribute"/> of a plain object. Every member that can be
    /// resolved is filled; if some cannot, one <see cref="InjectionException"/> names them all.
    /// </summary>
    void Inject(object target);
}
