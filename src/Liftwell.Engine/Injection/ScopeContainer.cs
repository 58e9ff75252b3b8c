/*
 * Resolves objects for one scope by walking from the container asked up through its parents until
 * one of them knows the type. The container that holds the registration then does the making, so
 * constructor arguments, factory calls and member injection start their own lookups from that
 * scope and never see registrations of a scope below it. Making recurses through the same lookup,
 * and a creating flag on each registration together with a list shared by the chain turns a cycle
 * into an error. Once disposed, a container refuses every resolve, including those that reach it
 * from a child.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Injection;

/// <summary>
/// The built container of one scope. Singletons are made on their first resolve by the container that
/// registers them, so their [Inject] members come from that scope and the scopes above it. Disposing the
/// container disposes the singletons it made (not the instances it was given).
/// </summary>
internal sealed class ScopeContainer : IObjectResolver, IDisposable
{
    /// <summary>
    /// One registration sits here under each of its service types, so a singleton found as two
    /// types is still one object.
    /// </summary>
    private readonly Dictionary<Type, Registration> registrations = new();
    /// <summary>
    /// Disposable singletons in the order they were finished; a dependency comes before the object
    /// that needed it.
    /// </summary>
    private readonly List<object> made = new();
    private readonly List<Type> resolving; // shared by the whole chain, for circular-dependency messages
    private readonly ScopeContainer? parent;
    private bool disposed;

    public ScopeContainer(ScopeContainer? parent, string scopeName, IReadOnlyList<Registration> list)
    {
        this.parent = parent;
        ScopeName = scopeName;
        // The root creates the list and each child borrows it, so a cycle path stays complete when
        // making an object crosses scopes.
        resolving = parent?.resolving ?? new List<Type>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            foreach (var type in r.ServiceTypes)
            {
                // Only duplicates within this scope are refused. A type the parent also registers
                // is allowed, and the entry here hides the parent's because lookup starts here.
                if (registrations.TryGetValue(type, out var earlier))
                    throw new InjectionException($"{TypeNames.Of(type)} is registered twice in {scopeName}: as {earlier.Describe()} and as {r.Describe()}.");
                registrations[type] = r;
            }
        }
    }

    public IObjectResolver? Parent => parent;
    public string ScopeName { get; }
    public bool IsDisposed => disposed;

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        if (TryResolveCore(type, out var value)) return value;
        throw new InjectionException($"No registration for {TypeNames.Of(type)} in {DescribeChain()}.");
    }

    /// <summary>
    /// False means only that nothing registers the type. A registered type whose object cannot be
    /// had, because of a failing factory, a cycle or a destroyed instance, still throws.
    /// </summary>
    public bool TryResolve<T>([MaybeNullWhen(false)] out T value) where T : class
    {
        if (TryResolveCore(typeof(T), out var found)) { value = (T)found; return true; }
        value = null;
        return false;
    }

    /// <summary>
    /// Looks at registrations alone: it makes nothing and, unlike resolving, does not throw after
    /// disposal.
    /// </summary>
    public bool IsRegistered(Type type)
    {
        if (type == typeof(IObjectResolver)) return true;
        for (var c = this; c is not null; c = c.parent)
            if (c.registrations.ContainsKey(type)) return true;
        return false;
    }

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectInto(target, InjectionInfo.For(target.GetType()), null);
    }

    /// <summary>
    /// Fills every member it can, then reports in one error naming <paramref name="owner"/> all the missing
    /// ones and those whose object could not be had (a factory that failed, a disposed scope above).
    /// </summary>
    internal void InjectInto(object target, InjectionInfo info, string? owner)
    {
        var members = info.Members;
        StringBuilder? missing = null, failed = null;
        Exception? firstFailure = null;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            object? value;
            bool found;
            // Failures are collected instead of ending the loop, so one bad member does not leave
            // the later ones unfilled.
            try { found = TryResolveCore(m.Type, out value); }
            catch (Exception e)
            {
                firstFailure ??= e;
                failed ??= new StringBuilder();
                if (failed.Length > 0) failed.Append("; ");
                AppendMember(failed, m).Append(": ").Append(e.Message);
                continue;
            }
            if (found)
            {
                m.Set(target, value!);
                continue;
            }
            missing ??= new StringBuilder();
            if (missing.Length > 0) missing.Append(", ");
            AppendMember(missing, m);
        }
        if (missing is null && failed is null) return;
        var of = owner ?? TypeNames.Of(target.GetType());
        var message = new StringBuilder();
        if (missing is not null) message.Append("No registration for ").Append(missing).Append(" of ").Append(of).Append(" in ").Append(DescribeChain()).Append('.');
        if (failed is not null)
        {
            if (message.Length > 0) message.Append(' ');
            message.Append("Could not fill ").Append(failed).Append(" of ").Append(of).Append('.');
        }
        // Only the first failure is kept as the inner exception; the others survive as text in the
        // message.
        throw firstFailure is null ? new InjectionException(message.ToString()) : new InjectionException(message.ToString(), firstFailure);
    }

    private static StringBuilder AppendMember(StringBuilder sb, InjectMember m) =>
        sb.Append(TypeNames.Of(m.Type)).Append(" (").Append(m.Kind).Append(" '").Append(m.Name).Append("')");

    private bool TryResolveCore(Type type, [NotNullWhen(true)] out object? value)
    {
        ThrowIfDisposed(type);
        for (var c = this; c is not null; c = c.parent)
        {
            if (c.registrations.TryGetValue(type, out var registration))
            {
                // The call goes to the owning container, not to this one, so the object is built
                // from the owner's scope and a singleton is kept and disposed there.
                value = c.Get(registration, type);
                return true;
            }
        }
        // Checked after the chain, so an explicit registration of the interface wins. During
        // making, this is the registering scope's container, not the one the caller first asked.
        if (type == typeof(IObjectResolver)) { value = this; return true; }
        value = null;
        return false;
    }

    private object Get(Registration registration, Type requested)
    {
        // The lookup checked only the container it started from; this checks the owner, which may
        // be a disposed parent.
        ThrowIfDisposed(requested);
        // Covers both given instances and singletons already made. A given instance returns here
        // without having its [Inject] members filled.
        if (registration.HasInstance)
        {
            // Given out as if present, a destroyed object would only read as empty far from here.
            if (registration.Instance is SceneObject so && !so.IsAlive())
                throw new InjectionException($"The {TypeNames.Of(registration.ImplementationType)} '{so.Name}' registered in {ScopeName} as {TypeNames.Of(requested)} has been destroyed.");
            return registration.Instance!;
        }
        // If A needs B and B needs A, the second request for A finds its flag set while the list
        // holds A, B, and the message reads "A -> B -> A".
        if (registration.Creating)
            throw new InjectionException($"Circular dependency in {ScopeName}: {DescribeResolving()} -> {TypeNames.Of(requested)}.");
        registration.Creating = true;
        resolving.Add(requested);
        try
        {
            var obj = Make(registration);
            if (registration.Lifetime == Lifetime.Singleton)
            {
                // Stored only after making and member injection both succeed, so a failed
                // singleton is tried again on the next resolve, and a cycle through [Inject]
                // members is caught like one through constructors.
                registration.Instance = obj;
                registration.HasInstance = true;
                // An object returned by a singleton factory counts as made here, even if the
                // factory only passed on an existing one.
                if (obj is IDisposable) made.Add(obj);
            }
            // A transient belongs to whoever asked for it: keeping it here would grow the scope with every resolve.
            return obj;
        }
        finally
        {
            // Nested calls add and remove in pairs, so the last entry is this call's own, also
            // when an exception unwinds.
            resolving.RemoveAt(resolving.Count - 1);
            registration.Creating = false;
        }
    }

    private object Make(Registration registration)
    {
        object obj;
        if (registration.Factory is not null)
        {
            obj = registration.Factory(this);
        }
        else
        {
            var ctor = InjectionInfo.For(registration.ImplementationType).Constructor;
            var parameters = ctor.GetParameters();
            var args = new object[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                // Stops at the first missing parameter. Optional parameters need a registration
                // too, as their default values are not used.
                if (!TryResolveCore(parameters[i].ParameterType, out var arg))
                    throw new InjectionException($"No registration for {TypeNames.Of(parameters[i].ParameterType)} (constructor parameter '{parameters[i].Name}') of {TypeNames.Of(registration.ImplementationType)} in {DescribeChain()}.");
                args[i] = arg;
            }
            // Reflection wraps what a constructor throws; unwrapping it puts the real cause in the
            // message.
            try { obj = ctor.Invoke(args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new InjectionException($"The constructor of {TypeNames.Of(registration.ImplementationType)} failed in {ScopeName}: {e.InnerException.Message}", e.InnerException);
            }
        }
        // Uses the runtime type, so a factory returning a derived object gets that type's members
        // filled as well.
        InjectInto(obj, InjectionInfo.For(obj.GetType()), null);
        return obj;
    }

    /// <summary>This scope and the ones above it, for messages: "character scope … → scene scope … → root".</summary>
    public string DescribeChain()
    {
        var sb = new StringBuilder();
        for (var c = this; c is not null; c = c.parent)
        {
            if (sb.Length > 0) sb.Append(" → ");
            sb.Append(c.ScopeName);
        }
        return sb.ToString();
    }

    private string DescribeResolving()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < resolving.Count; i++)
        {
            if (i > 0) sb.Append(" -> ");
            sb.Append(TypeNames.Of(resolving[i]));
        }
        return sb.ToString();
    }

    private void ThrowIfDisposed(Type requested)
    {
        if (disposed) throw new InjectionException($"Cannot resolve {TypeNames.Of(requested)}: the container of {ScopeName} was disposed with its scope.");
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the loop, so a repeated call returns at once and an object resolving from
        // this container in its own Dispose gets an exception.
        disposed = true;
        List<Exception>? failures = null;
        // Runs in reverse of making: if A took B in its constructor, the list is B, A, and A is
        // disposed while B still works. Failures are gathered so that the remaining objects are
        // still disposed.
        for (int i = made.Count - 1; i >= 0; i--)
        {
            try { ((IDisposable)made[i]).Dispose(); }
            catch (Exception e) { (failures ??= new List<Exception>()).Add(e); }
        }
        made.Clear();
        if (failures is not null) throw new AggregateException($"Disposing the objects of {ScopeName} failed.", failures);
    }
}
