using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Core.Services;

/// <summary>
/// The start-up runner of one container. Once initialised it holds a readiness token, waits a frame and for its
/// parent runner, pre-initialises every service, then starts the services in ascending <c>InitOrder</c> groups,
/// the members of a group together. A failure is logged, sent as <see cref="InitializationErrorGameEvent"/>, and
/// keeps the token: the game never becomes ready and later groups never start. Main thread only.
/// </summary>
public sealed class AsyncInitializer : IInitializable, IProgressProvider
{
    private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IReadOnlyList<IAsyncInitializable>? _inits;
    private readonly ReadinessService _readinessService;
    private readonly AsyncInitializer? _parent;
    private readonly IGameEventSender _eventSender;
    private int _initedCount;
    private int _preInitedCount;
    private int _groupCount;
    private int _initGroup;
    private IReadOnlyList<IAsyncInitializable>? _currentGroup;

    /// <summary>The runner of a root container.</summary>
    public AsyncInitializer(ReadinessService readinessService, IEnumerable<IAsyncInitializable> services, IGameEventSender eventSender)
        : this(readinessService, null, services, eventSender)
    {
    }

    private AsyncInitializer(ReadinessService readinessService, AsyncInitializer? parent, IEnumerable<IAsyncInitializable>? services, IGameEventSender eventSender)
    {
        _readinessService = readinessService;
        _parent = parent;
        _eventSender = eventSender;
        var list = services?.ToList();
        _inits = list is { Count: > 0 } ? list : null;
    }

    /// <summary>Completes when every group has succeeded; never on failure.</summary>
    public Task CompleteTask => _tcs.Task;

    public AsyncOperationStatus ProgressStatus { get; private set; }

    public float Progress
    {
        get
        {
            if (_inits == null)
            {
                return 1f;
            }

            var count = _inits.Count;
            if (_preInitedCount < count)
            {
                return 0.1f * _preInitedCount / count;
            }

            if (_initedCount == count)
            {
                return 1f;
            }

            return 0.1f + (0.9f * (_initGroup + CurrentGroupProgress()) / _groupCount);
        }
    }

    public string ProgressText => "Initializing";

    /// <summary>
    /// The runner of a child container (a track scene's): it starts nothing before <paramref name="parent"/> has
    /// completed. Give it only the child's own services, not the parent's.
    /// </summary>
    public static AsyncInitializer WithParent(ReadinessService readinessService, AsyncInitializer parent, IEnumerable<IAsyncInitializable> services, IGameEventSender eventSender) =>
        new(readinessService, parent, services, eventSender);

    /// <summary>Starts the sequence without waiting for it. A runner without services completes once its parent has (at once without one).</summary>
    public void Initialize()
    {
        if (_inits == null)
        {
            CompleteEmptyAsync().Forget();
            return;
        }

        RunAsync(_inits).Forget();
    }

    private async Task CompleteEmptyAsync()
    {
        if (_parent != null)
        {
            await _parent.CompleteTask;
        }

        ProgressStatus = AsyncOperationStatus.Success;
        _tcs.TrySetResult();
    }

    private async Task RunAsync(IReadOnlyList<IAsyncInitializable> inits)
    {
        try
        {
            ProgressStatus = AsyncOperationStatus.Initializing;
            _readinessService.AddToken(this);
            await MainThread.NextFrame();
            if (_parent != null)
            {
                await _parent.CompleteTask;
            }

            _preInitedCount = 0;
            _initGroup = 0;
            var groups = inits.GroupBy(s => s.InitOrder).OrderBy(g => g.Key).Select(g => (IReadOnlyList<IAsyncInitializable>)[.. g]).ToList();
            _groupCount = groups.Count;

            await AsyncTasks.WhenAll(inits.Select(PreInitializeAsync).ToList());
            ProgressStatus = AsyncOperationStatus.InProgress;
            foreach (var group in groups)
            {
                _currentGroup = group;
                await AsyncTasks.WhenAll(group.Select(InitializeMemberAsync).ToList());
                _initGroup++;
                _currentGroup = null;
            }

            ProgressStatus = AsyncOperationStatus.Success;
            _readinessService.RemoveToken(this);
            _tcs.TrySetResult();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            ProgressStatus = AsyncOperationStatus.Fail;
            _eventSender.SendEvent<InitializationErrorGameEvent>(evt => evt.Message = e.Message);
        }
    }

    private async Task PreInitializeAsync(IAsyncInitializable service)
    {
        await service.PreInitializeAsync();
        _preInitedCount++;
    }

    private async Task InitializeMemberAsync(IAsyncInitializable service)
    {
        var name = service.GetType().Name;
        var order = service.InitOrder;
        Log.Info($"[asyncinit] Initializing '{name}' service, [{order}]...");
        try
        {
            await service.InitializeAsync();
        }
        catch (Exception e)
        {
            Log.Error($"[asyncinit] Error when initializing '{name}' service, [{order}]:\n{e}");
            throw;
        }

        _initedCount++;
        Log.Info($"[asyncinit] Initialized '{name}' service, [{order}]");
    }

    private float CurrentGroupProgress()
    {
        if (_currentGroup == null)
        {
            return 1f;
        }

        var any = false;
        var min = float.MaxValue;
        foreach (var member in _currentGroup)
        {
            if (member is IProgressProvider provider)
            {
                any = true;
                min = Math.Min(min, provider.Progress);
            }
        }

        return any ? min : 0f;
    }
}
