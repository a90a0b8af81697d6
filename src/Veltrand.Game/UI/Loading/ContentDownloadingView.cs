using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Loading;

/// <summary>
/// The download state's screen: once per opening it shows the pending congratulations, may ask for a rating, checks
/// the disk, starts the content download and follows it every 0.2 s on its bar and text. It offers no buttons: the
/// state moves on from the manager's events. Closing the view cancels whatever is still running. Main thread.
/// </summary>
public sealed class ContentDownloadingView : BehaviourView
{
    /// <summary>The progress text's format: downloaded and total megabytes.</summary>
    public const string DownloadStateKey = "##download_state";

    private static readonly TimeSpan PollInterval = Durations.FromSeconds(0.2);

    [SerializeField]
    private Image? _fill = null;

    [SerializeField]
    private Image? _back = null;

    [SerializeField]
    private TextElement? _progressText = null;

    [SerializeField]
    private RectTransform? _barHolder = null;

    private readonly CancellationTokenSource _destroyed = new();
    private ContentDownloadingManager? _downloads;
    private UIViewManager? _views;
    private DiskCheckerService? _disk;
    private MetaPlayer? _player;
    private Func<Task> _congratulations = static () => Task.CompletedTask;
    private Action _restorePurchases = static () => { };

    /// <summary>The sequence of this opening; null before the view starts.</summary>
    public Task? Sequence { get; private set; }

    /// <summary>The fraction the bar shows now.</summary>
    public float Shown => _fill?.FillAmount ?? 0f;

    /// <summary>The holder of the bar, for layouts that move or hide it.</summary>
    public RectTransform? BarHolder => _barHolder;

    [Inject]
    public void Inject(ContentDownloadingManager downloads, UIViewManager views, PopupManager popups, DiskCheckerService disk, MetaPlayer player, KyIapManager store) =>
        Use(downloads, views, disk, player, popups.ShowCongratulations, () => store.RestorePurchases(static _ => { }));

    /// <summary>The services the sequence uses; the congratulations and the restore are calls, so a test can stand in for them.</summary>
    internal void Use(ContentDownloadingManager downloads, UIViewManager views, DiskCheckerService disk, MetaPlayer player, Func<Task> congratulations, Action restorePurchases)
    {
        _downloads = downloads;
        _views = views;
        _disk = disk;
        _player = player;
        _congratulations = congratulations;
        _restorePurchases = restorePurchases;
    }

    public void UpdateProgressBar(float fraction) => ProgressBarImages.Show(_fill, _back, fraction);

    public void UpdateProgressText(long allCount, long currentCount)
    {
        if (_progressText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_progressText, DownloadStateKey, Utils.ToSize(currentCount, SizeUnits.MB), Utils.ToSize(Math.Max(allCount, currentCount), SizeUnits.MB));
        }
    }

    protected override void Awake() => UpdateProgressBar(0f);

    protected override void Start()
    {
        if (_downloads != null && _disk != null && _player != null)
        {
            Sequence = RunAsync(_downloads, _disk, _player, _destroyed.Token);
        }
        else
        {
            Log.Error("[dwnldview] the download screen has no download manager: nothing to follow");
        }
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        _destroyed.Dispose();
    }

    private async Task RunAsync(ContentDownloadingManager downloads, DiskCheckerService disk, MetaPlayer player, CancellationToken cancellation)
    {
        try
        {
            UpdateProgressBar(0f);
            await _congratulations();
            cancellation.ThrowIfCancellationRequested();
            if (!player.RateUsClicked && !player.RateUsDismissed && !player.RateUsShowedInSession)
            {
                if (ViewConfigStore.Instance?.RateUsPopup.Asset is { } rateUs)
                {
                    _views?.Show(rateUs);
                }

                player.RateUsShowedInSession = true;
            }

            await downloads.PrepareLoadContentAsync(cancellation);
            var needed = 2 * downloads.BytesToDownload;
            if (!disk.IsEnoughFreeSpace(needed))
            {
                var format = (UiStrings.Instance ?? new UiStrings()).NotEnoughDiskSpace;
                var size = Utils.ToSize(needed, SizeUnits.MB);
                Log.Error("[dwnldview] " + LocalizationManager.Instance.GetLocalizedString(format, size));
                _views?.ShowWarningBox(format, canClose: false, messageArg: size).Forget();
                return;
            }

            FunnelState.Game.SendFunnelEvent(3, 2);
            var load = downloads.LoadContentAsync(cancellation);
            while (!downloads.ProgressStatus.IsCompleted())
            {
                var progress = downloads.Progress;
                var downloaded = downloads.DownloadedBytes;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[dwnldview] {0}, {1}", progress, downloaded));
                UpdateProgressBar(Math.Min(progress, 1f));
                UpdateProgressText(downloads.BytesToDownload, downloaded);
                await MainThread.DelayUnscaled(PollInterval, cancellation);
            }

            FunnelState.Game.SendFunnelEvent(3, 3);
            _restorePurchases();
            Log.Info($"[dwnldview] Download finished. status={downloads.ProgressStatus}");

            // A failed download was announced on the bus already; the state reacts to it.
            await load.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error("[dwnldview] " + e.Message);
        }
    }
}
