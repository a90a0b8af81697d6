/*
 * Numbers the tutorial's steps and the start, try and success sub-steps of each by argument order.
 */
namespace Veltrand.Analytics;

/// <summary>The tutorial funnel's words, rebuilt on each access.</summary>
public sealed class TutorialFunnelDictionaryStorage : IFunnelDictionaryStorage
{
    public IReadOnlyDictionary<int, string> Steps => FunnelWords.Numbered("right_turn", "left_turn", "brakes", "nitro");

    /// <summary>
    /// Must keep the order of Steps: step 3, sub-step 2 is "brakes_try", in the list at index 2.
    /// </summary>
    public IReadOnlyList<IReadOnlyDictionary<int, string>> SubStepsList =>
    [
        FunnelWords.Numbered("right_turn_start", "right_turn_try", "right_turn_success"),
        FunnelWords.Numbered("left_turn_start", "left_turn_try", "left_turn_success"),
        FunnelWords.Numbered("brakes_start", "brakes_try", "brakes_success"),
        FunnelWords.Numbered("nitro_start", "nitro_try", "nitro_success"),
    ];
}
