using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;

namespace Veltrand.Ecs;

/// <summary>
/// Owns the game's one simulation world, "Default World": a race world with every system of the frame table,
/// whose race container is a child of the game container. <see cref="Restart"/> replaces it (the old race's cars,
/// blobs, tags and service locator go with it) and makes the new one the <see cref="DefaultWorld"/>; the world
/// runs once per frame of the frame loop when one is given, else when its owner calls <see cref="Frame"/>.
/// Main thread only.
/// </summary>
public sealed class SimulationWorldService : IDisposable
{
    public const string WorldName = "Default World";

    private readonly DiContainer _container;
    private readonly RaceWorldOptions _options;
    private readonly FrameLoop? _loop;
    private IDisposable? _loopRegistration;
    private RaceWorld? _current;
    private bool _disposed;

    /// <param name="container">The game container, the parent of every race container.</param>
    /// <param name="options">What the worlds stream and how (content, work, input, seed); the name and the parent are set here.</param>
    /// <param name="loop">The frame loop the world joins; null when the owner frames it.</param>
    public SimulationWorldService(DiContainer container, RaceWorldOptions? options = null, FrameLoop? loop = null)
    {
        _container = container;
        _options = options ?? new RaceWorldOptions();
        _loop = loop;
    }

    /// <summary>The running world; null before the first one is made and after disposal.</summary>
    public RaceWorld? Current => _current;

    public World? World => _current?.World;

    /// <summary>The running world, made now when there is none.</summary>
    public RaceWorld EnsureWorld() => _current ?? Restart();

    /// <summary>
    /// Disposes the running world and makes a fresh "Default World" with every system, the default of this
    /// thread, joined to the frame loop (once). Costs a world's creation.
    /// </summary>
    public RaceWorld Restart()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DisposeWorld();
        _current = RaceWorldBuilder.Build(_options with { Name = WorldName, Parent = _container });
        _current.MakeDefault();
        if (_loop != null)
        {
            _loopRegistration ??= _loop.Register(FramePhase.Update, () => Frame(_loop.Time.DeltaTime));
        }

        return _current;
    }

    /// <summary>One frame of the running world, if any.</summary>
    public void Frame(double seconds) => _current?.Frame(seconds);

    public void Dispose()
    {
        _disposed = true;
        _loopRegistration?.Dispose();
        _loopRegistration = null;
        DisposeWorld();
    }

    private void DisposeWorld()
    {
        var old = _current;
        _current = null;
        old?.Dispose();
    }
}
