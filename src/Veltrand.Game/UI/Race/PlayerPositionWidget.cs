using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.Race;

/// <summary>The player's place and the number of racers ("3" "/6"); the place is rewritten only when it changes.</summary>
public sealed class PlayerPositionWidget : Component
{
    [SerializeField]
    private TextElement? _positionText = null;

    [SerializeField]
    private TextElement? _racerCountText = null;

    private int _position;

    public int Position => _position;

    public void SetPlayerPosition(int position)
    {
        if (position == _position)
        {
            return;
        }

        _position = position;
        HudText.SetInteger(_positionText, position);
    }

    public void SetRacerCount(int count) => HudText.SetInteger(_racerCountText, count, "/");
}
