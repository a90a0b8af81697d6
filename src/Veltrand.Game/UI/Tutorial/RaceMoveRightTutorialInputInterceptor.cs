using Veltrand.Analytics;
using Veltrand.UI.Race;

namespace Veltrand.UI.Tutorial;

/// <summary>The step that teaches steering right (a hold on the right side, kept a fifth of a second).</summary>
public sealed class RaceMoveRightTutorialInputInterceptor : RaceTutorialInputInterceptorBase
{
    protected override int FunnelStep => 1;

    protected override void SetupInterceptor(RaceScreenTouchZone zone) => InterceptHold(zone, right: true, FunnelControlAction.Right, 4);
}
