using System.Reflection;
using Autofac;
using Autofac.Core;
using Autofac.Core.Activators.Reflection;
using Autofac.Core.Registration;
using Autofac.Core.Resolving.Pipeline;

namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// A dependency-injection container on Autofac: single-instance bindings from installers, all created while the
/// container is built, then the initialisation callbacks; per-frame callbacks through <see cref="Tick"/>,
/// <see cref="LateTick"/> and <see cref="FixedTick"/>, which also tick the child containers. A child (the scene
/// context of a track) resolves its own bindings and its parent's; disposing it disposes only its own services.
/// Main thread only.
/// </summary>
public sealed partial class DiContainer : IDisposable
{
    private readonly ILifetimeScope _scope;
    private readonly List<DiContainer> _children = [];
    private readonly List<IDisposable> _loopAttachments = [];
    private readonly IReadOnlyList<Binding> _bindings;
    private readonly List<object> _created = [];
    private Callbacks _callbacks = Callbacks.Empty;
    private bool _disposed;

    private DiContainer(DiContainer? parent, DiBinder binder, Func<Action<ContainerBuilder>, ILifetimeScope> createScope)
    {
        Parent = parent;
        _bindings = binder.Bindings;
        _scope = createScope(builder => Register(builder, binder));
    }

    /// <summary>The container this one was made from; null for the root.</summary>
    public DiContainer? Parent { get; }

    public IReadOnlyList<DiContainer> Children => _children;

    public bool IsDisposed => _disposed;

    /// <summary>
    /// Builds a root container: runs the installers in order, creates every binding's instance (each dependency
    /// before the service that needs it, otherwise in binding order), fills queued injections, then calls
    /// <see cref="IInitializable.Initialize"/> in execution order. The container itself is bound as <see cref="DiContainer"/>.
    /// When any step throws, the services made so far are disposed (newest first) and the exception goes on.
    /// </summary>
    public static DiContainer Build(IEnumerable<IInstaller> installers, Action<DiBinder>? bindings = null) =>
        Create(null, installers, bindings, configure =>
        {
            var builder = new ContainerBuilder();
            configure(builder);
            return builder.Build();
        });

    public static DiContainer Build(params IInstaller[] installers) => Build((IEnumerable<IInstaller>)installers);

    /// <summary>A child container with its own installers; see <see cref="Build(IEnumerable{IInstaller}, Action{DiBinder})"/>.</summary>
    public DiContainer CreateChild(IEnumerable<IInstaller> installers, Action<DiBinder>? bindings = null)
    {
        ThrowIfDisposed();
        var child = Create(this, installers, bindings, configure => _scope.BeginLifetimeScope(configure));
        _children.Add(child);
        return child;
    }

    public DiContainer CreateChild(params IInstaller[] installers) => CreateChild((IEnumerable<IInstaller>)installers);

