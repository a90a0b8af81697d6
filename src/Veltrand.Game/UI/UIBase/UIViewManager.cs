using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Opens, closes and awaits every view, each one frame after the request, as a child of its own object: keeps the
/// open views in opening order, replaces the current screen when a screen opens, localizes new views, holds a pause
/// token while a modal view is open, registers a view's tutorial targets, and announces openings and closings on the
/// event bus. Each view root is a canvas of its own, sorted by its kind's sorting order, then by opening order.
/// Owns the interface's input actions: Back routes through <see cref="BackButtonController"/>, Navigate moves the
/// selection inside the top view, Submit presses it. Main thread only.
/// </summary>
public sealed partial class UIViewManager : Component, ISystemErrorBox
{
    private readonly List<UIViewManagerAgent> _widgets = [];

    [SerializeField]
    private SceneTemplate? _initialScreen = null;

    [SerializeField]
    private SceneTemplate? _errorBox = null;

    [SerializeField]
    private CanvasGroup? _fader = null;

    [SerializeField]
    private GraphicRaycaster? _hitTester = null;

    private IPrefabInstanceFactory _factory = null!;
    private GamePauseService _pause = null!;
    private IGameEventSender _events = null!;
    private IdentifiableService _identifiableService = null!;

    private readonly List<Func<UIViewConfig?>> _refused = [];

    /// <summary>Raised with the record of every view that closed, inside its closing steps.</summary>
    public event Action<UIViewManagerAgent>? OnClosed;

    /// <summary>The configurations of all open views, in opening order.</summary>
    public IEnumerable<UIViewConfig> Widgets => _widgets.Select(w => w.Config);

    [Inject]
    public void Inject(IPrefabInstanceFactory factory, GamePauseService pause, IGameEventSender events, IdentifiableService identifiables)
    {
        _factory = factory;
        _pause = pause;
        _events = events;
        _identifiableService = identifiables;
    }

    public void Show(UIViewConfig config)
    {
        Log.Info("[ui] Show " + config.Name);
        ShowAsync(config).Forget();
    }

    public void Show<T>(UIViewConfig config, Action<T>? init, Action<T>? close = null)
        where T : class
    {
        Log.Info("[ui] Show " + config.Name);
        ShowAsync(config, init, close).Forget();
    }

    public Task<BehaviourView?> ShowAsync(UIViewConfig config) => ShowAsync<Component>(config, null, null);

    public async Task<BehaviourView?> ShowAsync<T>(UIViewConfig config, Action<T>? init, Action<T>? close)
        where T : class
    {
        await MainThread.NextFrame();
        return IsDestroyed ? null : ShowInternal(config, init, close)?.ViewBeh;
    }

    /// <summary>Closes the open view of <paramref name="config"/>: its pause token goes now, its object at the end of the frame.</summary>
    public void Hide(UIViewConfig config)
    {
        Log.Info("[ui] Hide " + config.Name);
        var record = Find(config);
        if (record == null)
        {
            Log.Warning("[ui] Cannot find widget " + config.Name);
            return;
        }

        if (config.Modal)
        {
            ReleaseToken(record);
        }

        record.SceneObject.Destroy();
    }

    /// <summary>Releases the pause of an open modal view without closing it.</summary>
    public void FreeModalFor(UIViewConfig config)
    {
        var record = Find(config);
        if (record == null)
        {
            Log.Warning("[ui] Cannot find widget " + config.Name);
            return;
        }

        if (config.Modal)
        {
            ReleaseToken(record);
        }
    }

