using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.ContentSystem;

/// <summary>
/// The boot scene's loader: from its start it holds a readiness token, so the game becomes ready only once it lets
/// go; meanwhile it drives the loading bar from the start-up runner's progress (0 to 70, then the upper band to
/// 100). The shader prewarm between the two bands comes with the content pipeline. Main thread.
/// </summary>
public sealed class Bootstrap : Component
{
    /// <summary>The text of a bar status, with the percentage as its one argument.</summary>
    public const string LoadStateKey = "##load_state";

    private static readonly TimeSpan PollInterval = Durations.FromSeconds(0.2);

    private FloatMinMax _activeProgressRange = new(0f, 1f);
    private ReadinessService? _readiness;
    private AsyncInitializer? _initializer;
    private LoadingStatusBroadcaster? _broadcaster;

    [Inject]
    public void Inject(ReadinessService readiness, AsyncInitializer initializer, LoadingStatusBroadcaster broadcaster)
    {
        _readiness = readiness;
        _initializer = initializer;
        _broadcaster = broadcaster;
    }

    /// <summary>Maps <paramref name="relativeFraction"/> into the active band and publishes it with its percentage.</summary>
    public void UpdateProgressBar(float relativeFraction)
    {
        var absolute = GetAbsoluteFraction(relativeFraction);
        if (_broadcaster == null)
        {
            return;
        }

        _broadcaster.Progress = absolute;
        _broadcaster.AddStatus(LocalizationManager.Instance.GetLocalizedString(LoadStateKey, (int)(absolute * 100)));
    }

    /// <summary>Min + (Max − Min) × the fraction, in single precision.</summary>
    public float GetAbsoluteFraction(float relativeFraction) => _activeProgressRange.Min + ((_activeProgressRange.Max - _activeProgressRange.Min) * relativeFraction);

    protected override void Start()
    {
        if (_readiness != null && _initializer != null)
        {
            StartAsync(_readiness, _initializer).Forget();
        }
    }

    private async Task StartAsync(ReadinessService readiness, AsyncInitializer initializer)
    {
        readiness.AddToken(this);
        await LocalizationManager.Events.InitTask;
        _activeProgressRange = new FloatMinMax(0f, 0.7f);
        while (!initializer.ProgressStatus.IsCompleted())
        {
            UpdateProgressBar(initializer.Progress);
            await MainThread.DelayUnscaled(PollInterval);
        }

        _activeProgressRange = new FloatMinMax(0.7f, 1f);
        UpdateProgressBar(0.1f);
        UpdateProgressBar(1f);
        readiness.RemoveToken(this);
        await readiness.ReadyTask;
    }
}
