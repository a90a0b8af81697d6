using Veltrand.Analytics;
using Veltrand.UI.Race;

namespace Veltrand.UI.Tutorial;

/// <summary>The step that teaches steering left (a hold on the left side, kept a fifth of a second).</summary>
public sealed class RaceMoveLeftTutorialInputInterceptor : RaceTutorialInputInterceptorBase
{
    protected override int FunnelStep => 2;

    protected override void SetupInterceptor(RaceScreenTouchZone zone) => InterceptHold(zone, right: false, FunnelControlAction.Left, 5);
}
