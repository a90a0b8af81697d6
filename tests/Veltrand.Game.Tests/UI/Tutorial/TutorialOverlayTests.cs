/*
 * Checks the tutorial popup by sending its apply and cancel events and reading the resulting view,
 * hole, graphic, pause and log. The constructor starts the `TutorialUIService` that answers those
 * events and opens a screen below with a button counting clicks, which shows whether a touch got
 * past the overlay. `Apply` only sends the event, so each test runs the frames it needs before it
 * looks at the view. The frame counts carry the timing of the animations and fit sixty frames a
 * second.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Tutorial;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tutorial;

/// <summary>The tutorial popup on the shipped templates: its hole, its steps' openings and its closing.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TutorialOverlayTests : IDisposable
{
    // A screen under the popup: one full-screen button, and a small element the tutorial can point at.
    private static readonly (string, string) Below = ("test/Below", """
        { "objects": [ { "name": "Below", "components": [
            { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "type": "GraphicRaycaster" },
            { "type": "EmptyScreen" } ],
          "children": [
            { "name": "Under", "components": [
                { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                { "type": "Image", "fields": { "Color": "#336699" } },
                { "type": "Button" } ] },
            { "name": "Spot", "components": [
                { "type": "RectTransform", "fields": { "AnchorMin": [0.25, 0.5], "AnchorMax": [0.25, 0.5], "SizeDelta": [480, 270] } },
                { "type": "Identifiable", "fields": { "Id": "spot" } } ] } ] } ] }
        """);

    private static readonly Vector2 Screen = new(1280, 720);

    private readonly UiHarness _ui = new(Below);
    private readonly LogCapture _log = new();
    private readonly TutorialUIService _service;
    private readonly UIViewConfig _below = UiHarness.Config("Below", UIViewType.Screen, "test/Below");
    private int _clicks;

    public TutorialOverlayTests()
    {
        _service = new TutorialUIService(_ui.Container.Resolve<IdentifiableService>(), _ui.Manager, _ui.Broker);
        _ui.Manager.Show(_below);
        _ui.Frame();
        // The listener goes on the live button, so the screen has to be shown first.
        _ui.Manager.GetView(_below)!.SceneObject.Find("Under")!.GetComponent<Button>()!.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose()
    {
        _service.Dispose();
        _log.Dispose();
        _ui.Dispose();
    }

    private IGameEventSender Sender => _ui.Broker;

    private UIViewConfig Popup => _ui.Store.TutorialPopup.Asset!;

    /// <summary>
    /// Looked up anew on each read, so it turns null as soon as the popup has closed.
    /// </summary>
    private TutorialView? View => _ui.Manager.GetView<TutorialView>(Popup);

    [Theory]
    [InlineData(0.8f, 0.5f, 1)]
    [InlineData(0.55f, 0.1f, 1)]
    [InlineData(0.3f, 0.5f, 0)]
    [InlineData(0.1f, 0.9f, 0)]
    public void ATouchReachesTheScreenBelowOnlyThroughTheHole(float x, float y, int clicks)
    {
        // The hole covers x from 0.5 to 1 over the full height: touches at x 0.8 and 0.55 go
        // through to the button, those at 0.3 and 0.1 stop at the overlay.
        Apply(new AreaTutorialStepRestriction { Center = new(0.75f, 0.5f), Size = new(0.5f, 1f) });
        // The hole starts larger than the screen, so a tap made before it has shrunk could pass at
        // a point that should be covered.
        _ui.Frames(15);

        Tap(new Vector2(x, y) * Screen);

        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void APointThatCannotBeMappedOntoTheOverlayIsSwallowed()
    {
        Apply(new AreaTutorialStepRestriction { Center = new(0.5f, 0.5f), Size = Vector2.One });
        _ui.Frames(15);
        var hole = View!.HoleUI;
        var inside = Screen * 0.5f;
        // False means the overlay does not take the point, so the touch goes on to what lies
        // below. The hole is the whole screen here, which makes the centre such a point.
        Assert.False(hole.IsRaycastLocationValid(inside));

        // A zero scale squashes the overlay to nothing, so no screen point maps back onto it. The
        // same centre point must then be taken by the overlay and not let through.
        hole.GetComponent<RectTransform>()!.Scale = Vector2.Zero;
        _ui.Frame();

        Assert.True(hole.IsRaycastLocationValid(inside));
    }

    [Fact]
    public void AnAreaStepsHoleStartsPastTheScreenAndShrinksToItsAreaInAFifthOfASecond()
    {
        Apply(new AreaTutorialStepRestriction { Center = new(0.25f, 0.5f), Size = new(0.5f, 1f) });
        _ui.Frame();
        var hole = View!.HoleUI;
        var shader = hole.GetComponent<ShaderImage>()!;
        // Sizes are fractions of the screen, so 2 by 2 is twice its width and height. The centre
        // is at its final place from the first frame; only the size moves.
        Assert.Equal(new Vector2(2f, 2f), hole.Size);
        Assert.Equal(new Vector4(2f, 2f, 0f, 0f), shader.GetVector(TutorialHoleUI.HoleSizeProperty));
        Assert.Equal(new Vector4(0.25f, 0.5f, 0f, 0f), shader.GetVector(TutorialHoleUI.HoleCenterProperty));

        _ui.Frames(6);
        // Seven frames in, about 0.12 s, the size must be strictly between start and end. The
        // bounds leave out both 2 and the final 0.5 by 1, so a jump to either would fail.
        Assert.InRange(hole.Size.X, 0.51f, 1.99f);
        Assert.InRange(hole.Size.Y, 1.01f, 1.99f);

        _ui.Frames(7);
        // Fourteen frames are about 0.23 s, just past the 0.2 s of the shrink, so the size must be
        // exact and the shader must hold the same values.
        Assert.Equal(new Vector2(0.5f, 1f), hole.Size);
        Assert.Equal(new Vector4(0.5f, 1f, 0f, 0f), shader.GetVector(TutorialHoleUI.HoleSizeProperty));
        Assert.Equal(new Vector2(0.25f, 0.5f), hole.Center);
    }

    [Fact]
    public void AnElementStepsHoleLiesOverTheElementAtOnce()
    {
        Apply(new RectTransformTutorialStepRestriction { TargetRectTransformId = "spot" });
        _ui.Frame();

        var hole = View!.HoleUI;
        Assert.Equal(0.25f, hole.Center.X, 3);
        Assert.Equal(0.5f, hole.Center.Y, 3);
        // The spot is 480 by 270 canvas units and the hole a fifth of the screen each way, which
        // makes the canvas 2400 by 1350 units on this 1280 by 720 screen. One frame is enough, as
        // an element's hole does not shrink into place.
        Assert.Equal(0.2f, hole.Size.X, 3);
        Assert.Equal(0.2f, hole.Size.Y, 3);
    }

    [Fact]
    public void AnElementNotRegisteredIsLoggedAndSetsNoHole()
    {
        Apply(new RectTransformTutorialStepRestriction { TargetRectTransformId = "nowhere" });
        _ui.Frame();

        Assert.NotNull(View);
        // This is the size the hole has when no step sets it. The popup still opens and the game
        // still pauses, so a wrong id shows up in the log and not as a missing step.
        Assert.Equal(new Vector2(0.2f, 0.2f), View!.HoleUI.Size);
        Assert.True(_ui.Pause.IsPaused);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStepHoldsTheRaceAndItsEndFreesItAtOnceThenClosesThePopupAfterTheGraphicFades()
    {
        Apply(new AreaTutorialStepRestriction { Center = new(0.5f, 0.5f), Size = Vector2.One }, "ui/TutorialStepBrake");
        _ui.Frame();
        Assert.True(_ui.Pause.IsPaused);
        var graphic = View!.AdditionalGraphic!;
        Assert.Equal("Swipe down to brake", graphic.SceneObject.Find("Instruction")!.GetComponent<Veltrand.Engine.Rendering.TextElement>()!.Text);

        Sender.SendEmptyEvent<TutorialCancelCurrentRestrictionGameEvent>();

        // Checked before any frame runs, because the pause must end within the cancel event itself
        // and not wait for the fade.
        Assert.False(_ui.Pause.IsPaused);
        // The popup is still there after 17 frames, about 0.28 s, and gone after 20, about 0.33 s,
        // which puts the end of the fade near 0.3 s.
        _ui.Frames(17);
        Assert.NotNull(View);
        _ui.Frames(3);
        Assert.Null(View);
    }

    [Fact]
    public void TwoAppliesReuseThePopupAddASecondGraphicAndHideTheLastOne()
    {
        Apply(new AreaTutorialStepRestriction { Center = new(0.75f, 0.5f), Size = new(0.5f, 1f) }, "ui/TutorialStepSteerRight");
        _ui.Frames(15);
        var view = View!;
        var first = view.AdditionalGraphic!;

        Apply(new AreaTutorialStepRestriction { Center = new(0.25f, 0.5f), Size = new(0.5f, 1f) }, "ui/TutorialStepSteerLeft");
        _ui.Frame();
        Assert.Same(view, View);
        // The second step starts its hole from 2 by 2 again instead of moving it over from the
        // first step's area.
        Assert.Equal(new Vector2(2f, 2f), view.HoleUI.Size);
        var second = view.AdditionalGraphic!;
        Assert.NotSame(first, second);
        _ui.Frames(20);

        Sender.SendEmptyEvent<TutorialCancelCurrentRestrictionGameEvent>();
        // Nine frames are about half of the fade, so the second graphic must be part way out while
        // the first keeps its full alpha.
        _ui.Frames(9);

        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.Alpha);
        Assert.InRange(second.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);
        // Counts how often the popup was opened over both steps; a second opening would mean it
        // was not reused.
        Assert.Equal(1, _ui.ViewEvents.Count(e => e.Config == Popup && e.Opened));
    }

    [Fact]
    public void TheArrowsLightUpInTurnAndTheWaveRepeatsAfterItsPause()
    {
        // A step without a restriction still opens the popup and shows its graphic.
        Apply(null, "ui/TutorialStepNitro");
        _ui.Frame();
        var arrows = Enumerable.Range(0, 3).Select(i => View!.AdditionalGraphic!.SceneObject.Find($"Arrows/Arrow{i}")!.GetComponent<Image>()!).ToArray();
        // A local function and not a stored array, so each call reads the colours of the current
        // frame.
        float[] Alphas() => [.. arrows.Select(a => a.Color.A)];

        // 0.15 s apart, each in and out over 0.6 s; one wave and its pause last 1.4 s.
        _ui.Frames(6);
        // Seven frames in, about 0.12 s, the second arrow's start at 0.15 s has not come yet.
        Assert.True(Alphas() is [> 0f, 0f, 0f], string.Join(", ", Alphas()));
        _ui.Frames(12);
        // At about 0.32 s the first arrow is near its peak, the second has run 0.17 s and the
        // third, which starts at 0.3 s, has only begun.
        Assert.True(Alphas() is [> 0.5f, > 0.5f, > 0f and < 0.5f], string.Join(", ", Alphas()));
        _ui.Frames(42);
        // The last arrow ends at 0.3 + 0.6 = 0.9 s, so about 1.02 s falls in the pause. The next
        // check, at about 1.52 s, is 0.12 s into the second wave and must look like the first one.
        Assert.True(Alphas() is [0f, 0f, 0f], string.Join(", ", Alphas()));
        _ui.Frames(30);
        Assert.True(Alphas() is [> 0f, 0f, 0f], string.Join(", ", Alphas()));
    }

    [Fact]
    public void AnEndWithoutThePopupOnlyLogsThatTheViewIsNotFound()
    {
        Sender.SendEmptyEvent<TutorialCancelCurrentRestrictionGameEvent>();
        _ui.Frames(2);

        // The whole list of warnings and worse is compared, so a second warning or a logged
        // exception would fail here as well.
        Assert.Equal([(LogLevel.Warning, "[ui] Cannot find widget TutorialPopup")], _log.Lines.Where(l => l.Level >= LogLevel.Warning));
        Assert.Null(View);
    }

    private void Apply(ITutorialStepRestriction? restriction, string? graphic = null) =>
        Sender.SendEvent<TutorialApplyStepUIGameEvent>(e =>
        {
            e.Restriction = restriction;
            e.AdditionalGraphic = graphic;
        });

    /// <summary>
    /// The pointer first rests on the spot unpressed, then goes down and up, with a frame after
    /// each change so that the interface sees every state. Without the last release there would be
    /// no finished click to count.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var events = _ui.Host.Ui.Events;
        events.SetPointer(3, at, pressed: false);
        _ui.Frame();
        events.SetPointer(3, at, pressed: true);
        _ui.Frame();
        events.SetPointer(3, at, pressed: false);
        _ui.Frame();
    }
}
