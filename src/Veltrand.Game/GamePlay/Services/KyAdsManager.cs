namespace Veltrand.GamePlay.Services;

/// <summary>
/// The advert facade. There is no advertising service on the desktop: no advert is ever ready, and asking for
/// one does nothing, so the reward callback is never called.
/// </summary>
public class KyAdsManager
{
    public virtual bool IsRewardedVideoAvailable => false;

    /// <summary>Would show a rewarded advert and call <paramref name="onRewarded"/> once it was watched, on the main thread.</summary>
    public virtual void ShowRewardedVideo(Action onRewarded, AnalyticsContext context)
    {
    }
}
