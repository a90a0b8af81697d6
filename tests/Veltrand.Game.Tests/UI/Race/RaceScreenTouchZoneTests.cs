/*
 * Presses and drags fingers over a full-screen touch zone and checks the holds and swipes it
 * reports. The constructor attaches listeners that write each event into one shared list, in order
 * of arrival. The zone reports a stop on every idle frame, so tests clear that list before the
 * step they examine or filter the stops out.
 */
using System.Numerics;
using Veltrand.UI.Race;
using static Veltrand.UI.Race.RaceScreenTouchZone;

namespace Veltrand.Game.Tests.UI.Race;

public sealed class RaceScreenTouchZoneTests : IDisposable
{
    private readonly ControlStage _stage = new(1000, 600);
    private readonly RaceScreenTouchZone _zone;
    private readonly List<string> _calls = [];

    public RaceScreenTouchZoneTests()
    {
        _stage.Frame();
        _zone = _stage.Element("Zone").SceneObject.AddComponent<RaceScreenTouchZone>();
        // On this 1000 by 600 stage, 0.3 makes edge zones 300 px wide on the left and right, and
        // 0.1 makes a swipe 60 px long. Upward swipes alone are let through.
        _zone.Configure(0.3f, 0.1f, SwipeDirection.Up);
        _zone.OnHoldLeftSide.AddListener(() => _calls.Add("left"));
        _zone.OnHoldRightSide.AddListener(() => _calls.Add("right"));
        _zone.OnStopHolding.AddListener(() => _calls.Add("stop"));
        _zone.OnSwipe.AddListener(d => _calls.Add("swipe " + d));
        _zone.OnSwipeUp.AddListener(v => _calls.Add("up " + v));
        _stage.Frame();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// 300 and 700 lie exactly on the zone borders and still count as held; 500 is in the middle,
    /// which holds neither side.
    /// </summary>
    [Theory]
    [InlineData(300f, "left", true, false)]
    [InlineData(700f, "right", false, true)]
    [InlineData(500f, "stop", false, false)]
    public void APressHoldsTheEdgeZoneItFallsIn(float x, string expected, bool left, bool right)
    {
        _calls.Clear();
        _stage.Pointer(0, new Vector2(x, 300), true);

        Assert.Equal(expected, _calls[0]);
        Assert.Equal((left, right), (_zone.IsLeftSideHolding, _zone.IsRightSideHolding));
    }

    [Fact]
    public void TheHoldPassesToTheNextFingerWhenTheFirstLiftsAndStopsWhenAllAreUp()
    {
        _stage.Pointer(0, new Vector2(100, 300), true);
        _stage.Pointer(1, new Vector2(900, 300), true);
        // The second finger does not take over while the first is down.
        Assert.Equal((true, false), (_zone.IsLeftSideHolding, _zone.IsRightSideHolding));

        _calls.Clear();
        _stage.Pointer(0, new Vector2(100, 300), false);

        // Left stays held (no side is let go on a hand-over) until every finger is up.
        Assert.Equal(["right"], _calls);
        Assert.Equal((true, true), (_zone.IsLeftSideHolding, _zone.IsRightSideHolding));
        _stage.Pointer(1, new Vector2(900, 300), false);
        Assert.Equal((false, false), (_zone.IsLeftSideHolding, _zone.IsRightSideHolding));
        Assert.Equal("stop", _calls[^1]);
    }

    [Fact]
    public void WithOnlyUpAllowedADownRightStrokeNeverSwipesAndAnUpStrokeSwipesOnce()
    {
        _stage.Pointer(0, new Vector2(500, 300), true);
        for (var step = 1; step <= 10; step++)
        {
            // Equal steps right and down count as a downward stroke, because a tie is not
            // horizontal, and down is not allowed here.
            _stage.Pointer(0, new Vector2(500 + (step * 40), 300 - (step * 40)), true);
        }

        _stage.Pointer(0, new Vector2(900, -100), false);
        Assert.DoesNotContain(_calls, c => c.StartsWith("swipe", StringComparison.Ordinal));

        _calls.Clear();
        _stage.Pointer(0, new Vector2(500, 100), true);
        for (var step = 1; step <= 10; step++)
        {
            // At 40 px a step the second step, 80 px, is the first beyond the threshold.
            _stage.Pointer(0, new Vector2(500, 100 + (step * 40)), true);
        }

        // 60 px (a tenth of the smaller side) fires it; the long rest of the stroke fires nothing more.
        Assert.Equal(["swipe Up", "up 1"], _calls.Where(c => c != "stop"));
    }

    /// <summary>
    /// (10, 10) is a tie and goes to the vertical, while 11 against 10 is enough to make it
    /// horizontal.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, SwipeDirection.Up)]
    [InlineData(-10f, -10f, SwipeDirection.Down)]
    [InlineData(11f, 10f, SwipeDirection.Right)]
    [InlineData(-11f, 10f, SwipeDirection.Left)]
    public void AStrokeIsHorizontalOnlyWhenWiderThanTall(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, GetSwipeDirection(new Vector2(x, y)));

    /// <summary>
    /// The values are flags: None has no direction set and Up with Left has two, so neither names
    /// one swipe. The refusal comes before any swipe listener is called.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.None)]
    [InlineData(SwipeDirection.Up | SwipeDirection.Left)]
    public void ASwipeOfNoSingleDirectionIsRefusedNamingTheDirection(SwipeDirection direction)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _zone.InvokeSwipe(direction));

        Assert.Equal("direction", e.ParamName);
        Assert.DoesNotContain(_calls, c => c.StartsWith("swipe", StringComparison.Ordinal));
    }

    [Fact]
    public void AnIdleZoneStopsHoldingEveryFrameAndAForcedStopForgetsHeldFingers()
    {
        _calls.Clear();
        _stage.Frame();
        _stage.Frame();
        Assert.Equal(["stop", "stop"], _calls);

        _stage.Pointer(0, new Vector2(900, 300), true);
        _zone.ForceStopInput();
        // The forced stop acts at once, with no frame in between, and drops the finger from the
        // count though it is still down.
        Assert.Equal((false, false, 0), (_zone.IsLeftSideHolding, _zone.IsRightSideHolding, _zone.TouchCount));

        // The finger still down is not taken back: only a new press holds again.
        _calls.Clear();
        _stage.Pointer(0, new Vector2(900, 300), true);
        Assert.Equal(["stop"], _calls);
    }
}
