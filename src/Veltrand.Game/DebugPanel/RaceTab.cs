using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;

namespace Veltrand.DebugPanel;

/// <summary>"Race": finishes the current race at once, as the player crossing the finish line with the current car does.</summary>
public sealed class RaceTab(TestGuiGraphics graphics, IGameEventSender? events, MetaPlayer? player) : ITestGuiTab
{
    public const string FinishRaceText = "Finish race";

    public string Label => "Race";

    public void Initialize()
    {
    }

    public void Reinitialize()
    {
    }

    public void Draw()
    {
        if (graphics.Gui.Button(FinishRaceText, graphics.TabButtonStyle, 350))
        {
            FinishRace();
        }
    }

    public void Clear()
    {
    }

    /// <summary>Sends the player's finish; outside a race it goes out all the same, and only a listener that acts on it makes it count.</summary>
    public void FinishRace() => events?.SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = player?.CurrentCar);
}
