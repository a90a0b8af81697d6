namespace Veltrand.Engine.DependencyInjection;

/// <summary>A service was asked for that no binding of the container (or its parents) provides.</summary>
public sealed class MissingBindingException : Exception
{
    public MissingBindingException(Type requestedType, IReadOnlyList<Type> chain, Exception? inner = null)
        : base(Describe(requestedType, chain), inner)
    {
        RequestedType = requestedType;
        Chain = chain;
    }

    /// <summary>The type nobody binds.</summary>
    public Type RequestedType { get; }

    /// <summary>Who asked, outermost first: the first resolved type down to the one that needs <see cref="RequestedType"/>; empty for a direct request.</summary>
    public IReadOnlyList<Type> Chain { get; }

    private static string Describe(Type requestedType, IReadOnlyList<Type> chain) =>
        chain.Count == 0
            ? $"No binding for {requestedType.FullName}"
            : $"No binding for {requestedType.FullName}, required by {string.Join(" -> ", chain.Select(t => t.FullName))}";
}
