namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// One single-instance binding: a class, the services it is reachable by, and where its instance comes from
/// (constructed by the container, a given instance, or a factory such as a template instantiation).
/// Every binding's instance is created while its container is built, not on first use.
/// </summary>
public sealed class Binding
{
    private readonly List<Type> _services = [];

    internal Binding(Type implementation, int index)
    {
        Implementation = implementation;
        Index = index;
    }

    /// <summary>The class of the instance.</summary>
    public Type Implementation { get; }

    public IReadOnlyList<Type> Services => _services;

    /// <summary>Position among its container's bindings: the tie-break of every callback order.</summary>
    public int Index { get; }

    internal object? Instance { get; private set; }

    internal Func<DiContainer, object>? Factory { get; private set; }

    /// <summary>The instance, once the container has created it.</summary>
    internal object? Resolved { get; set; }

    /// <summary>The instance was given from outside: the container neither constructs nor disposes it.</summary>
    public bool IsExternal { get; private set; }

    /// <summary>Reachable by its own class.</summary>
    public Binding AsSelf() => As(Implementation);

    /// <summary>Reachable by every interface the class implements.</summary>
    public Binding AsInterfaces()
    {
        foreach (var i in Implementation.GetInterfaces())
        {
            As(i);
        }

        return this;
    }

    /// <summary>Reachable by <paramref name="service"/>, which the class must be assignable to.</summary>
    public Binding As(Type service)
    {
        if (!service.IsAssignableFrom(Implementation))
        {
            throw new InvalidOperationException($"{Implementation.FullName} cannot be bound as {service.FullName}: it is not one");
        }

        if (!_services.Contains(service))
        {
            _services.Add(service);
        }

        return this;
    }

    public Binding As<TService>() => As(typeof(TService));

    /// <summary>
    /// The instance is made by <paramref name="factory"/> (e.g. a template instantiation) while the container is
    /// built. Its injection members are left to the factory (a template instance is injected as it is made). A template
    /// instance that must outlive scene changes, as the game container's do, goes to <see cref="Scenes.SceneManager.KeepAcrossLoads"/>.
    /// </summary>
    public Binding FromMethod(Func<DiContainer, object> factory)
    {
        Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        Instance = null;
        IsExternal = false;
        return this;
    }

    internal Binding FromInstance(object instance)
    {
        Instance = instance;
        Factory = null;
        IsExternal = true;
        return this;
    }
}
