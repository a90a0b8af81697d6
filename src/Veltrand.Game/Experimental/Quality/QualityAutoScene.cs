using System.Globalization;
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.Experimental.Quality;

/// <summary>
/// "--scene quality-auto": the lobby's and the garage's part of the one-time graphics choice. When the scene
/// starts (the lobby screen), a pending choice raises the frame-rate cap to 120 and starts the median recording;
/// otherwise the cap is 30. At frame <see cref="PressFrame"/> a scripted press of the garage's start button makes
/// the choice from the median, applies and stores the preset, and ends the pending choice for good, so the next
/// run chooses nothing. A text says which.
/// </summary>
public sealed class QualityAutoScene : Component
{
    public const int MeasuringFrameRate = 120;
    public const int CappedFrameRate = 30;

    private readonly GameEventBroker _events = new();
    private FpsCounter? _counter;
    private TextElement? _status;
    private ISubscription? _subscription;
    private Ecs.Roads.SingletonPreload? _preload;
    private int _frames;
    private bool _pressed;

    /// <summary>The frame of the scripted start press in the garage.</summary>
    [SerializeField]
    public int PressFrame { get; set; } = 180;

    /// <summary>What the choice reported, once made: the median and the level.</summary>
    public (float MedianFps, string Quality)? Report { get; private set; }

    // The thresholds are a design-data singleton.
    protected override void Awake() => _preload = new Ecs.Roads.SingletonPreload();

    protected override void Start()
    {
        _status = SceneObject.CreateChild("status").AddComponent<TextElement>();
        _status.FontSize = 24;
        _status.ScreenPosition = new Vector2(0.02f, 0.12f);
        _status.Color = Color.White;
        _subscription = _events.Subscribe<AutoGraphicsEvent>(e => Report = (e.MedianFps, e.Quality));
        if (FpsCounterProvider.Instance is not { IsDestroyed: false } counter)
        {
            counter = SceneObject.CreateChild("fps").AddComponent<FpsCounter>();
            FpsCounterProvider.Instance = counter;
        }

        _counter = counter;
        var rendering = SceneObject.Manager.Rendering;
        if (QualityAutoAdjuster.IsAdjustmentEnabled)
        {
            rendering.TargetFrameRate = MeasuringFrameRate;
            counter.StartMedianRecording();
            _status.Text = string.Create(CultureInfo.InvariantCulture, $"Lobby: measuring at up to {MeasuringFrameRate} fps until the start press");
            Log.Info($"[quality] lobby: the graphics choice is pending, measuring at up to {MeasuringFrameRate} fps");
        }
        else
        {
            rendering.TargetFrameRate = CappedFrameRate;
            _status.Text = string.Create(CultureInfo.InvariantCulture, $"Lobby: chosen before, preset {QualityController.Instance?.CurrentIndex ?? -1}, capped at {CappedFrameRate} fps");
            Log.Info($"[quality] lobby: the graphics choice was made before, capped at {CappedFrameRate} fps");
        }
    }

    protected override void Update()
    {
        if (_pressed || ++_frames < PressFrame || !_preload!.IsDone)
        {
            return;
        }

        _pressed = true;
        if (!QualityAutoAdjuster.IsAdjustmentEnabled)
        {
            _status!.Text += "\nGarage: start pressed, nothing to choose";
            return;
        }

        // The installation's settings start from the preset in force, as the lobby's first launch leaves them.
        var settings = new ClientSettings(_events, new GameSoundService(new SoundSubSystem(SceneObject.Manager.Audio, SceneObject.Manager.Loop), _events));
        settings.Quality = QualityController.Instance?.CurrentIndex ?? 2;
        QualityAutoAdjuster.AdjustQualityBasedOnFps(_counter!, settings, _events);
        _counter!.StopRecording();
        QualityAutoAdjuster.DisableAdjustment();
        _status!.Text += Report is { } report
            ? string.Create(CultureInfo.InvariantCulture, $"\nGarage: start pressed, median {report.MedianFps:0.#} fps, preset {report.Quality}")
            : "\nGarage: start pressed";
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
