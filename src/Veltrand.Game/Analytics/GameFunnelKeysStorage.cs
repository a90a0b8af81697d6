/*
 * Names the preference keys of the game funnel's progress; renaming one loses sight of stored
 * progress.
 */
namespace Veltrand.Analytics;

public sealed class GameFunnelKeysStorage : IFunnelKeysStorage
{
    public string FunnelKey => "game";

    public string StepKey => "FunnelStep";

    public string SubStepKey => "FunnelSubStep";
}
