using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// Beside the touch zone of an interceptor's template, ahead of it: the services the interceptor reaches, filled by
/// the injecting instantiation that made the template, and the press that the zone is reacting to (its pointer-down
/// handler runs first), which a steering step hands on to the race's own zone.
/// </summary>
public sealed class RaceTutorialInterceptorZone : Component, IPointerDownHandler
{
    private UIViewManager? _viewManager;
    private TutorialService? _tutorial;

    /// <summary>The press of this frame's pointer-down on the zone; null before the first.</summary>
    public PointerEventData? LastPress { get; private set; }

    [Inject]
    public void Inject(UIViewManager viewManager, TutorialService tutorial)
    {
        _viewManager = viewManager;
        _tutorial = tutorial;
    }

    /// <summary>The race screen's own touch zone; null while no race screen with one is open.</summary>
    public RaceScreenTouchZone? FindRaceTouchZone() =>
        ViewConfigStore.Instance?.RaceScreen.Asset is { } config ? ViewManager.GetView<RaceView>(config)?.TouchZone : null;

    /// <summary>The step is done: the tutorial ends its restriction.</summary>
    public void Deactivate() => Tutorial.DeactivateCurrentStep();

    public void OnPointerDown(PointerEventData eventData) => LastPress = eventData;

    private UIViewManager ViewManager => _viewManager ?? throw NotInjected();

    private TutorialService Tutorial => _tutorial ?? throw NotInjected();

    private static InvalidOperationException NotInjected() => new("[tutorial] the interceptor zone was not made by an injecting instantiation");
}
