using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Analytics.Services;

/// <summary>
/// Frame-rate thresholds of the one-time automatic graphics choice (frames per second). This platform reads the
/// first three; the others are the other mobile platform's, authored but unused.
/// </summary>
public class QualityAutoAdjustSettings : SingletonDataObject<QualityAutoAdjustSettings>
{
    /// <summary>Below it, a non-cheapest setting falls to 0. Based on medium settings.</summary>
    public int minQualityFpsPoint = 20;

    /// <summary>Above it, the cheapest setting rises to 2.</summary>
    public int mediumQualityFpsPoint = 20;

    /// <summary>Above it, a non-cheapest setting rises to 4.</summary>
    public int highQualityFpsPoint = 20;

    public int minQualityFpsPointIos = 20;

    public int mediumQualityFpsPointIos = 20;

    public int highQualityFpsPointIos = 20;
}
