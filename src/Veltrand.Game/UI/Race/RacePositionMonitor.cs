/*
 * Fills one standings row from values handed to it, picking between a player and a rival colour
 * set. Awake writes the distance text once as a localized unit format and keeps its LocalizedText;
 * UpdatePositionData then swaps only the argument in it, so a distance passed before Awake is
 * dropped. An element that is not wired is skipped and the rest of the row still updates.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Race;

/// <summary>One row of the standings: place, name and distance, coloured for the player or a rival.</summary>
public sealed class RacePositionMonitor : Component
{
    [SerializeField]
    private TextElement? _placeText = null;

    [SerializeField]
    private TextElement? _distanceText = null;

    [SerializeField]
    private TextElement? _nameText = null;

    [SerializeField]
    private Graphic? _placeBackground = null;

    [SerializeField]
    private Color _racerBackgroundColor = new(0.1f, 0.1f, 0.1f, 0.7f);

    [SerializeField]
    private Color _racerNameColor = Color.White;

    [SerializeField]
    private Color _racerPlaceColor = Color.White;

    [SerializeField]
    private Color _playerBackgroundColor = new(1f, 0.82f, 0.25f, 0.9f);

    [SerializeField]
    private Color _playerNameColor = Color.White;

    [SerializeField]
    private Color _playerPlaceColor = Color.Black;

    private LocalizedText? _distance;

    public void UpdatePositionData(int place, string name, float distance, bool isPlayer)
    {
        if (_placeBackground != null)
        {
            _placeBackground.Color = isPlayer ? _playerBackgroundColor : _racerBackgroundColor;
        }

        if (_placeText != null)
        {
            _placeText.Text = place.ToString(CultureInfo.InvariantCulture);
            _placeText.Color = isPlayer ? _playerPlaceColor : _racerPlaceColor;
        }

        if (_nameText != null)
        {
            // The name travels as the argument of "{0}cd" rather than as a key, so a racer's name
            // is not looked up as a translation.
            LocalizationUtils.SetLocalizedKeyOrOrigText(_nameText, "{0}cd", name);
            _nameText.Color = isPlayer ? _playerNameColor : _racerNameColor;
        }

        // "F0" rounds to whole units: 123.6 shows as "124" inside the format.
        _distance?.SetArguments(distance.ToString("F0", CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        if (_distanceText != null)
        {
            // The format goes in before the component is fetched, because this single lookup
            // serves all later distance updates.
            LocalizationUtils.SetLocalizedKeyOrOrigText(_distanceText, UiStrings.Instance?.MeterUnit ?? "{0}m", "0");
            _distance = _distanceText.GetComponent<LocalizedText>();
        }
    }
}
