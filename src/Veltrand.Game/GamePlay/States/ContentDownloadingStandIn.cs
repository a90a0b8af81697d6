using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay.States;

/// <summary>
/// What the download screen does with the download until that screen exists: prepare, check the disk, start the
/// download and follow it every 0.2 s in the log. A failure is logged; the state reacts to the manager's events.
/// Main thread.
/// </summary>
public sealed class ContentDownloadingStandIn(ContentDownloadingManager manager, DiskCheckerService disk, KyIapManager? store)
{
    private static readonly TimeSpan PollInterval = Durations.FromSeconds(0.2);

    /// <summary>The wait between two looks at the progress; tests put their own clock here.</summary>
    internal Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = static (d, ct) => MainThread.DelayUnscaled(d, ct);

    public async Task RunAsync(CancellationToken cancellation)
    {
        try
        {
            await manager.PrepareLoadContentAsync(cancellation);
            var needed = 2 * manager.BytesToDownload;
            if (!disk.IsEnoughFreeSpace(needed))
            {
                var text = (UiStrings.Instance ?? new UiStrings()).NotEnoughDiskSpace;
                Log.Error("[dwnldview] " + string.Format(CultureInfo.InvariantCulture, LocalizationManager.Instance.GetLocalizedString(text), Megabytes(needed)));
                return;
            }

            FunnelState.Game.SendFunnelEvent(3, 2);
            var load = manager.LoadContentAsync(cancellation);
            while (!manager.ProgressStatus.IsCompleted())
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[dwnldview] {0}, {1}", manager.Progress, manager.DownloadedBytes));
                await Delay(PollInterval, cancellation);
            }

            FunnelState.Game.SendFunnelEvent(3, 3);
            store?.RestorePurchases(static _ => { });
            Log.Info($"[dwnldview] Download finished. status={manager.ProgressStatus}");

            // Its failure was announced on the bus already.
            await load.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("[dwnldview] " + e.Message);
        }
    }

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture);
}
