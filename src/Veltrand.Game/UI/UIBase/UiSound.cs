using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>Plays one interface sound through the game's sound gate (buttons call it).</summary>
public sealed class UiSound : Component
{
    [SerializeField]
    private UiSoundData? _sound = null;

    private GameSoundService? _soundService;

    [Inject]
    public void Inject(GameSoundService soundService) => _soundService = soundService;

    public void PlaySound()
    {
        if (_sound != null)
        {
            _soundService?.PlaySound(_sound);
        }
    }
}
