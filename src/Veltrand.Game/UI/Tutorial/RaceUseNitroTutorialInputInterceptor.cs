using Veltrand.UI.Race;

namespace Veltrand.UI.Tutorial;

/// <summary>The step that teaches the nitro (a swipe up).</summary>
public sealed class RaceUseNitroTutorialInputInterceptor : RaceTutorialInputInterceptorBase
{
    protected override int FunnelStep => 4;

    protected override void SetupInterceptor(RaceScreenTouchZone zone) => InterceptSwipe(zone, RaceScreenTouchZone.SwipeDirection.Up);
}
