/*
 * Maps the game funnel's step and sub-step numbers to words, with the argument order alone fixing
 * each number.
 */
namespace Veltrand.Analytics;

/// <summary>The game funnel's words, rebuilt on each access.</summary>
public sealed class GameFunnelDictionaryStorage : IFunnelDictionaryStorage
{
    public IReadOnlyDictionary<int, string> Steps => FunnelWords.Numbered("first_launch", "first_race", "post_race", "second_race", "post_second_race");

    /// <summary>
    /// Lists follow the order of Steps: index 0 holds step 1's words, so step 2, sub-step 4 is
    /// "one_controls_used". A word inserted in the middle shifts the later numbers, while callers
    /// such as FunnelStartTime pass theirs as literals.
    /// </summary>
    public IReadOnlyList<IReadOnlyDictionary<int, string>> SubStepsList =>
    [
        FunnelWords.Numbered("app_launch", "preloading_screen", "loading_screen", "native_permissions", "after_permissions", "main_screen", "tap_race"),
        FunnelWords.Numbered("loading_screen", "track_world_ready", "countdown_over", "one_controls_used", "two_controls_used", "first_checkpoint", "second_checkpoint", "third_checkpoint", "finishline"),
        FunnelWords.Numbered("level_up_screen", "download_screen", "download_ok", "tap_any_race"),
        FunnelWords.Numbered("loading_screen", "track_world_ready", "countdown_over", "first_checkpoint", "second_checkpoint", "third_checkpoint", "finishline"),
        FunnelWords.Numbered("user_ads_activation"),
    ];
}
