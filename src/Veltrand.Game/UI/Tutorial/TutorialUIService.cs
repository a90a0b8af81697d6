using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// Shows a tutorial step: opens the tutorial popup over the race, cuts its hole round the element or area to touch,
/// places the step's interceptor and graphic; at the end of the step frees the race at once, fades the graphic out
/// and closes the popup. Main thread only.
/// </summary>
public sealed class TutorialUIService : IDisposable
{
    /// <summary>Seconds an area step's hole takes to close in from past the screen.</summary>
    public const float AreaHoleSeconds = 0.2f;

    private readonly IdentifiableService _identifiables;
    private readonly UIViewManager _viewManager;
    private Subscriptions _subscriptions;

    public TutorialUIService(IdentifiableService identifiables, UIViewManager viewManager, IGameEventListener listener)
    {
        _identifiables = identifiables;
        _viewManager = viewManager;
        _subscriptions += listener.Subscribe<TutorialApplyStepUIGameEvent>(OnApplyStep);
        _subscriptions += listener.Subscribe<TutorialCancelCurrentRestrictionGameEvent>(_ => CancelCurrentRestriction());
    }

    public void ApplyRestriction(ITutorialStepRestriction? restriction, TutorialView view)
    {
        switch (restriction)
        {
            case RectTransformTutorialStepRestriction element:
                RestrictByRectTransformReference(element, view);
                break;
            case AreaTutorialStepRestriction area:
                RestrictByArea(area, view);
                break;
        }
    }

    /// <exception cref="KeyNotFoundException">No element is registered under the id.</exception>
    /// <exception cref="InvalidOperationException">The element has no rectangle.</exception>
    public void RestrictByRectTransformReference(RectTransformTutorialStepRestriction restriction, TutorialView view)
    {
        ArgumentNullException.ThrowIfNull(restriction);
        ArgumentNullException.ThrowIfNull(view);
        var element = _identifiables.GetIdentifiable(restriction.TargetRectTransformId).GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"[tutorial] the element '{restriction.TargetRectTransformId}' has no rect transform");
        view.HoleUI.SetHole(element);
    }

    public void RestrictByArea(AreaTutorialStepRestriction restriction, TutorialView view)
    {
        ArgumentNullException.ThrowIfNull(restriction);
        ArgumentNullException.ThrowIfNull(view);
        view.HoleUI.SetHoleTween(restriction.Center, restriction.Size, AreaHoleSeconds);
        view.UseInputInterceptor(restriction.InputInterceptor);
    }

    /// <summary>Ends the step shown: the race resumes now, the popup closes once its graphic has faded.</summary>
    public void CancelCurrentRestriction() => CancelAsync().Forget();

    public void Dispose() => _subscriptions.Dispose();

    private static UIViewConfig? Config => ViewConfigStore.Instance?.TutorialPopup.Asset;

    private void OnApplyStep(TutorialApplyStepUIGameEvent e)
    {
        if (Config is not { } config)
        {
            Log.Error("[tutorial] No tutorial popup configuration");
            return;
        }

        // The event goes back to its pool when this returns; the popup opens a frame later.
        var restriction = e.Restriction;
        var graphic = e.AdditionalGraphic;
        _viewManager.Show<TutorialView>(config, view =>
        {
            try
            {
                ApplyRestriction(restriction, view);
            }
            catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException)
            {
                // The popup still opens and holds the race: the step's graphic and its end work as for any step.
                Log.Exception("[tutorial] Cannot apply the step's restriction: " + ex.Message, ex);
            }

            if (graphic != null)
            {
                view.ShowAdditionalGraphic(graphic);
            }
        });
    }

    private async Task CancelAsync()
    {
        if (Config is not { } config)
        {
            return;
        }

        _viewManager.FreeModalFor(config);
        if (_viewManager.GetView<TutorialView>(config) is not { } view)
        {
            return;
        }

        await view.HideAdditionalGraphic();
        _viewManager.Hide(config);
    }
}
