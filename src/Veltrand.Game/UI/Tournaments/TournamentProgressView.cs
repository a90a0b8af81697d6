/*
 * Fills a fixed set of row widgets with the player and the racers of one tournament, by place. The
 * opener passes the tournament to SetTournament, which reads the player's name, so Inject must
 * have run before. After that the view waits to be closed: Update checks for a click outside the
 * table, and Back closes the same ClosableView.
 */
using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The standings of a tournament: one row per place held, the player's highlighted. Back or a press outside the
/// table closes it.
/// </summary>
public sealed class TournamentProgressView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private ResultPositionWidget[] _positionWidgets = [];

    [SerializeField]
    private RectTransform? _tableRect = null;

    [SerializeField]
    private ClosableView? _thisView = null;

    private MetaPlayer _player = null!;
    private UIViewManager _uiViewManager = null!;

    public IReadOnlyList<ResultPositionWidget> Rows => _positionWidgets;

    [Inject]
    public void Inject(MetaPlayer player, UIViewManager uiViewManager)
    {
        _player = player;
        _uiViewManager = uiViewManager;
    }

    public void SetTournament(TournamentInfo tournamentInfo)
    {
        ArgumentNullException.ThrowIfNull(tournamentInfo);
        for (var i = 0; i < _positionWidgets.Length; i++)
        {
            var row = _positionWidgets[i];
            var place = i + 1;
            // Hidden first, so a place nobody holds stays hidden when the loop skips it below,
            // also on a refill.
            row.SceneObject.SetActive(false);
            // Row 0 is place 1. The player is tested first and wins over a racer recorded at the
            // same place.
            if (tournamentInfo.Place == place)
            {
                row.SetName(_player.PlayerName);
                row.HighlightPlayer(true);
            }
            else if (tournamentInfo.Racers.Find(r => r.Place == place) is { } racer)
            {
                row.SetName(racer.Id.Asset?.Title ?? string.Empty);
                row.HighlightPlayer(false);
            }
            else
            {
                continue;
            }

            row.SetPlace(place);
            row.HideTime();
            row.SceneObject.SetActive(true);
        }
    }

    public void OnBackButtonClicked() => _thisView?.Close();

    protected override void Update() => TournamentPopups.CloseOnClickOutside(_uiViewManager, _tableRect, _thisView);
}
