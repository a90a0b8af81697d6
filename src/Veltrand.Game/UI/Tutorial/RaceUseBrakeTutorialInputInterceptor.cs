using Veltrand.UI.Race;

namespace Veltrand.UI.Tutorial;

/// <summary>The step that teaches braking (a swipe down).</summary>
public sealed class RaceUseBrakeTutorialInputInterceptor : RaceTutorialInputInterceptorBase
{
    protected override int FunnelStep => 3;

    protected override void SetupInterceptor(RaceScreenTouchZone zone) => InterceptSwipe(zone, RaceScreenTouchZone.SwipeDirection.Down);
}
