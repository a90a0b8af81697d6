using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.UI.UIBase;

/// <summary>The press animation of scalable buttons and the table of each game state's main screen.</summary>
public sealed class CarUISettings : SingletonDataObject<CarUISettings>
{
    public float PressedScale = 1.1f;

    public float TweenTime = 0.1f;

    public GameStateInfo[] GameStates = [];

    public sealed class GameStateInfo
    {
        public DataId<GameState> GameState;

        public DataId<UIViewConfig> MainScreen;
    }
}
