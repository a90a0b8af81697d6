/*
 * Writes one standings row into three optional text elements. The setters share Write, which skips
 * an element that is not set, and may be called in any order or again.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.Tournaments;

/// <summary>A plain standings row: place, name and points, all three in the chosen colour for the player.</summary>
public sealed class PlaceWidget : Component
{
    [SerializeField]
    private Color _chosenColor = Color.Yellow;

    [SerializeField]
    private TextElement? _place = null;

    [SerializeField]
    private TextElement? _name = null;

    [SerializeField]
    private TextElement? _points = null;

    public void SetPlace(int place) => Write(_place, place.ToString(CultureInfo.InvariantCulture));

    public void SetPoints(int points) => Write(_points, points.ToString(CultureInfo.InvariantCulture));

    public void SetName(string name) => Write(_name, name);

    /// <summary>
    /// Nothing in this widget restores the former colour, so a highlighted row stays highlighted.
    /// </summary>
    public void HighlightPlayer()
    {
        foreach (var text in new[] { _place, _name, _points })
        {
            if (text != null)
            {
                text.Color = _chosenColor;
            }
        }
    }

    private static void Write(TextElement? element, string text)
    {
        if (element != null)
        {
            // The text is the argument, not the key, so a player's name is not itself used as a
            // localization key.
            LocalizationUtils.SetLocalizedKeyOrOrigText(element, "{0}cd", text);
        }
    }
}
