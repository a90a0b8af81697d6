/*
 * Drives the race tutorial's input interceptors frame by frame and checks what the player's touch
 * does to the step and to the race screen under it. The constructor builds a child container,
 * shows the race screen and hooks its touch zone, so that zone events land in `_raceZone` and
 * funnel sub-steps in `_funnel`. Each test sends a step through the broker with `Apply`, scripts
 * one finger with `Hold` and `Release`, then compares both lists with the pause state.
 * `FunnelState` is static, so `Dispose` unhooks it and gives it new preferences before the next
 * test.
 */
using System.Numerics;
using Veltrand.Analytics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Race;
using Veltrand.UI.Tutorial;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tutorial;

/// <summary>The race-controls steps' interceptors on the shipped popup and zone templates, over a race screen with its own touch zone.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RaceTutorialInterceptorTests : IDisposable
{
    private const int Finger = 4;
    private static readonly Vector2 Screen = new(1280, 720);

    private readonly UiHarness _ui = new();
    private readonly DiContainer _game;
    private readonly TutorialUIService _service;
    private readonly RaceScreenTouchZone _race;
    private readonly List<string> _funnel = [];
    private readonly List<string> _raceZone = [];

    public RaceTutorialInterceptorTests()
    {
        // The popup's instantiation reaches the tutorial service, as the game container's does.
        _game = _ui.Container.CreateChild([], b =>
        {
            b.BindInstance(_ui.Manager);
            b.BindSelf<TutorialService>();
            b.BindSelf<InjectingPrefabInstanceFactory>().As<IPrefabInstanceFactory>();

            // The race screen follows the race's clock and statistics.
            b.BindInstance(new FrameClock());
            b.BindSelf<RaceTimeService>();
            b.BindSelf<RaceStats>();
        });
        // The manager takes its dependencies from the child container, so this stands after the
        // bindings above and before the first Show.
        _game.Inject(_ui.Manager);
        _service = new TutorialUIService(_ui.Container.Resolve<IdentifiableService>(), _ui.Manager, _ui.Broker);
        // New preferences drop the steps an earlier test saved, and they are in place before the
        // listener starts filling `_funnel`.
        FunnelState.Use(new DevicePreferences(null));
        FunnelState.Reported += OnReported;

        _ui.Manager.Show(_ui.Store.RaceScreen.Asset!);
        _ui.Frame();
        // The view can be looked up only once Show has opened the race screen.
        _race = _ui.Manager.GetView<RaceView>(_ui.Store.RaceScreen.Asset!)!.TouchZone!;
        _race.OnHoldRightSide.AddListener(() => _raceZone.Add("right"));
        _race.OnSwipeDown.AddListener(v => _raceZone.Add("down " + v));
        _race.OnSwipeUp.AddListener(v => _raceZone.Add("up " + v));
    }

    public void Dispose()
    {
        FunnelState.Reported -= OnReported;
        FunnelState.Use(new DevicePreferences(null));
        _service.Dispose();
        _game.Dispose();
        _ui.Dispose();
    }

    private UIViewConfig Popup => _ui.Store.TutorialPopup.Asset!;

    /// <summary>
    /// A step counts as shown only while the popup is open and the game is paused. When a step ends
    /// the pause goes first and the popup later, so the tests also check the two apart.
    /// </summary>
    private bool StepShown => _ui.Manager.GetView(Popup) != null && _ui.Pause.IsPaused;

    [Fact]
    public void AHoldShorterThanAFifthOfASecondPressesTheRaceZoneButLeavesTheStepAHoldAgainEndsIt()
    {
        // The hole spans x from 0.5 to 1 over the full height, so a touch at x 0.8 falls inside
        // it.
        Apply(new RaceMoveRightTutorialInputInterceptor(), new(0.75f, 0.5f), new(0.5f, 1f));
        var at = new Vector2(0.8f, 0.5f) * Screen;

        // The counts fit sixty frames a second: 6 frames are 0.1 s, short of the 0.2 s hold, while
        // the 15 frames further down are 0.25 s and pass it. The zone reports "right" once for the
        // whole press, not once a frame.
        Hold(at, frames: 6);
        Release(at, frames: 20);

        Assert.True(StepShown);
        Assert.Equal(["right"], _raceZone);

        Hold(at, frames: 15);

        Assert.False(_ui.Pause.IsPaused);
        Assert.True(_race.IsRightSideHolding);
        Assert.Equal(["01_01", "01_02", "01_03"], _funnel);
        _ui.Frames(20);
        Assert.Null(_ui.Manager.GetView(Popup));
    }

    [Theory]
    [InlineData(typeof(RaceUseBrakeTutorialInputInterceptor), -1, "down 1", 3)]
    [InlineData(typeof(RaceUseNitroTutorialInputInterceptor), 1, "up 1", 4)]
    public void AHoldNeverEndsABrakeOrNitroStepItsSwipeEndsItAndReachesTheRaceZoneAFrameLater(Type kind, int up, string passed, int step)
    {
        // The steps before this one are done, so its funnel sub-steps are reported.
        FunnelState.Tutorial.SaveState(step - 1, 3);
        // The hole covers y from 0.1 to 0.9, that is 72 to 648 pixels. The swipe runs from 360 to
        // 160 or 560, so it stays inside from start to end.
        Apply((ITutorialStepInputInterceptor)Activator.CreateInstance(kind)!, new(0.5f, 0.5f), new(0.6f, 0.8f));
        var at = Screen * 0.5f;

        Hold(at, frames: 40);
        Release(at, frames: 2);
        Assert.True(StepShown);
        Assert.Empty(_raceZone);

        _ui.Host.Ui.Events.SetPointer(Finger, at, pressed: true);
        _ui.Frame();
        // One jump of 200 pixels between two frames is the whole swipe. A positive y is up, so
        // `up` of -1 makes the brake's swipe down.
        _ui.Host.Ui.Events.SetPointer(Finger, at + new Vector2(0, up * 200), pressed: true);
        _ui.Frame();

        Assert.False(_ui.Pause.IsPaused);
        // The step ends in the frame of the swipe, but the zone hears of it only in the next one,
        // which is why the list is checked on both sides of a single frame.
        Assert.Empty(_raceZone);
        _ui.Frame();
        Assert.Equal([passed], _raceZone);
        Assert.Equal([$"0{step}_01", $"0{step}_02", $"0{step}_03"], _funnel);
    }

    [Fact]
    public void ATouchOutsideTheHoleNeverReachesTheInterceptor()
    {
        Apply(new RaceMoveLeftTutorialInputInterceptor(), new(0.25f, 0.5f), new(0.5f, 1f));
        // The hole ends at x 0.5, so 0.9 lies on the covered part. The 30 frames are twice the
        // hold that ends a step in the first test, so the place of the touch, not its length, is
        // what keeps the step open.
        var outside = new Vector2(0.9f, 0.5f) * Screen;

        Hold(outside, frames: 30);

        Assert.True(StepShown);
        Assert.Empty(_raceZone);
    }

    /// <summary>
    /// Fifteen frames let the hole finish shrinking to its area before a test touches it, and the
    /// assert stops a test whose step never opened.
    /// </summary>
    private void Apply(ITutorialStepInputInterceptor interceptor, Vector2 center, Vector2 size)
    {
        ((IGameEventSender)_ui.Broker).SendEvent<TutorialApplyStepUIGameEvent>(e => e.Restriction = new AreaTutorialStepRestriction { Center = center, Size = size, InputInterceptor = interceptor });
        _ui.Frames(15);
        Assert.True(StepShown);
    }

    private void Hold(Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _ui.Host.Ui.Events.SetPointer(Finger, at, pressed: true);
            _ui.Frame();
        }
    }

    private void Release(Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _ui.Host.Ui.Events.SetPointer(Finger, at, pressed: false);
            _ui.Frame();
        }
    }

    // The tutorial's "01_right_turn" → "01_02_right_turn_try" as "01_02".
    private void OnReported(string name, IReadOnlyDictionary<string, object> parameters)
    {
        // Only a report with exactly one step holding exactly one sub-step is recorded. Any other
        // event or shape is passed over without failing the test.
        if (parameters.TryGetValue("tutorial", out var steps) && steps is IReadOnlyDictionary<string, object> { Count: 1 } step && step.Values.Single() is IReadOnlyDictionary<string, object> { Count: 1 } subSteps)
        {
            _funnel.Add(subSteps.Keys.Single()[..5]);
        }
    }
}
