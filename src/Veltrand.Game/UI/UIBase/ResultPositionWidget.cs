/*
 * Fills one result row from values the caller passes in: place and time are formatted
 * culture-independently, and the three texts go through one shared writer. The row keeps no copy
 * of them, so texts and highlight can be set in any order. Each element is optional, and a missing
 * one is skipped.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>A row of a finishing order or of standings: place, name, time, and the player's highlight.</summary>
public sealed class ResultPositionWidget : Component
{
    [SerializeField]
    private Image? _placeBack = null;

    [SerializeField]
    private Color _racerBack = new(0.5f, 0.5f, 0.5f);

    [SerializeField]
    private Color _playerBack = Color.Yellow;

    [SerializeField]
    private Color _racerName = Color.White;

    [SerializeField]
    private Color _playerName = Color.Black;

    [SerializeField]
    private Color _racerPlace = Color.White;

    [SerializeField]
    private Color _playerPlace = Color.Black;

    [SerializeField]
    private TextElement? _place = null;

    [SerializeField]
    private TextElement? _name = null;

    [SerializeField]
    private TextElement? _time = null;

    /// <summary>"01:02.345": minutes, seconds and milliseconds.</summary>
    public static string FormatTime(RaceTime time) => string.Format(CultureInfo.InvariantCulture, @"{0:mm\:ss\.fff}", (TimeSpan)time);

    public void SetPlace(int place) => Write(_place, place.ToString(CultureInfo.InvariantCulture));

    public void SetName(string name) => Write(_name, name);

    public void SetTime(RaceTime time)
    {
        // HideTime may have switched this object off, so a reused row must turn it on again.
        _time?.SceneObject.SetActive(true);
        // Only the minutes component is printed, so whole hours drop out: 1:02:03.500 gives
        // "02:03.500".
        Write(_time, FormatTime(time));
    }

    public void HideTime() => _time?.SceneObject.SetActive(false);

    /// <summary>The row's background, place and name in the player's colours or the racers'; the texts stay.</summary>
    public void HighlightPlayer(bool isPlayer)
    {
        // Both cases assign a colour, so a row reused for a racer loses the player's look; the
        // time text keeps its own.
        if (_placeBack != null)
        {
            _placeBack.Color = isPlayer ? _playerBack : _racerBack;
        }

        if (_place != null)
        {
            _place.Color = isPlayer ? _playerPlace : _racerPlace;
        }

        if (_name != null)
        {
            _name.Color = isPlayer ? _playerName : _racerName;
        }
    }

    /// <summary>
    /// Place, name and time share one key and differ only in its argument.
    /// </summary>
    private static void Write(TextElement? element, string text)
    {
        if (element != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(element, "{0}cd", text);
        }
    }
}
