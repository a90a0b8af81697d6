using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// The tutorial popup: the dimming with its hole over the race, the interceptor that waits for the taught input
/// (under the dimming, so it takes only the touches the hole lets through) and the step's instructions graphic.
/// </summary>
public sealed class TutorialView : BehaviourView
{
    [SerializeField]
    private TutorialHoleUI? _holeUI = null;

    [SerializeField]
    private RectTransform? _interceptorContainer = null;

    [SerializeField]
    private RectTransform? _graphicContainer = null;

    [SerializeField]
    private CanvasGroup? _canvasGroup = null;

    private IPrefabInstanceFactory? _factory;

    public TutorialHoleUI HoleUI => _holeUI ?? throw new InvalidOperationException("[tutorial] the tutorial popup has no hole");

    /// <summary>The graphic shown last; null: none.</summary>
    public TutorialAdditionalGraphic? AdditionalGraphic { get; private set; }

    /// <summary>The instantiation this popup came from; its interceptors are made through it so that they get their services.</summary>
    public IPrefabInstanceFactory Factory => _factory ?? throw new InvalidOperationException("[tutorial] the tutorial popup was not made by an injecting instantiation");

    public SceneObject InterceptorContainer => (_interceptorContainer ?? GetComponent<RectTransform>()!).SceneObject;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory) => _factory = factory;

    public void UseInputInterceptor(ITutorialStepInputInterceptor? interceptor) => interceptor?.CreateInterceptor(InterceptorContainer);

    public void ShowAdditionalGraphic(string template)
    {
        var parent = (_graphicContainer ?? GetComponent<RectTransform>()!).SceneObject;
        AdditionalGraphic = Factory.Instantiate<TutorialAdditionalGraphic>(SceneObject.Manager.Library.Template(template), parent);
        AdditionalGraphic.Show();
    }

    /// <summary>Stops taking touches, then hides the graphic and waits out its hide transition (real time).</summary>
    public async Task HideAdditionalGraphic()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
        }

        if (AdditionalGraphic is { IsDestroyed: false } graphic)
        {
            graphic.Hide();
            await MainThread.DelayUnscaled(TimeSpan.FromSeconds(graphic.OutAnimationTime));
        }
    }
}
