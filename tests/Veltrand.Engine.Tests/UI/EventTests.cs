/*
 * Checks how pointer input, synthetic presses and navigation become events on UI objects. Each
 * test builds its own stage, runs a frame so that layout and controls are ready, then moves
 * pointers or calls the event system directly. LoggedButton and the small logging components write
 * into one list, which makes the order between different kinds of event visible. Pointer positions
 * are screen pixels on a 2400 by 1080 stage, while elements are placed relative to its middle.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// The middle of the stage, where an element without an offset is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(1200, 540);

    [Fact]
    public void APressAndReleaseOverAButtonClicksOnceAfterDownAndUpBubbledFromTheChildHit()
    {
        using var stage = new UiStage(2400, 1080);
        var (button, log) = LoggedButton(stage);
        var label = UiStage.Element(button.SceneObject, "label", new Vector2(100, 50));
        // The image makes the label the topmost hit. It has no handlers, so the events must travel
        // up to the button.
        label.SceneObject.AddComponent<Image>();
        stage.Frame();

        stage.Pointer(Centre, pressed: false);
        stage.Pointer(Centre, pressed: true);
        // Three pixels of movement are too few to start a drag, so the release still counts as a
        // click.
        stage.Pointer(Centre + new Vector2(3, 0), pressed: false);

        Assert.Equal(["enter", "down", "up", "click"], log);
    }

    [Fact]
    public void APressThatBecomesADragClicksNothing()
    {
        using var stage = new UiStage(2400, 1080);
        var (button, log) = LoggedButton(stage);
        // Adds the drag handlers and lets them share the button's log.
        button.SceneObject.AddComponent<Logger>().Log = log;
        stage.Frame();

        stage.Pointer(Centre, pressed: true);
        // Moving 40 pixels starts the drag and sends its first drag event. The move to 45 sends
        // the second, before the release ends it. The release is still over the button, so it is
        // the drag that prevents the click.
        stage.Pointer(Centre + new Vector2(40, 0), pressed: true);
        stage.Pointer(Centre + new Vector2(45, 0), pressed: false);

        Assert.DoesNotContain("click", log);
        Assert.Equal(["begin drag", "drag", "drag", "end drag"], log.Where(e => e.Contains("drag", StringComparison.Ordinal)));
    }

    [Fact]
    public void ReleasingOutsideThePressedObjectSendsUpButNoClick()
    {
        using var stage = new UiStage(2400, 1080);
        var (_, log) = LoggedButton(stage);
        stage.Frame();

        stage.Pointer(Centre, pressed: true);
        // The pointer leaves before it is released, so exit precedes up. Up still goes to the
        // object that was pressed, although the pointer is no longer over it.
        stage.Pointer(new Vector2(10, 10), pressed: false);

        Assert.Equal(["enter", "down", "exit", "up"], log);
    }

    [Fact]
    public void TwoPointersPressTwoButtonsIndependently()
    {
        using var stage = new UiStage(2400, 1080);
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("left", -400f), ("right", 400f) })
        {
            var rect = UiStage.Element(stage.Root, name, new Vector2(200, 200), new Vector2(x, 0));
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        }

        stage.Frame();
        // The buttons are 400 units either side of the middle, which puts them at x 800 and 1600.
        // Both are held at once under different pointer ids.
        stage.Events.SetPointer(0, new Vector2(800, 540), true);
        stage.Events.SetPointer(1, new Vector2(1600, 540), true);
        stage.Frame();
        // Only pointer 1 is released, so the left button must stay pressed without clicking.
        stage.Events.SetPointer(1, new Vector2(1600, 540), false);
        stage.Frame();
        Assert.Equal(["right"], clicks);

        stage.Events.SetPointer(0, new Vector2(800, 540), false);
        stage.Frame();
        Assert.Equal(["right", "left"], clicks);
        // Pointer 0 still rests on the left button after its release. Id 7 was never given a
        // position, so it is over nothing.
        Assert.True(stage.Events.IsPointerOverUi(0));
        Assert.False(stage.Events.IsPointerOverUi(7));
    }

    [Fact]
    public void ASyntheticPressClicksWithoutAnyPointer()
    {
        using var stage = new UiStage(2400, 1080);
        var (button, log) = LoggedButton(stage);
        stage.Frame();

        // The events are sent within the call, with no frame needed. No pointer moves, so there is
        // no enter.
        stage.Events.Press(button.SceneObject);

        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void NavigateMovesTheSelectionToTheNearestControlThatWayAndSubmitPressesIt()
    {
        using var stage = new UiStage(2400, 1080);
        var clicks = new List<string>();
        var view = UiStage.Element(stage.Root, "view", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        foreach (var (name, at) in new[] { ("a", new Vector2(-300, 100)), ("b", new Vector2(300, 100)), ("c", new Vector2(-300, -100)) })
        {
            var rect = UiStage.Element(view.SceneObject, name, new Vector2(100, 60), at);
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        }

        // Lies directly to the right of b but outside the navigation root, so it must never be
        // selected.
        var outside = UiStage.Element(stage.Root, "outside", new Vector2(100, 60), new Vector2(600, 100));
        outside.SceneObject.AddComponent<Button>();
        stage.Events.NavigationRoot = view.SceneObject;
        stage.Frame();

        // With nothing selected, a move without direction picks a starting control, here a.
        Assert.True(stage.Events.Navigate(Vector2.Zero));
        Assert.Equal("a", stage.Events.Selected!.Name);
        Assert.True(stage.Events.Navigate(Vector2.UnitX));
        Assert.Equal("b", stage.Events.Selected!.Name);
        // b is the rightmost control under the root, so the move fails and the selection stays on
        // b.
        Assert.False(stage.Events.Navigate(Vector2.UnitX));
        // c is the only control lower than b, so it is chosen even though it is far to the left.
        Assert.True(stage.Events.Navigate(-Vector2.UnitY));
        Assert.Equal("c", stage.Events.Selected!.Name);
        Assert.True(stage.Events.Submit());
        Assert.Equal(["c"], clicks);
        stage.Frame();
        Assert.Equal(SelectionState.Selected, stage.Events.Selected!.GetComponent<Button>()!.CurrentState);
    }

    [Fact]
    public void AStateColourChangedAfterTheControlWentLiveShowsInTheSameFrame()
    {
        using var stage = new UiStage(2400, 1080);
        var (button, _) = LoggedButton(stage);
        stage.Frame();

        // The control has already applied its old colour by now. The change must reach the image
        // in the next frame, without a state change to prompt it.
        button.SceneObject.GetComponent<Button>()!.NormalColor = new Engine.Rendering.Color(1f, 1f, 1f, 0f);
        stage.Frame();

        Assert.Equal(0f, button.SceneObject.GetComponent<Image>()!.DrawColor.A);
    }

    /// <summary>
    /// Builds a centred button whose clicks and pointer events go into the same list, so a test can
    /// see that click follows up. The caller still has to run a frame before using it.
    /// </summary>
    private static (RectTransform Button, List<string> Log) LoggedButton(UiStage stage)
    {
        var rect = UiStage.Element(stage.Root, "button", new Vector2(400, 200));
        rect.SceneObject.AddComponent<Image>();
        var log = new List<string>();
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => log.Add("click"));
        rect.SceneObject.AddComponent<PointerLog>().Log = log;
        return (rect, log);
    }

    /// <summary>
    /// Records the four basic pointer events. The initial list keeps Log usable until a shared one
    /// is assigned.
    /// </summary>
    private sealed class PointerLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Log.Add("exit");

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add("up");
    }

    /// <summary>
    /// Kept apart from PointerLog so that only the test about dragging has drag handlers on its
    /// button.
    /// </summary>
    private sealed class Logger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin drag");

        public void OnDrag(PointerEventData eventData) => Log.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add("end drag");
    }
}
