using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Tasks;

namespace Veltrand.CoreGamePlay;

/// <summary>
/// Progress driven by elapsed engine time, doubling as a watchdog: unless its caller cancels in time, after the
/// error time it reports a disconnect, optionally panics, and fails. Started once. Main thread only.
/// </summary>
public sealed class TimeBasedProgress : IProgressProvider
{
    private readonly PanicService _panicService;
    private readonly CheckInetAccessService _checkInetAccessService;
    private readonly TimeSpan _maxDuration;
    private readonly string _progressText;
    private readonly TimeSpan _errorTime;
    private readonly bool _critical;
    private TimeSpan _startTime;
    private bool _started;
    private bool _error;

    public TimeBasedProgress(
        PanicService panicService,
        CheckInetAccessService checkInetAccessService,
        TimeSpan maxDuration,
        string progressText,
        long bytesToDownload = 0,
        TimeSpan errorTime = default,
        bool critical = false)
    {
        _panicService = panicService;
        _checkInetAccessService = checkInetAccessService;
        _maxDuration = maxDuration;
        _progressText = progressText;
        BytesToDownload = bytesToDownload;
        _errorTime = errorTime;
        _critical = critical;
    }

    public long BytesToDownload { get; }

    public long DownloadedBytes => (long)(Progress * BytesToDownload);

    public float Progress
    {
        get
        {
            if (!_started)
            {
                return 0f;
            }

            var p = (float)((Now - _startTime).TotalSeconds / _maxDuration.TotalSeconds);
            return float.IsNaN(p) || p > 1f ? 1f : p < 0f ? 0f : p;
        }
    }

    public AsyncOperationStatus ProgressStatus =>
        !_started ? AsyncOperationStatus.Idle
        : _error ? AsyncOperationStatus.Fail
        : Progress < 1f ? AsyncOperationStatus.InProgress
        : AsyncOperationStatus.Success;

    public string? ProgressText => _started && !_error && Progress < 1f ? _progressText : null;

    private static TimeSpan Now => MainThread.Scheduler.Clock.Time;

    /// <summary>
    /// Without an error time: completes once the maximum duration has passed. With one: waits it (scaled time);
    /// unless <paramref name="ct"/> is cancelled first, reports a disconnect, panics when critical, and fails with
    /// <see cref="AsyncOperationFailedException"/> ("Network error").
    /// </summary>
    public async Task StartAsync(CancellationToken ct)
    {
        _startTime = Now;
        _started = true;
        if (_errorTime == TimeSpan.Zero)
        {
            while (!ProgressStatus.IsCompleted())
            {
                await MainThread.NextFrame(ct);
            }

            return;
        }

        await MainThread.Delay(_errorTime, ct);
        _error = true;
        _checkInetAccessService.DisconnectDetected();
        if (_critical)
        {
            var text = (UiStrings.Instance ?? new UiStrings()).ConnectionError;
            _panicService.OnPanic(LocalizationManager.Instance.GetLocalizedString(text));
        }

        throw new AsyncOperationFailedException(AsyncOperationError.ConnectionError, "Network error", _critical);
    }
}