    /// <summary>The bound instance of <typeparamref name="T"/> (the last binding when several provide it).</summary>
    /// <exception cref="MissingBindingException">Nothing provides it here or in a parent.</exception>
    public T Resolve<T>()
        where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type) => ResolveFor(type, requester: null);

    public T? TryResolve<T>()
        where T : class
    {
        ThrowIfDisposed();
        return _scope.IsRegistered(typeof(T)) ? Resolve<T>() : null;
    }

    /// <summary>Every instance bound as <typeparamref name="T"/>: the parent's first, each container's in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>()
        where T : class => [.. Resolve<IEnumerable<T>>()];

    /// <summary>
    /// Makes an object that is not bound: the constructor with the most parameters that can all be resolved, then
    /// its injection members. <paramref name="extraArguments"/> fill constructor parameters of their type first.
    /// </summary>
    public T Instantiate<T>(params object[] extraArguments)
        where T : class => (T)Instantiate(typeof(T), extraArguments);

    public object Instantiate(Type type, params object[] extraArguments)
    {
        ThrowIfDisposed();
        var constructors = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).ToArray();
        if (constructors.Length == 0 || type.IsAbstract)
        {
            throw new InvalidOperationException($"{type.FullName} cannot be instantiated: it has no public constructor");
        }

        var chosen = constructors.FirstOrDefault(c => c.GetParameters().All(p => Supplies(extraArguments, p.ParameterType) || CanResolve(p.ParameterType)))
            ?? constructors[0];
        var args = chosen.GetParameters()
            .Select(p => extraArguments.FirstOrDefault(a => p.ParameterType.IsInstanceOfType(a)) ?? ResolveFor(p.ParameterType, type))
            .ToArray();
        object instance;
        try
        {
            instance = chosen.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }

        Inject(instance);
        return instance;
    }

    /// <summary>Fills the object's <see cref="InjectAttribute"/> fields, properties and methods from this container.</summary>
    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ThrowIfDisposed();
        MemberInjector.Inject(instance, this);
    }

    /// <summary>True when <paramref name="type"/> can be resolved here (own or parent binding, or a sequence).</summary>
    public bool CanResolve(Type type) => !_disposed && _scope.IsRegistered(type);

    /// <summary>
    /// Disposes the children (newest first), then this container's own services that implement
    /// <see cref="IDisposable"/> in the reverse of their initialisation order; instances bound from outside are left
    /// to their owners. A failing disposal is logged and the others still run.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Dispose();
        }

        _disposed = true;
        foreach (var attachment in _loopAttachments)
        {
            attachment.Dispose();
        }

        DisposeServices();
        _scope.Dispose();
        Parent?._children.Remove(this);
    }

    internal object ResolveFor(Type type, Type? requester) => Translate(() => _scope.Resolve(type), type, requester);

    private object Translate(Func<object> resolve, Type type, Type? requester)
    {
        ThrowIfDisposed();
        try
        {
            return resolve();
        }
        catch (ComponentNotRegisteredException e)
        {
            throw new MissingBindingException(type, requester == null ? [] : [requester], e);
        }
        catch (DependencyResolutionException e) when (Find<MissingBindingException>(e) is { } missing)
        {
            throw requester == null ? missing : new MissingBindingException(missing.RequestedType, [requester, .. missing.Chain], e);
        }
    }

    private static DiContainer Create(DiContainer? parent, IEnumerable<IInstaller> installers, Action<DiBinder>? bindings, Func<Action<ContainerBuilder>, ILifetimeScope> createScope)
    {
        ArgumentNullException.ThrowIfNull(installers);
        var binder = new DiBinder();
        foreach (var installer in installers)
        {
            installer.InstallBindings(binder);
        }

        bindings?.Invoke(binder);
        var container = new DiContainer(parent, binder, createScope);
        try
        {
            container.CreateInstances(binder);
            container._callbacks = Callbacks.Collect(container._bindings, binder.ExecutionOrders);
            container.RunInitialize();
            container._created.Clear();
        }
        catch
        {
            // The services made so far may have subscribed to events in their constructors: they must not live on.
            container.DisposeCreated();
            container._scope.Dispose();
            throw;
        }

        return container;
    }

    private static bool Supplies(object[] extra, Type type) => extra.Any(type.IsInstanceOfType);

    private static T? Find<T>(Exception? e)
        where T : Exception
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is T found)
            {
                return found;
            }
        }

        return null;
    }

    private void Register(ContainerBuilder builder, DiBinder binder)
    {
        builder.RegisterInstance(this).AsSelf().ExternallyOwned();
        foreach (var binding in binder.Bindings)
        {
            var services = binding.Services.Select(s => (Service)new TypedService(s)).Append(new KeyedService(binding, typeof(object))).ToArray();
            if (binding.Instance is { } instance)
            {
                builder.RegisterInstance(instance).As(services).ExternallyOwned();
            }
            else if (binding.Factory is { } factory)
            {
                builder.Register(_ => factory(this)).As(services).SingleInstance().ExternallyOwned()
                    .OnActivated(e => _created.Add(e.Instance)).ConfigurePipeline(TrackMissingBindings);
            }
            else
            {
                builder.RegisterType(binding.Implementation).As(services).SingleInstance().ExternallyOwned()
                    .OnActivated(e => _created.Add(e.Instance)).ConfigurePipeline(TrackMissingBindings);
            }
        }
    }

    private void CreateInstances(DiBinder binder)
    {
        foreach (var binding in _bindings)
        {
            binding.Resolved = Translate(() => _scope.ResolveKeyed(binding, typeof(object)), binding.Implementation, requester: null);
        }

        // Each object once, even when it is bound twice or also queued. A factory's result is taken as it is: a
        // template instance, for one, was injected while it was instantiated.
        var injected = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var target in _bindings.Where(b => b.Factory == null).Select(b => b.Resolved!).Concat(binder.InjectQueue))
        {
            if (injected.Add(target))
            {
                Inject(target);
            }
        }
    }

    // Turns Autofac's "cannot resolve parameter" into the missing type and the chain of classes that needed it.
    private static void TrackMissingBindings(IResolvePipelineBuilder pipeline) =>
        pipeline.Use(PipelinePhase.Activation, (context, next) =>
        {
            try
            {
                next(context);
            }
            catch (DependencyResolutionException e) when (Find<MissingBindingException>(e) == null && FindMissingParameter(context) is { } missing)
            {
                var chain = context.Operation.InProgressRequests
                    .Select(r => r.Registration.Activator.LimitType)
                    .Reverse()
                    .ToList();
                throw new MissingBindingException(missing, chain, e);
            }
        });

    private static Type? FindMissingParameter(ResolveRequestContext context)
    {
        if (context.Registration.Activator is not ReflectionActivator)
        {
            return null;
        }

        Type? firstMissing = null;
        var constructors = context.Registration.Activator.LimitType.GetConstructors().OrderByDescending(c => c.GetParameters().Length);
        foreach (var constructor in constructors)
        {
            var missing = constructor.GetParameters()
                .Where(p => !p.HasDefaultValue && !context.ComponentRegistry.IsRegistered(new TypedService(p.ParameterType)))
                .Select(p => p.ParameterType)
                .FirstOrDefault();
            if (missing == null)
            {
                return null;
            }

            firstMissing ??= missing;
        }

        return firstMissing;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
