/*
 * Holds one view configuration reference per named view and pairs each field name with the type
 * name of the component expected at the root of that view's template. Nothing in the class assigns
 * the fields. All finds them by reflection, so a new public field of the same type is enumerated
 * without further edits, while ViewComponents is a hand-kept table that has to be extended
 * separately. The field name links the two: a name yielded by All is the key to try in
 * ViewComponents, compared by ordinal, case-sensitive match.
 */
using Veltrand.Core.Data;

namespace Veltrand.UI.UIBase;

/// <summary>The catalogue of every view configuration, one field per named view.</summary>
public sealed class ViewConfigStore : SingletonDataObject<ViewConfigStore>
{
    /// <summary>
    /// Has to stay a public field: turned into a property or made private, it would silently drop
    /// out of All.
    /// </summary>
    public DataId<UIViewConfig> LobbyScreen;

    public DataId<UIViewConfig> GarageScreen;

    public DataId<UIViewConfig> MoneyPanel;

    public DataId<UIViewConfig> SettingsButtonPanel;

    public DataId<UIViewConfig> SettingsPopup;

    public DataId<UIViewConfig> LoadingScreen;

    public DataId<UIViewConfig> RaceTextPopup;

    /// <summary>
    /// Has no key in ViewComponents, so code that goes from All to that table needs TryGetValue
    /// here; the indexer would throw KeyNotFoundException.
    /// </summary>
    public DataId<UIViewConfig> RaceFinishScreen;

    public DataId<UIViewConfig> WrongWayPopup;

    public DataId<UIViewConfig> RaceScreen;

    /// <summary>
    /// Its component is RaceSettingsView, so a component name cannot be worked out from the field
    /// name; look it up in ViewComponents.
    /// </summary>
    public DataId<UIViewConfig> RacePausePopup;

    public DataId<UIViewConfig> RaceResultsScreen;

    public DataId<UIViewConfig> TournamentSelectionScreen;

    public DataId<UIViewConfig> TournamentScreen;

    public DataId<UIViewConfig> RaceRewardsPopup;

    public DataId<UIViewConfig> TournamentProgressPopup;

    public DataId<UIViewConfig> CongratulationsPopup;

    public DataId<UIViewConfig> GdprPopup;

    public DataId<UIViewConfig> WarningPopup;

    public DataId<UIViewConfig> BankScreen;

    public DataId<UIViewConfig> OfferPopup;

    /// <summary>
    /// The one view whose component name equals the field name, without the View ending.
    /// </summary>
    public DataId<UIViewConfig> EmptyScreen;

    public DataId<UIViewConfig> NoMoneyPopup;

    public DataId<UIViewConfig> ApplySettingsPopup;

    public DataId<UIViewConfig> ModeSelectionPopup;

    public DataId<UIViewConfig> RateUsPopup;

    public DataId<UIViewConfig> UpgradeScreen;

    public DataId<UIViewConfig> CarPurchasePopup;

    public DataId<UIViewConfig> CarUnitPopup;

    public DataId<UIViewConfig> PartInstallPopup;

    public DataId<UIViewConfig> StartEpisodeRaceScreen;

    public DataId<UIViewConfig> RefuelPopup;

    public DataId<UIViewConfig> UnitLevelupPopup;

    public DataId<UIViewConfig> SelectRewardPopup;

    public DataId<UIViewConfig> AvatarSelectionPopup;

    public DataId<UIViewConfig> LowRatingPopup;

    public DataId<UIViewConfig> TutorialPopup;

    /// <summary>
    /// The view component on the root of each field's template, by type name; the banners of the race finish and the
    /// wrong way have none of their own (any view component serves).
    /// </summary>
    public static IReadOnlyDictionary<string, string> ViewComponents { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [nameof(LobbyScreen)] = "LobbyView",
        [nameof(GarageScreen)] = "GarageView",
        [nameof(MoneyPanel)] = "MoneyView",
        [nameof(SettingsButtonPanel)] = "SettingsButtonView",
        [nameof(SettingsPopup)] = "SettingsView",
        [nameof(LoadingScreen)] = "LoadingScreenView",
        [nameof(RaceTextPopup)] = "RaceTextView",
        [nameof(RaceScreen)] = "RaceView",
        [nameof(RacePausePopup)] = "RaceSettingsView",
        [nameof(RaceResultsScreen)] = "RaceResultsView",
        [nameof(TournamentSelectionScreen)] = "TournamentSelectionView",
        [nameof(TournamentScreen)] = "TournamentView",
        [nameof(RaceRewardsPopup)] = "RaceRewardsView",
        [nameof(TournamentProgressPopup)] = "TournamentProgressView",
        [nameof(CongratulationsPopup)] = "CongratulationsView",
        [nameof(GdprPopup)] = "GdprView",
        [nameof(WarningPopup)] = "WarningView",
        [nameof(BankScreen)] = "BankView",
        [nameof(OfferPopup)] = "OfferView",
        [nameof(EmptyScreen)] = "EmptyScreen",
        [nameof(NoMoneyPopup)] = "NoMoneyView",
        [nameof(ApplySettingsPopup)] = "ApplySettingsView",
        [nameof(ModeSelectionPopup)] = "ModeSelectionView",
        [nameof(RateUsPopup)] = "RateUsView",
        [nameof(UpgradeScreen)] = "UpgradeView",
        [nameof(CarPurchasePopup)] = "CarPurchaseView",
        [nameof(CarUnitPopup)] = "CarUnitView",
        [nameof(PartInstallPopup)] = "PartInstallView",
        [nameof(StartEpisodeRaceScreen)] = "StartRaceView",
        [nameof(RefuelPopup)] = "RefuelView",
        [nameof(UnitLevelupPopup)] = "UnitLevelupView",
        [nameof(SelectRewardPopup)] = "SelectRewardView",
        [nameof(AvatarSelectionPopup)] = "AvatarSelectionView",
        [nameof(LowRatingPopup)] = "LowRatingView",
        [nameof(TutorialPopup)] = "TutorialView",
    };

    /// <summary>Every field, in declaration order, with its name (for content checks).</summary>
    public IEnumerable<(string Field, DataId<UIViewConfig> Config)> All()
    {
        // GetFields without flags returns public fields only, which leaves out the private backing
        // field of ViewComponents. As an iterator, the method does its reflection while the caller
        // enumerates, and again on each new enumeration.
        foreach (var field in typeof(ViewConfigStore).GetFields())
        {
            // An exact type match: a DataId of another asset type, or a list of these ids, would
            // be passed over.
            if (field.FieldType == typeof(DataId<UIViewConfig>))
            {
                // Unset fields are yielded too, with their default value, so a content check can
                // see which views lack a configuration.
                yield return (field.Name, (DataId<UIViewConfig>)field.GetValue(this)!);
            }
        }
    }
}
