using System.Text.Json.Serialization;
using Veltrand.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Race;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// A race-controls step's interceptor: a second race touch zone, made from its template inside the tutorial popup
/// (under the dimming, so only touches in the hole reach it), that waits for the one control being taught, then
/// ends the step, hands the input on to the race's own zone and reports the tutorial funnel.
/// </summary>
public abstract class RaceTutorialInputInterceptorBase : ITutorialStepInputInterceptor
{
    /// <summary>Seconds a steering hold must last before its step ends.</summary>
    public const float HoldSeconds = 0.2f;

    /// <summary>The template of the intercepting zone: a <see cref="RaceScreenTouchZone"/> with a <see cref="RaceTutorialInterceptorZone"/> ahead of it.</summary>
    [JsonPropertyName("raceScreenTouchZonePrefab")]
    public string RaceScreenTouchZonePrefab { get; set; } = "ui/TutorialInterceptorZone";

    /// <summary>The step of the tutorial funnel this kind reports.</summary>
    protected abstract int FunnelStep { get; }

    /// <exception cref="InvalidOperationException">The parent is not inside a tutorial popup, or the template has no zone.</exception>
    public void CreateInterceptor(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var view = parent.GetComponentInParent<TutorialView>() ?? throw new InvalidOperationException("[tutorial] an interceptor goes inside the tutorial popup");
        var zone = view.Factory.Instantiate<RaceScreenTouchZone>(parent.Manager.Library.Template(RaceScreenTouchZonePrefab), parent);
        SetupInterceptor(zone);
    }

    protected abstract void SetupInterceptor(RaceScreenTouchZone zone);

    /// <summary>
    /// A hold of <paramref name="right"/>'s side presses the race zone where the finger is, so the car steers once the
    /// race resumes; still held <see cref="HoldSeconds"/> later, it ends the step.
    /// </summary>
    protected void InterceptHold(RaceScreenTouchZone zone, bool right, FunnelControlAction action, int gameSubStep)
    {
        var link = LinkOf(zone);
        FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 1);
        (right ? zone.OnHoldRightSide : zone.OnHoldLeftSide).AddListener(() =>
        {
            // The race zone starts tracking the finger now, so the car steers as soon as the race resumes.
            if (link.FindRaceTouchZone() is { } race && link.LastPress is { } press)
            {
                race.OnPointerDown(press);
            }

            FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 2);
            CheckHoldLater(zone, link, right, action, gameSubStep).Forget();
        });
    }

    /// <summary>Holds only report; a swipe of <paramref name="direction"/> ends the step, and a frame later reaches the race zone.</summary>
    protected void InterceptSwipe(RaceScreenTouchZone zone, RaceScreenTouchZone.SwipeDirection direction)
    {
        var link = LinkOf(zone);
        FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 1);
        zone.OnHoldLeftSide.AddListener(ReportHold);
        zone.OnHoldRightSide.AddListener(ReportHold);
        (direction == RaceScreenTouchZone.SwipeDirection.Down ? zone.OnSwipeDown : zone.OnSwipeUp).AddListener(_ =>
        {
            link.Deactivate();
            PassSwipeNextFrame(link.FindRaceTouchZone(), direction).Forget();
        });
    }

    private static RaceTutorialInterceptorZone LinkOf(RaceScreenTouchZone zone) =>
        zone.GetComponent<RaceTutorialInterceptorZone>() ?? throw new InvalidOperationException("[tutorial] the interceptor zone's template has no RaceTutorialInterceptorZone");

    private void ReportHold() => FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 2);

    // Not tied to the popup: the step's end closes it.
    private async Task CheckHoldLater(RaceScreenTouchZone zone, RaceTutorialInterceptorZone link, bool right, FunnelControlAction action, int gameSubStep)
    {
        await MainThread.DelayUnscaled(TimeSpan.FromSeconds(HoldSeconds));
        if (zone.IsDestroyed || !(right ? zone.IsRightSideHolding : zone.IsLeftSideHolding))
        {
            return;
        }

        link.Deactivate();
        FunnelState.Game.SendFunnelControlEvent(2, gameSubStep, action);
        FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 3);
    }

    // A frame for the freed pause to take hold before the brake or nitro reaches the race controls.
    private async Task PassSwipeNextFrame(RaceScreenTouchZone? race, RaceScreenTouchZone.SwipeDirection direction)
    {
        await MainThread.NextFrame();
        if (race is { IsDestroyed: false })
        {
            (direction == RaceScreenTouchZone.SwipeDirection.Down ? race.OnSwipeDown : race.OnSwipeUp).Invoke(1f);
        }
        else
        {
            Log.Warning("[tutorial] no race touch zone to hand the swipe to");
        }

        FunnelState.Tutorial.SendFunnelEvent(FunnelStep, 3);
    }
}