    /// <summary>Completes when the view of <paramref name="config"/> has closed; two frames after the call when none is open.</summary>
    public async Task WaitClosed(UIViewConfig config, CancellationToken cancellation = default)
    {
        await MainThread.Frames(2, cancellation);
        if (GetView(config) == null && Find(config) == null)
        {
            return;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handler(UIViewManagerAgent agent)
        {
            if (agent.Config == config)
            {
                done.TrySetResult();
            }
        }

        OnClosed += Handler;
        var registration = cancellation.Register(() => done.TrySetCanceled(cancellation));
        try
        {
            await done.Task;
        }
        finally
        {
            OnClosed -= Handler;
            registration.Dispose();
        }
    }

    public BehaviourView? GetView(UIViewConfig config) => Find(config)?.ViewBeh;

    public T? GetView<T>(UIViewConfig config)
        where T : class => GetView(config) as T;

    /// <summary>The configuration of the first open screen, in opening order.</summary>
    public UIViewConfig? GetCurrentScreen()
    {
        foreach (var w in _widgets)
        {
            if (w.Config.UIViewType == UIViewType.Screen)
            {
                return w.Config;
            }
        }

        return null;
    }

    public void ShowInitialScreen()
    {
        var config = new RuntimeViewConfig("InitialScreen", UIViewType.Screen, _initialScreen?.Name ?? string.Empty, initial: true);
        Show(config);
    }

    /// <summary>Opens the loading screen with a bar that fills over <paramref name="duration"/> seconds.</summary>
    public void ShowLoadingScreen(float duration)
    {
        if (ViewConfigStore.Instance?.LoadingScreen.Asset is not { } config)
        {
            Log.Error("[ui] No loading screen configuration");
            return;
        }

        Show<Loading.LoadingScreenView>(config, v => v.SetLoadingTime(duration));
    }

    public Task ShowWarningBox(string message, string? title = null, bool canClose = true, string? buttonText = null, object? messageArg = null)
    {
        var store = ViewConfigStore.Instance;
        var config = store?.WarningPopup.Asset;
        if (config == null)
        {
            Log.Error("[ui] No warning popup configuration");
            return Task.CompletedTask;
        }

        Show<Popups.WarningView>(config, v => v.SetWarningInfo(message, title, canClose, buttonText, messageArg));
        return WaitClosed(config);
    }

    public async Task ShowSystemErrorBox(string message, string title, bool showOk)
    {
        var config = new RuntimeViewConfig("SystemErrorBox", UIViewType.Popup, _errorBox?.Name ?? string.Empty);
        var closed = false;
        Show<SystemErrorBox>(
            config,
            box =>
            {
                box.Title = title;
                box.Message = message;
                box.ShowOk = showOk;
            },
            _ => closed = true);
        while (!closed && !IsDestroyed)
        {
            await MainThread.NextFrame();
        }
    }

    /// <summary>Shows or hides the whole interface and its hit-testing.</summary>
    public void SetUiVisibility(bool visible)
    {
        if (_fader != null)
        {
            _fader.Alpha = visible ? 1f : 0f;
            _fader.BlocksRaycasts = visible;
            _fader.Interactable = visible;
        }

        if (_hitTester != null)
        {
            _hitTester.Enabled = visible;
        }

        foreach (var w in _widgets)
        {
            w.ViewBeh?.SetInteraction(visible);
        }
    }

    /// <summary>The closing steps of a view whose root was disabled (destroyed or deactivated).</summary>
    internal void HandleWidgetDisabled(UIViewManagerAgent record)
    {
        try
        {
            record.CloseAction?.Invoke(record);
        }
        catch (Exception e)
        {
            Log.Exception($"[ui] Close callback of {record.Config.Name} failed: {e.Message}", e);
        }

        // A modal view closed other than by Hide must not leave the game paused.
        ReleaseToken(record);
        Unregister(record);
        _widgets.Remove(record);
        OnClosed?.Invoke(record);
        _events.SendEvent<UIViewDeactivatedGameEvent>(e => e.Config = record.Config, this);
    }

    private UIViewManagerAgent? Find(UIViewConfig config)
    {
        foreach (var w in _widgets)
        {
            if (ReferenceEquals(w.Config, config))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Views this run never opens (a run without the race HUD): their openings are logged and do nothing.</summary>
    public void Refuse(UIViewConfig config) => _refused.Add(() => config);

    /// <summary>As <see cref="Refuse(UIViewConfig)"/>, for a configuration looked up at each opening (the design data may not be loaded yet).</summary>
    public void Refuse(Func<UIViewConfig?> config) => _refused.Add(config);

    private UIViewManagerAgent? ShowInternal<T>(UIViewConfig config, Action<T>? init, Action<T>? close)
        where T : class
    {
        Log.Info("[ui] ShowInternal " + config.Name);
        if (IsRefused(config))
        {
            Log.Info("[ui] Not opened in this run: " + config.Name);
            return null;
        }

        var open = Find(config);
        if (open != null)
        {
            if (FindInit<T>(open.SceneObject) is { } component)
            {
                init?.Invoke(component);
            }
            else
            {
                Log.Error($"Cannot find init component {typeof(T).Name} in prefab '{config.ViewAsset}'");
            }

            return open;
        }

        if (config.UIViewType == UIViewType.Screen)
        {
            foreach (var w in _widgets.ToArray())
            {
                if (!config.SharesWith(w.Config))
                {
                    Hide(w.Config);
                }
            }
        }

        SceneObject root;
        try
        {
            root = _factory.Instantiate<RectTransform>(SceneObject.Manager.Library.Template(config.ViewAsset), SceneObject).SceneObject;
        }
        catch (Exception e) when (e is SceneFileException or InvalidOperationException)
        {
            Log.Error($"[ui] Cannot open {config.Name}: {e.Message}");
            return null;
        }

        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = config.SortingOrder;
        var record = root.AddComponent<UIViewManagerAgent>();
        record.Attach(this, config);
        if (close != null)
        {
            // Found now: by the time the closing steps run, the root's components are already destroyed.
            var closeComponent = root.GetComponent<T>();
            record.CloseAction = r =>
            {
                if ((closeComponent ?? r.GetComponent<T>()) is { } component)
                {
                    close(component);
                }
                else
                {
                    Log.Error($"Close component not found: {typeof(T).Name}, widget: {config.Name}");
                }
            };
        }

        _widgets.Add(record);
        LocalizationUtils.Localize(root);
        if (FindInit<T>(root) is not { } initComponent)
        {
            Log.Error($"Cannot find init component {typeof(T).Name} in prefab '{config.ViewAsset}'");
            return record;
        }

        init?.Invoke(initComponent);
        if (config.Modal)
        {
            ReleaseToken(record);
            record.PauseToken = _pause.Pause();
        }

        _events.SendEvent<UIViewActivatedGameEvent>(e => e.Config = config, this);
        if (config.SharedWidgets != null)
        {
            foreach (var shared in config.SharedWidgets)
            {
                if (shared.Asset is { } sharedConfig)
                {
                    Show(sharedConfig);
                }
            }
        }

        Register(record);
        return record;
    }

    private bool IsRefused(UIViewConfig config)
    {
        foreach (var refused in _refused)
        {
            if (ReferenceEquals(refused(), config))
            {
                return true;
            }
        }

        return false;
    }

    private static T? FindInit<T>(SceneObject root)
        where T : class => root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true);

    private static void ReleaseToken(UIViewManagerAgent record)
    {
        record.PauseToken?.Dispose();
        record.PauseToken = null;
    }

    private void Register(UIViewManagerAgent record)
    {
        record.Targets.Clear();
        record.SceneObject.GetComponentsInChildren(record.Targets);
        foreach (var identifiable in record.Targets)
        {
            _identifiableService.Add(identifiable);
        }
    }

    // The targets registered at opening: at destruction the view's components no longer show up in look-ups.
    private void Unregister(UIViewManagerAgent record)
    {
        foreach (var identifiable in record.Targets)
        {
            _identifiableService.Remove(identifiable);
        }

        record.Targets.Clear();
    }
}
