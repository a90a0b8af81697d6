using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Tutorial;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The unattended player's finger on the tutorial: while a step's popup is open it performs the input the step's
/// interceptor waits for, inside the step's area, as an interface pointer of its own (a hold of a side, or a swipe),
/// and does it again until the popup closes. Call <see cref="Frame"/> once a frame before the frame runs. Main thread only.
/// </summary>
public sealed class AutoPlayTutorialFinger : IDisposable
{
    /// <summary>The interface pointer the finger is (the mouse is 0, a second finger 1).</summary>
    public const int Pointer = 9;

    // Frames the popup stands before the finger lands: what opens in a frame takes hits from the next.
    private const int SettleFrames = 2;

    // Longer than the hold a steering step waits for.
    private const int HoldFrames = 30;

    private const int SwipeFrames = 6;

    // Of the smaller screen side: past any swipe threshold of the zone.
    private const float SwipeLength = 0.25f;

    private readonly UIViewManager _views;
    private readonly SceneManager _scenes;
    private Subscriptions _subscriptions;
    private Gesture _gesture;
    private Vector2 _center;
    private int _frame = -1;

    public AutoPlayTutorialFinger(IGameEventListener listener, UIViewManager views, SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _views = views;
        _scenes = scenes;
        _subscriptions += listener.Subscribe<TutorialApplyStepUIGameEvent>(OnApplyStep);
    }

    private enum Gesture
    {
        None,
        HoldRight,
        HoldLeft,
        SwipeDown,
        SwipeUp,
    }

    /// <summary>Steps answered so far (their popups closed while the finger worked).</summary>
    public int Answered { get; private set; }

    public void Frame()
    {
        if (_gesture == Gesture.None || _scenes.Ui.Events is not { } events || _scenes.Ui.System is not { } ui)
        {
            return;
        }

        var open = ViewConfigStore.Instance?.TutorialPopup.Asset is { } config && _views.GetView(config) != null;
        if (!open)
        {
            if (_frame >= 0)
            {
                events.RemovePointer(Pointer);
                Answered++;
                Log.Info($"[autoplay] tutorial step answered: {_gesture}");
                _gesture = Gesture.None;
                _frame = -1;
            }

            return;
        }

        _frame++;
        var t = _frame - SettleFrames;
        if (t < 0)
        {
            return;
        }

        var at = _center * ui.ScreenSize;
        var swipe = MathF.Min(ui.ScreenSize.X, ui.ScreenSize.Y) * SwipeLength;
        var length = _gesture is Gesture.HoldRight or Gesture.HoldLeft ? HoldFrames : SwipeFrames;

        // Over the spot for a frame, down for the gesture's length, up for a frame, then again.
        if (t == 0 || t > length)
        {
            events.SetPointer(Pointer, at, pressed: false);
            if (t > length)
            {
                _frame = SettleFrames - 1;
            }

            return;
        }

        var along = _gesture switch
        {
            Gesture.SwipeDown => new Vector2(0f, -swipe * (t - 1) / (SwipeFrames - 1)),
            Gesture.SwipeUp => new Vector2(0f, swipe * (t - 1) / (SwipeFrames - 1)),
            _ => Vector2.Zero,
        };
        events.SetPointer(Pointer, at + along, pressed: true);
    }

    public void Dispose() => _subscriptions.Dispose();

    private void OnApplyStep(TutorialApplyStepUIGameEvent e)
    {
        if (e.Restriction is not AreaTutorialStepRestriction area)
        {
            return;
        }

        _gesture = area.InputInterceptor switch
        {
            RaceMoveRightTutorialInputInterceptor => Gesture.HoldRight,
            RaceMoveLeftTutorialInputInterceptor => Gesture.HoldLeft,
            RaceUseBrakeTutorialInputInterceptor => Gesture.SwipeDown,
            RaceUseNitroTutorialInputInterceptor => Gesture.SwipeUp,
            _ => Gesture.None,
        };
        _center = area.Center;
        _frame = -1;
    }
}
