using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.UI.Settings;

/// <summary>
/// The race pause popup: the settings, plus resume and leave. Resuming closes the popup (its closable view's button),
/// which ends the pause; the leave button is pressed once, the leave command beside it leaves the race.
/// </summary>
public sealed class RaceSettingsView : SettingsView
{
    [SerializeField]
    private Button? _resumeButton = null;

    [SerializeField]
    private Button? _exitButton = null;

    private IGameEventSender? _raceEvents;

    [Inject]
    public void InjectRace(IGameEventSender events) => _raceEvents = events;

    // The view's channel is its scene object, as listeners bound to a component hear it.
    public void ResumeRace() => _raceEvents?.SendEmptyEvent<RaceResumedGameEvent>(SceneObject);

    /// <summary>Hides the exit button, so a second press (or a press and a Submit in one frame) leaves nothing twice.</summary>
    public void OnExitButtonClicked() => _exitButton?.SceneObject.SetActive(false);

    protected override void Awake()
    {
        base.Awake();
        _resumeButton?.OnClick.AddListener(ResumeRace);
        _exitButton?.OnClick.AddListener(OnExitButtonClicked);
    }
}
