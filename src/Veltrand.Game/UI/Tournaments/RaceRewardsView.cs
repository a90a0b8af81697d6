using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The reward table of a race: a row per place the table pays, with its rewards as tiles (a row that only gives a
/// loot box shows its place alone). Back or a press outside the table closes it.
/// </summary>
public sealed class RaceRewardsView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private RacePositionWidget[] _positionWidgets = [];

    [SerializeField]
    private RectTransform? _tableRect = null;

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _title = null;

    private UIViewManager _uiViewManager = null!;

    public IReadOnlyList<RacePositionWidget> Rows => _positionWidgets;

    [Inject]
    public void Inject(UIViewManager uiViewManager) => _uiViewManager = uiViewManager;

    public void SetTitle(string raceTitle)
    {
        if (_title != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_title, (UiStrings.Instance ?? new UiStrings()).RaceRewardsTitle, LocalizationManager.Instance.GetLocalizedString(raceTitle));
        }
    }

    public void SetRewards(RewardTable rewardTable)
    {
        ArgumentNullException.ThrowIfNull(rewardTable);
        for (var i = 0; i < _positionWidgets.Length; i++)
        {
            var row = _positionWidgets[i];
            row.SceneObject.SetActive(false);
            if (rewardTable.GetRewardsByPlace(i + 1) is not { } place)
            {
                continue;
            }

            row.SetPlace(i + 1);
            row.PopulateReward(place.Reward);
            row.SceneObject.SetActive(true);
        }
    }

    public void OnBackButtonClicked() => _thisView?.Close();

    protected override void Update() => TournamentPopups.CloseOnClickOutside(_uiViewManager, _tableRect, _thisView);
}
