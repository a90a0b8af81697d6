namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// What installers add bindings through, while one container is built. Bindings keep the order they were
/// added in: resolving a sequence of a service gives the instances in that order, and callbacks of equal
/// execution order run in it.
/// </summary>
public sealed class DiBinder
{
    private readonly List<Binding> _bindings = [];
    private readonly Dictionary<Type, int> _executionOrders = [];
    private readonly List<object> _injectQueue = [];

    internal DiBinder()
    {
    }

    internal IReadOnlyList<Binding> Bindings => _bindings;

    internal IReadOnlyDictionary<Type, int> ExecutionOrders => _executionOrders;

    internal IReadOnlyList<object> InjectQueue => _injectQueue;

    /// <summary>A single instance of <typeparamref name="T"/>, reachable by its class only.</summary>
    public Binding BindSelf<T>()
        where T : class => Add(typeof(T)).AsSelf();

    /// <summary>A single instance of <typeparamref name="T"/>, reachable by its interfaces, not by its class.</summary>
    public Binding BindInterfaces<T>()
        where T : class => Add(typeof(T)).AsInterfaces();

    /// <summary>A single instance of <typeparamref name="T"/>, reachable by its class and every interface it implements.</summary>
    public Binding BindSelfAndInterfaces<T>()
        where T : class => Add(typeof(T)).AsSelf().AsInterfaces();

    /// <summary>A single instance of <typeparamref name="TImplementation"/>, reachable by <typeparamref name="TService"/> only.</summary>
    public Binding Bind<TService, TImplementation>()
        where TImplementation : class, TService => Add(typeof(TImplementation)).As(typeof(TService));

    /// <summary>A single instance of <paramref name="implementation"/> with no services yet: add them with the binding's As methods.</summary>
    public Binding Bind(Type implementation) => Add(implementation);

    /// <summary>
    /// An existing instance, reachable by its runtime class (add interfaces with the binding's As methods). It gets
    /// its injection members and callbacks; its owner disposes it, not the container.
    /// </summary>
    public Binding BindInstance<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(instance.GetType()).FromInstance(instance).AsSelf();
    }

    /// <summary>
    /// The execution order of the callbacks (initialise, tick, late tick, fixed tick, dispose) of instances whose
    /// class is exactly <typeparamref name="T"/>; lower runs first, 0 by default.
    /// </summary>
    public void BindExecutionOrder<T>(int order) => BindExecutionOrder(typeof(T), order);

    public void BindExecutionOrder(Type type, int order) => _executionOrders[type] = order;

    /// <summary>Injects the object's injection members while the container is built (after every binding's instance exists).</summary>
    public void QueueForInject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _injectQueue.Add(instance);
    }

    private Binding Add(Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        if (!implementation.IsClass || implementation.ContainsGenericParameters)
        {
            throw new InvalidOperationException($"{implementation.FullName} cannot be bound: only closed classes can");
        }

        var binding = new Binding(implementation, _bindings.Count);
        _bindings.Add(binding);
        return binding;
    }
}
