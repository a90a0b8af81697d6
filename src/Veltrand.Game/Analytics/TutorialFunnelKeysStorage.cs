/*
 * Prefixes both progress keys with "Tutorial", so they cannot overwrite the game funnel's.
 */
namespace Veltrand.Analytics;

public sealed class TutorialFunnelKeysStorage : IFunnelKeysStorage
{
    public string FunnelKey => "tutorial";

    public string StepKey => "TutorialFunnelStep";

    public string SubStepKey => "TutorialFunnelSubStep";
}
