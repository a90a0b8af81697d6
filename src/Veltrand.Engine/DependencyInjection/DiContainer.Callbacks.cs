using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;

namespace Veltrand.Engine.DependencyInjection;

public sealed partial class DiContainer
{
    /// <summary>
    /// Where the container's callbacks sit in a frame phase: before the scene components (order 0), so that
    /// components see what the services did this frame.
    /// </summary>
    public const int FrameOrder = -100;

    /// <summary>
    /// Runs this container's (and its children's) ticks in the loop: <see cref="Tick"/> in the update phase,
    /// <see cref="LateTick"/> in the late update and <see cref="FixedTick"/> in every fixed step, each at
    /// <see cref="FrameOrder"/>. Disposing the result detaches them; disposing the container does too.
    /// </summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ThrowIfDisposed();
        var attachment = new LoopAttachment(
            [
                loop.Register(FramePhase.FixedUpdate, FixedTick, FrameOrder),
                loop.Register(FramePhase.Update, Tick, FrameOrder),
                loop.Register(FramePhase.LateUpdate, LateTick, FrameOrder),
            ]);
        _loopAttachments.Add(attachment);
        return attachment;
    }

    /// <summary>Calls every <see cref="ITickable"/> of this container in execution order, then ticks the children.</summary>
    public void Tick() => Run(static c => c.Tickables, static t => t.Tick(), "Tick");

    /// <summary>Calls every <see cref="ILateTickable"/> in execution order, then late-ticks the children.</summary>
    public void LateTick() => Run(static c => c.LateTickables, static t => t.LateTick(), "LateTick");

    /// <summary>Calls every <see cref="IFixedTickable"/> in execution order, then fixed-ticks the children.</summary>
    public void FixedTick() => Run(static c => c.FixedTickables, static t => t.FixedTick(), "FixedTick");

    // The callbacks are static lambdas, cached by the compiler: a frame's ticks allocate nothing.
    private void Run<T>(Func<Callbacks, T[]> select, Action<T> call, string name)
        where T : class
    {
        var items = select(_callbacks);
        for (var i = 0; i < items.Length && !_disposed; i++)
        {
            try
            {
                call(items[i]);
            }
            catch (Exception e)
            {
                LogFailure(name, items[i], e);
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.Run(select, call, name);
            if (i < _children.Count && _children[i] != child)
            {
                // The child went away during its tick (its scene unloaded): the next one moved into its place.
                i--;
            }
        }
    }

    private static void LogFailure(string callback, object target, Exception e) =>
        Log.Exception($"[di] {callback} of {target.GetType().Name} failed: {e.Message}", e);

    // A failing initialisation fails the build: a service that did not start must not be ticked as if it had.
    private void RunInitialize()
    {
        foreach (var initializable in _callbacks.Initializables)
        {
            initializable.Initialize();
        }
    }

    private void DisposeServices()
    {
        var disposables = _callbacks.Disposables;
        for (var i = disposables.Length - 1; i >= 0; i--)
        {
            try
            {
                disposables[i].Dispose();
            }
            catch (Exception e)
            {
                LogFailure("Dispose", disposables[i], e);
            }
        }
    }

    // A build that failed: what it made goes again, newest first.
    private void DisposeCreated()
    {
        for (var i = _created.Count - 1; i >= 0; i--)
        {
            if (_created[i] is not IDisposable disposable)
            {
                continue;
            }

            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                LogFailure("Dispose", disposable, e);
            }
        }

        _created.Clear();
    }

    /// <summary>The callbacks of one container's instances, each list in execution order (ties in binding order).</summary>
    private sealed class Callbacks
    {
        public static readonly Callbacks Empty = new([], [], [], [], []);

        private Callbacks(IInitializable[] initializables, ITickable[] tickables, ILateTickable[] lateTickables, IFixedTickable[] fixedTickables, IDisposable[] disposables)
        {
            Initializables = initializables;
            Tickables = tickables;
            LateTickables = lateTickables;
            FixedTickables = fixedTickables;
            Disposables = disposables;
        }

        public IInitializable[] Initializables { get; }

        public ITickable[] Tickables { get; }

        public ILateTickable[] LateTickables { get; }

        public IFixedTickable[] FixedTickables { get; }

        /// <summary>Owned disposables in execution order; disposal walks them backwards.</summary>
        public IDisposable[] Disposables { get; }

        public static Callbacks Collect(IReadOnlyList<Binding> bindings, IReadOnlyDictionary<Type, int> orders)
        {
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            var ordered = new List<(object Instance, bool External)>();
            foreach (var binding in bindings
                .Select(b => (Binding: b, Order: orders.GetValueOrDefault(b.Resolved!.GetType())))
                .OrderBy(x => x.Order)
                .ThenBy(x => x.Binding.Index)
                .Select(x => x.Binding))
            {
                if (seen.Add(binding.Resolved!))
                {
                    ordered.Add((binding.Resolved!, binding.IsExternal));
                }
            }

            return new Callbacks(
                [.. ordered.Select(x => x.Instance).OfType<IInitializable>()],
                [.. ordered.Select(x => x.Instance).OfType<ITickable>()],
                [.. ordered.Select(x => x.Instance).OfType<ILateTickable>()],
                [.. ordered.Select(x => x.Instance).OfType<IFixedTickable>()],
                [.. ordered.Where(x => !x.External).Select(x => x.Instance).OfType<IDisposable>()]);
        }
    }

    private sealed class LoopAttachment(IDisposable[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }
}
