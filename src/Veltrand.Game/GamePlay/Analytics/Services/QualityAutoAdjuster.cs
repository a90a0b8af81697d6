using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Analytics.Services;

/// <summary>
/// The graphics choice made once per installation from the median frame rate of the lobby and the garage:
/// the cheapest (0), medium (2) or richest (4) preset. Pending while the device preference "isAdjustmentEnabled"
/// is absent or 1; <see cref="DisableAdjustment"/> ends it for good. State per thread that runs a game; main thread only.
/// </summary>
public static class QualityAutoAdjuster
{
    public const string AdjustmentKey = "isAdjustmentEnabled";

    [ThreadStatic]
    private static IDevicePreferences? _preferences;

    [ThreadStatic]
    private static bool? _enabled;

    /// <summary>Where the switch is kept; read again on the next use. Set by the composition root (tests: their own store).</summary>
    public static void UsePreferences(IDevicePreferences? preferences)
    {
        _preferences = preferences;
        _enabled = null;
    }

    /// <summary>Whether the choice is still to be made; read from the preference on first use.</summary>
    public static bool IsAdjustmentEnabled => _enabled ??= (_preferences?.GetInt(AdjustmentKey, 1) ?? 1) == 1;

    /// <summary>Ends the pending choice for good: stores 0.</summary>
    public static void DisableAdjustment()
    {
        _enabled = false;
        _preferences?.SetInt(AdjustmentKey, 0);
    }

    /// <summary>
    /// Makes the choice from <paramref name="fpsCounter"/>'s median (which stops its recording), applies and stores
    /// it through <see cref="ClientSettings.Quality"/> and sends <see cref="AutoGraphicsEvent"/>. Nothing once done.
    /// </summary>
    public static void AdjustQualityBasedOnFps(FpsCounter fpsCounter, ClientSettings clientSettings, IGameEventSender eventSender)
    {
        ArgumentNullException.ThrowIfNull(fpsCounter);
        ArgumentNullException.ThrowIfNull(clientSettings);
        ArgumentNullException.ThrowIfNull(eventSender);
        if (!IsAdjustmentEnabled)
        {
            return;
        }

        var medianFps = fpsCounter.StopMedianRecording();
        Log.Warning($"AdjustQualityBasedOnFps: medianFps = {medianFps.ToString(CultureInfo.InvariantCulture)}");
        var quality = Choose(medianFps, clientSettings.Quality, QualityAutoAdjustSettings.Instance ?? DataBase.GetSingleton<QualityAutoAdjustSettings>() ?? new QualityAutoAdjustSettings());
        QualityController.Instance?.EngineLevels.SetQualityLevel(quality, applyExpensiveChanges: true);
        clientSettings.Quality = quality;
        Log.Warning($"Quality level set to {quality}");
        var text = quality.ToString(CultureInfo.InvariantCulture);
        eventSender.SendEvent<AutoGraphicsEvent>(e =>
        {
            e.MedianFps = medianFps;
            e.Quality = text;
        });
    }

    /// <summary>The level for <paramref name="medianFps"/> from <paramref name="current"/>: never from 0 straight to 4.</summary>
    public static int Choose(float medianFps, int current, QualityAutoAdjustSettings thresholds)
    {
        ArgumentNullException.ThrowIfNull(thresholds);
        if (current != 0)
        {
            if (medianFps < thresholds.minQualityFpsPoint)
            {
                Log.Warning($"AdjustQualityBasedOnFps: medianFps < {thresholds.minQualityFpsPoint}: setting quality to min (0)");
                return 0;
            }

            if (medianFps > thresholds.highQualityFpsPoint)
            {
                Log.Warning($"AdjustQualityBasedOnFps: medianFps > {thresholds.highQualityFpsPoint}: setting quality to max (4)");
                return 4;
            }

            Log.Warning("AdjustQualityBasedOnFps: setting quality to mid (2)");
            return 2;
        }

        if (medianFps > thresholds.mediumQualityFpsPoint)
        {
            Log.Warning($"AdjustQualityBasedOnFps: medianFps > {thresholds.mediumQualityFpsPoint}: setting quality to mid (2)");
            return 2;
        }

        Log.Warning($"AdjustQualityBasedOnFps: medianFps < {thresholds.mediumQualityFpsPoint}: setting quality to min (0)");
        return 0;
    }
}
