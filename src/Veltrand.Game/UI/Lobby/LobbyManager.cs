using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

/// <summary>
/// The lobby scene's director: opens the first screen (the lobby, or the tournament after a tournament race), keeps
/// the garage objects of the player's cars on the turntable and sends the camera rig to the view point of the car
/// and screen. One live instance (<see cref="Instance"/>); main thread only.
/// </summary>
public sealed partial class LobbyManager : Component
{
    /// <summary>Seconds after the first lobby entry before the start graphics are chosen.</summary>
    public const float StartGraphicsDelay = 0.5f;

    /// <summary>Video memory above which the first launch starts on preset 2.</summary>
    public const int HighEndVideoMemoryMb = 7000;

    [SerializeField]
    private SceneObject? _carSpawnPoint = null;

    [SerializeField]
    private SceneObject? _lobbyCameraStartPoint = null;

    [SerializeField]
    private SceneObject? _garageCameraStartPoint = null;

    [SerializeField]
    private float _lobbyCameraFov = 20f;

    [SerializeField]
    private float _garageCameraFov = 20f;

    [SerializeField]
    private float _minYangle = 11f;

    [SerializeField]
    private float _maxYangle = 154f;

    [SerializeField]
    private CameraMovement? _cameraMovement = null;

    private readonly List<GarageCar> _spawnedCars = [];
    private IGameEventListener? _listener;
    private IGameEventSender? _sender;
    private MetaPlayer? _player;
    private UIViewManager? _viewManager;
    private RacesManager? _races;
    private TournamentManager? _tournaments;
    private GarageCarConstructor? _constructor;
    private ClientSettings? _clientSettings;
    private Subscriptions _subscriptions;
    private float _startGraphicsIn = -1f;

    /// <summary>The live lobby's manager; null outside the lobby scene.</summary>
    public static LobbyManager? Instance { get; private set; }

    /// <summary>Set when the scene starts; the lobby screen clears it once it has placed the car (that placement is instant).</summary>
    public bool JustLoaded { get; set; }

    /// <summary>True once the tournament screen opened, false again once the lobby screen did (the garage's Back reads it).</summary>
    public bool FromTournament { get; private set; }

    /// <summary>No race has been left yet in this run of the application.</summary>
    public bool IsFirstRaceSinceAppStart => _races?.PreviousRace == null;

    public CameraMovement? CameraMovement => _cameraMovement;

    /// <summary>The garage objects built so far, in order.</summary>
    public IReadOnlyList<GarageCar> SpawnedCars => _spawnedCars;

    [Inject]
    public void Inject(
        IGameEventListener listener,
        IGameEventSender sender,
        MetaPlayer player,
        RacesManager races,
        TournamentManager tournaments,
        GarageCarConstructor constructor,
        ClientSettings clientSettings)
    {
        _listener = listener;
        _sender = sender;
        _player = player;
        _races = races;
        _tournaments = tournaments;
        _constructor = constructor;
        _clientSettings = clientSettings;
    }

    /// <summary>True when no open view forbids turning the car.</summary>
    public bool IsGarageInteractive()
    {
        if (_viewManager == null)
        {
            return true;
        }

        foreach (var config in _viewManager.Widgets)
        {
            if (config.DisableInteractiveGarage)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Deactivates every garage car object.</summary>
    public void HideCars()
    {
        foreach (var car in _spawnedCars)
        {
            car.SceneObject.SetActive(false);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // The interface root is kept across scene loads, outside this scene.
        _viewManager = SceneObject.Manager.FindComponent<UIViewManager>();
        JustLoaded = true;
        if (_listener != null)
        {
            _subscriptions += _listener.Subscribe<UIViewActivatedGameEvent>(OnViewActivated);
            _subscriptions += _listener.Subscribe<UIViewDeactivatedGameEvent>(_ => UpdateDraggable());
        }

        var store = ViewConfigStore.Instance;
        if (_races?.PreviousRace != null)
        {
            if (_races.IsFastRace)
            {
                Show(store?.LobbyScreen.Asset);
            }
            else if (store?.TournamentScreen.Asset is { } tournamentScreen)
            {
                _viewManager?.Show<TournamentView>(tournamentScreen, v => v.Tournament = _tournaments?.ActiveTournament);
            }

            return;
        }

        _startGraphicsIn = StartGraphicsDelay;
        _sender?.SendEvent<GameStartedGameEvent>(e =>
        {
            e.PushId = string.Empty;
            e.NotificationInfo = default;
            e.RollingRetention = false;
        });
        Show(store?.LobbyScreen.Asset);
    }

    protected override void Update()
    {
        // A frame-driven wait: the delay counts the lobby's own frames.
        if (_startGraphicsIn < 0f)
        {
            return;
        }

        _startGraphicsIn -= Time.DeltaTime;
        if (_startGraphicsIn <= 0f)
        {
            _startGraphicsIn = -1f;
            SetStartGraphics(SceneObject.Manager.Rendering.Info);
        }
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        _subscriptions = default;
        foreach (var car in _spawnedCars)
        {
            car.SceneObject.Destroy();
        }

        _spawnedCars.Clear();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The first launch's graphics preset: 0 without a capable interface (Vulkan, Metal, Direct3D 11, OpenGL 3.3 or
    /// later), else 2 above
    /// <see cref="HighEndVideoMemoryMb"/> of video memory and 0 at or below it. Later launches change nothing.
    /// </summary>
    public void SetStartGraphics(IRendererInfo renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_clientSettings is not { FirstLaunch: true })
        {
            return;
        }

        _clientSettings.FirstLaunch = false;
        var capable = renderer.Interface is GraphicsInterface.Vulkan or GraphicsInterface.Metal or GraphicsInterface.Direct3D11 or GraphicsInterface.OpenGL33 or GraphicsInterface.OpenGL43;
        _clientSettings.Quality = capable && renderer.VideoMemoryMb > HighEndVideoMemoryMb ? 2 : 0;
        Log.Info($"[scene] Start graphics: {renderer.Interface}, {renderer.VideoMemoryMb} MB, quality {_clientSettings.Quality}");
    }

    private void OnViewActivated(UIViewActivatedGameEvent e)
    {
        UpdateDraggable();
        var store = ViewConfigStore.Instance;
        if (e.Config == null || store == null)
        {
            return;
        }

        if (ReferenceEquals(e.Config, store.TournamentScreen.Asset))
        {
            FromTournament = true;
        }
        else if (ReferenceEquals(e.Config, store.LobbyScreen.Asset))
        {
            FromTournament = false;
        }

        if (e.Config.ResetGarageCamera)
        {
            _cameraMovement?.ResetRotatePosition();
        }
    }

    private void UpdateDraggable()
    {
        if (_cameraMovement != null)
        {
            _cameraMovement.IsDraggable = IsGarageInteractive();
        }
    }

    private void Show(UIViewConfig? config)
    {
        if (config != null)
        {
            _viewManager?.Show(config);
        }
    }
}
