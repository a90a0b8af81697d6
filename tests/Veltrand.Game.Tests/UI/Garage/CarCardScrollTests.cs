/*
 * Tests the scrolling card row in a small template of its own, without the rest of the garage
 * screen. Open shows the template at a chosen screen size, fills it with cars and their widgets
 * and keeps the scroll component in _scroll, so it must run before anything else in a test. Drag
 * plays a whole pointer gesture and waits for the row to settle, after which card positions are
 * compared. StepFor is also called directly, to check the arithmetic of a move without any
 * gesture.
 */
using System.Numerics;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The garage's card row on a row of its own: slots one pitch apart, drags by whole pitches, never past the marks.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class CarCardScrollTests : IDisposable
{
    /// <summary>
    /// The pitch is the widget's width plus the padding, 380 + 30 = 410. The marks at -820 and 820
    /// lie 1640 apart, which is four pitches, so five cards fit from mark to mark. The numbers in
    /// the tests rest on this, so a change here must be carried over to them.
    /// </summary>
    private const string Row = """
        { "objects": [ { "name": "Row", "components": [
            { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "type": "GraphicRaycaster" }, { "type": "EmptyScreen" } ],
          "children": [ { "id": "cards", "name": "Cards", "components": [
            { "type": "RectTransform", "fields": { "SizeDelta": [2260, 320] } },
            { "type": "ShapeGraphic", "fields": { "Color": "#00000001" } },
            { "type": "CarCardScroll", "fields": { "_startingTransform": { "ref": "start" }, "_finishingTransform": { "ref": "finish" }, "_widgetRect": { "ref": "rect" }, "_paddingX": 30 } } ],
            "children": [
              { "id": "start", "name": "Start", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [0, 0], "AnchoredPosition": [-820, 0] } } ] },
              { "id": "finish", "name": "Finish", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [0, 0], "AnchoredPosition": [820, 0] } } ] },
              { "id": "rect", "name": "Rect", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [380, 300] } } ] } ] } ] } ] }
        """;

    private readonly UiHarness _ui = new(("test/Row", Row));
    private readonly List<CarData> _cars = [];
    private readonly Dictionary<CarData, CarWidget> _widgets = [];
    private CarCardScroll _scroll = null!;

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void CardsStandOnePitchApartFromTheStartingMarkAtTheScreensScale(int width, int height)
    {
        Open(6, width, height);
        // The layout is 2400 units wide: at 1280 pixels the scale is about 0.533 and the pitch
        // about 218.7 pixels, at 2400 it is the full 410.
        var scale = width / 2400f;
        Assert.Equal(410 * scale, _scroll.StepX, 3);
        for (var i = 0; i < _scroll.Cards.Count; i++)
        {
            // Positions are counted from the middle of the row, so the first card is at -820 and
            // the third at 0 before scaling.
            Assert.Equal((-820 + (410 * i)) * scale, _scroll.X(_scroll.Cards[i]), 2);
        }
    }

    /// <summary>
    /// With five cards the first and the last both stand on their marks, so the row accepts the
    /// drag but has no room to move. The sixth card stands one pitch past the finishing mark and
    /// gives that room.
    /// </summary>
    [Theory]
    // cards → draggable, moved by a drag to the left (five stand between the marks already)
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    public void OnlyARowOfMoreThanFourCardsTakesDrags(int cards, bool draggable, bool moves)
    {
        Open(cards);
        Assert.Equal(draggable, _scroll.IsDraggable);
        var before = Positions();
        // Forty pixels are less than a fifth of a pitch at this screen size, yet enough to move a
        // row that has room.
        Drag(-40);
        Assert.Equal(moves, !before.SequenceEqual(Positions()));
    }

    /// <summary>
    /// A started pitch counts as a whole one, so 1.5 asks for 2, and a drag asks for at most 3. The
    /// request is then cut to the room left before the mark, and only that cut sets the eased flag.
    /// With two pitches of room a drag of 2.5 asks for 3, moves 2 and is eased; with four pitches
    /// of room a drag of 10 moves 3 and is not.
    /// </summary>
    [Theory]
    // drag in pitches, first and last card's offsets from their marks in pitches → the move in pitches, eased
    [InlineData(0.5, 0, 1, 0, true)]
    [InlineData(-0.5, 0, 1, -1, false)]
    [InlineData(-1.5, 0, 1, -1, true)]
    [InlineData(-10, 0, 1, -1, true)]
    [InlineData(-0.5, -1, 0, 0, true)]
    [InlineData(0.5, -2, -1, 1, false)]
    [InlineData(1.5, -2, -1, 2, false)]
    [InlineData(2.5, -2, -1, 2, true)]
    [InlineData(10, -4, -3, 3, false)]
    [InlineData(0, -2, -1, 0, false)]
    public void ADragMovesOneToThreePitchesAndEasesToTheMarksWithoutPassingThem(double drag, double first, double last, double move, bool eased)
    {
        Open(6);
        var p = _scroll.StepX;
        var start = _scroll.X(_scroll.Cards[0]);
        // The fifth card stands on the finishing mark before any drag, so its position serves as
        // the mark's.
        var finish = _scroll.X(_scroll.Cards[4]);
        var (m, e) = _scroll.StepFor((float)(drag * p), start + (float)(first * p), finish + (float)(last * p));
        Assert.Equal(move * p, m, 2);
        Assert.Equal(eased, e);
    }

    [Fact]
    public void RepeatedFlicksNeverCarryTheRowPastItsMarks()
    {
        Open(7);
        var start = _scroll.X(_scroll.Cards[0]);
        var finish = _scroll.X(_scroll.Cards[4]);
        // Seven cards leave two pitches of room. A drag of 300 pixels is about 1.4 pitches here,
        // so four of them push well beyond the end.
        for (var i = 0; i < 4; i++)
        {
            Drag(-300);
        }

        Assert.Equal(finish, _scroll.X(_scroll.Cards[^1]), 1);
        for (var i = 0; i < 4; i++)
        {
            Drag(300);
        }

        Assert.Equal(start, _scroll.X(_scroll.Cards[0]), 1);
    }

    private void Open(int cards, int width = 1280, int height = 720)
    {
        // The size is set before the view is shown, so the first layout already uses it.
        _ui.Host.Ui.ScreenSize = new Vector2(width, height);
        var config = UiHarness.Config("Row", Veltrand.UI.UIBase.UIViewType.Screen, "test/Row");
        _ui.Manager.Show(config);
        _ui.Frames(2);
        var row = _ui.Manager.GetView(config)!.SceneObject.Find("Cards")!;
        _scroll = row.GetComponent<CarCardScroll>()!;
        var factory = _ui.Container.Resolve<IPrefabInstanceFactory>();
        var template = _ui.Host.Scenes.Library.Template("ui/CarWidget");
        for (var i = 0; i < cards; i++)
        {
            var car = DataFixtures.Make<CarData>("car_" + i);
            _cars.Add(car);
            _widgets[car] = factory.Instantiate<CarWidget>(template, row);
        }

        // Init hands over the widget of each car, and UpdateCards then names the cars to show;
        // both work on the same CarData instances, which are the dictionary's keys.
        _scroll.Init(_widgets);
        _scroll.UpdateCards(_cars);
        _ui.Frame();
    }

    /// <summary>
    /// A snapshot as a new list, so a later move cannot change the positions taken before it.
    /// </summary>
    private List<float> Positions() => [.. _scroll.Cards.Select(_scroll.X)];

    // Pointer 0 pressed on the row's middle, moved by dx screen pixels in steps, released; then the move's frames.
    private void Drag(float dx)
    {
        var at = _scroll.GetComponent<RectTransform>()!.ScreenBounds().Center;
        var events = _ui.Host.Ui.Events;
        events.SetPointer(0, at, pressed: true);
        _ui.Frame();
        // The travel is spread over four frames, a quarter of dx each, so the row sees a drag and
        // not a single jump.
        for (var step = 1; step <= 4; step++)
        {
            events.SetPointer(0, at + new Vector2(dx * step / 4f, 0), pressed: true);
            _ui.Frame();
        }

        // The release is at the same point as the last step and adds no travel of its own; the
        // frames after it let the move finish before positions are read.
        events.SetPointer(0, at + new Vector2(dx, 0), pressed: false);
        _ui.Frames(40);
    }
}
