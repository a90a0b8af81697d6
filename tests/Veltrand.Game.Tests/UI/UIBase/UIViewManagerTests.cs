/*
 * Pins down the timing of UIViewManager: what happens at the call itself and what waits for a
 * frame. Tests build small configurations on in-memory templates, call Show, Hide or WaitClosed,
 * step the host frame by frame and compare the open widgets, the pause state and the recorded view
 * events. Show and Hide are requests that finish in a later frame, while a modal view's pause is
 * given back immediately. The warning and error boxes return only a task, so their tests find the
 * box through Widgets.
 */
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>Openings, closings, awaits and pause tokens of the view manager, frame by frame.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UIViewManagerTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private UIViewManager Manager => _ui.Manager;

    [Fact]
    public void AViewOpensOneFrameAfterTheRequest()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        Manager.Show(popup);
        Assert.Null(Manager.GetView(popup));
        _ui.Frame();
        Assert.IsType<EmptyScreen>(Manager.GetView(popup));
        Assert.Equal([(popup, true)], _ui.ViewEvents);
    }

    [Fact]
    public void ARefusedViewNeverOpensAlsoAsASharedWidget()
    {
        var hud = UiHarness.Config("Hud", UIViewType.HUD);
        var screen = UiHarness.Config("Screen", UIViewType.Screen, shared: hud);
        // The refusal comes before either request. It has to hold both for the direct Show and for
        // the screen that names the view as shared, without stopping the screen itself.
        Manager.Refuse(hud);

        Manager.Show(hud);
        Manager.Show(screen);
        _ui.Frames(3);

        Assert.Null(Manager.GetView(hud));
        Assert.NotNull(Manager.GetView(screen));
        Assert.Equal([(screen, true)], _ui.ViewEvents);
    }

    /// <summary>
    /// The requests merge into one view, but each caller's init still has to run, on that same
    /// view. Dropping the second init would lose its data without any error.
    /// </summary>
    [Fact]
    public void TwoRequestsInOneFrameOpenOneViewAndRunTheInitTwice()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        var inits = new List<EmptyScreen>();
        Manager.Show<EmptyScreen>(popup, inits.Add);
        Manager.Show<EmptyScreen>(popup, inits.Add);
        _ui.Frame();
        Assert.Single(Manager.Widgets);
        Assert.Equal(2, inits.Count);
        Assert.Same(inits[0], inits[1]);
        Assert.Single(_ui.ViewEvents);
    }

    [Fact]
    public void AScreenKeepsItsSharedWidgetsAndHidesTheRestAfterItsOwnActivation()
    {
        var money = UiHarness.Config("Money", UIViewType.Panel);
        var other = UiHarness.Config("Other", UIViewType.Panel);
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        var lobby = UiHarness.Config("Lobby", UIViewType.Screen, shared: money);
        foreach (var config in new[] { money, other, popup })
        {
            Manager.Show(config);
        }

        _ui.Frame();
        var moneyView = Manager.GetView(money);
        Manager.Show(lobby);
        _ui.Frames(2);

        Assert.Equal([money, lobby], Manager.Widgets);
        Assert.Same(moneyView, Manager.GetView(money));
        // The first three events are the openings of the money panel, the other panel and the
        // popup. The lobby's opening comes before the closings, so the interface is never left
        // empty between them, and the money panel has no event because it stayed open.
        Assert.Equal([(lobby, true), (other, false), (popup, false)], _ui.ViewEvents.Skip(3));
    }

    [Fact]
    public void AScreenWithoutSharedWidgetsHidesEveryOpenView()
    {
        var money = UiHarness.Config("Money", UIViewType.Panel);
        var garage = UiHarness.Config("Garage", UIViewType.Screen);
        Manager.Show(money);
        _ui.Frame();
        Manager.Show(garage);
        _ui.Frame();
        // A configuration without shared widgets holds null rather than an empty list, so this
        // also covers the null case.
        Assert.Equal([garage], Manager.Widgets);
    }

    [Fact]
    public void HidingAModalViewReleasesItsPauseAtOnceAndItsObjectAtTheEndOfTheFrame()
    {
        var modal = UiHarness.Config("Modal", UIViewType.Popup, modal: true);
        Manager.Show(modal);
        _ui.Frame();
        Assert.True(_ui.Pause.IsPaused);

        Manager.Hide(modal);
        // The game has to run again as soon as the closing is asked for, though the view can still
        // be looked up until the frame ends.
        Assert.False(_ui.Pause.IsPaused);
        Assert.NotNull(Manager.GetView(modal));
        _ui.Frame();
        Assert.Null(Manager.GetView(modal));
        Assert.Equal((modal, false), _ui.ViewEvents[^1]);
    }

    [Fact]
    public void FreeingAModalViewKeepsItOpenUnpaused()
    {
        var modal = UiHarness.Config("Modal", UIViewType.Popup, modal: true);
        Manager.Show(modal);
        _ui.Frame();
        Manager.FreeModalFor(modal);
        Assert.False(_ui.Pause.IsPaused);
        Assert.NotNull(Manager.GetView(modal));

        Manager.Show(UiHarness.Config("Other", UIViewType.Popup, modal: true));
        _ui.Frame();
        // The freed view has no pause left to give back. Hiding it must not release the one held
        // by the other modal view.
        Manager.Hide(modal);
        Assert.True(_ui.Pause.IsPaused);
    }

    [Fact]
    public void AModalViewClosedOtherThanByHideGivesItsPauseBack()
    {
        var modal = UiHarness.Config("Modal", UIViewType.Popup, modal: true);
        Manager.Show(modal);
        _ui.Frame();
        // Switches the object off behind the manager's back. No frame follows, so the pause, the
        // widget list and the event all have to be settled within this call.
        Manager.GetView(modal)!.SceneObject.SetActive(false);
        Assert.False(_ui.Pause.IsPaused);
        Assert.Empty(Manager.Widgets);
        Assert.Equal((modal, false), _ui.ViewEvents[^1]);
    }

    [Fact]
    public void WaitingRightAfterARequestWaitsForThatViewsClosing()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        Manager.Show(popup);
        var closed = Manager.WaitClosed(popup);
        // Five frames is more than the two after which a wait for an unopened view gives up, so
        // the wait must have attached itself to the view requested just before.
        _ui.Frames(5);
        Assert.False(closed.IsCompleted);
        Manager.Hide(popup);
        _ui.Frames(2);
        Assert.True(closed.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The two frames of grace are what let a wait begin before its view has opened. Ending at once
    /// would break callers that show a view and wait for it in the same frame.
    /// </summary>
    [Fact]
    public void WaitingForAViewThatIsNotOpenEndsAfterTwoFrames()
    {
        var closed = Manager.WaitClosed(UiHarness.Config("Popup", UIViewType.Popup));
        _ui.Frame();
        Assert.False(closed.IsCompleted);
        _ui.Frame();
        Assert.True(closed.IsCompletedSuccessfully);
    }

    [Fact]
    public void ACancelledWaitEndsCancelledAndLeavesTheClosingAlone()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        Manager.Show(popup);
        using var cancel = new CancellationTokenSource();
        var closed = Manager.WaitClosed(popup, cancel.Token);
        _ui.Frames(3);
        // A second wait on the same view shows that cancelling ends only the caller's own wait:
        // the view stays open and this one still completes on the real closing.
        var other = Manager.WaitClosed(popup);
        cancel.Cancel();
        _ui.Frame();
        Assert.True(closed.IsCanceled);

        Manager.Hide(popup);
        _ui.Frames(3);
        Assert.True(other.IsCompletedSuccessfully);
    }

    [Fact]
    public void ASecondWarningBoxRefillsTheOpenOneAndEndsWithIt()
    {
        var first = Manager.ShowWarningBox("first");
        _ui.Frame();
        // The first box is open by now, so this call only replaces its text. Both tasks then hang
        // on one closing, and neither caller may be left waiting.
        var second = Manager.ShowWarningBox("second", "Title");
        _ui.Frames(3);
        Assert.Single(Manager.Widgets);
        var box = Manager.Widgets.Single();
        var message = Manager.GetView(box)!.SceneObject.Find("Panel/Message")!.GetComponent<TextElement>()!;
        Assert.Contains("second", message.Text);

        Manager.Hide(box);
        _ui.Frames(2);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Unlike two Shows of one configuration, two error boxes in the same frame stay apart, each
    /// with its own configuration, so no error replaces another. Widgets lists them in opening
    /// order: closing boxes[1] ends only the second task.
    /// </summary>
    [Fact]
    public void EveryErrorBoxIsOneMoreBoxThatEndsWhenItCloses()
    {
        var first = Manager.ShowSystemErrorBox("one", "Error", true);
        var second = Manager.ShowSystemErrorBox("two", "Error", true);
        _ui.Frame();
        var boxes = Manager.Widgets.ToArray();
        Assert.Equal(2, boxes.Length);
        Assert.NotSame(boxes[0], boxes[1]);

        Manager.Hide(boxes[1]);
        _ui.Frames(2);
        Assert.False(first.IsCompleted);
        Assert.True(second.IsCompletedSuccessfully);
        Manager.Hide(boxes[0]);
        _ui.Frames(2);
        Assert.True(first.IsCompletedSuccessfully);
    }

    [Fact]
    public void AScriptedClickOnOkClosesTheErrorBox()
    {
        var closed = Manager.ShowSystemErrorBox("Internal Error. Try restart the game.", "Initialization Error", true);
        _ui.Frames(2);
        var box = Manager.GetView<SystemErrorBox>(Manager.Widgets.Single())!;
        // The click takes three frames, for moving, pressing and releasing the pointer, so the box
        // has to be laid out and open before it.
        _ui.Click(box.SceneObject.Find("Panel/OK")!);
        _ui.Frames(2);
        Assert.True(closed.IsCompletedSuccessfully);
        Assert.Empty(Manager.Widgets);
    }

    [Fact]
    public void ATypedLookUpOfAnotherViewComponentFindsNothing()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        Manager.Show(popup);
        _ui.Frame();
        // The plain template carries an EmptyScreen, so asking for another component gives null
        // instead of throwing, although the view is open.
        Assert.Null(Manager.GetView<WarningView>(popup));
        Assert.NotNull(Manager.GetView<EmptyScreen>(popup));
    }

    /// <summary>
    /// Building a configuration with an undefined kind succeeds; the exception comes from reading
    /// its sorting order.
    /// </summary>
    [Fact]
    public void AnUnknownKindHasNoSortingOrder() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UiHarness.Config("Odd", (UIViewType)5).SortingOrder);

    [Fact]
    public void AReopenedViewsTargetsAreTheOnesLookedUp()
    {
        // This template adds a child named Spot whose Identifiable carries the id "spot".
        var tutorial = UiHarness.Config("Tutorial", UIViewType.Popup, "test/Target");
        var targets = _ui.Container.Resolve<IdentifiableService>();
        Manager.Show(tutorial);
        _ui.Frame();
        var first = targets.GetIdentifiable("spot");
        Manager.Hide(tutorial);
        // Lets the closing finish, so that the next Show builds a new object with the same id. The
        // service then has to return the new target and not the one that went with the old view.
        _ui.Frame();
        Manager.Show(tutorial);
        _ui.Frame();
        var second = targets.GetIdentifiable("spot");
        Assert.NotSame(first, second);
        Assert.Same(Manager.GetView(tutorial)!.SceneObject.Find("Spot")!.GetComponent<Identifiable>(), second);
    }
}
