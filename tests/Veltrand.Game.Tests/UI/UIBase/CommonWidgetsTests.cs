/*
 * Checks the small widgets that screens share, each made from a short template or built by hand
 * under the manager's scene object. `Make` instantiates a template and returns the wanted
 * component, and the test then calls that component directly and reads its labels, sprites or
 * active objects. Widgets that follow the player's money or level are tested by changing the
 * harness's player, with `Hold` setting an exact balance first. Safe areas are remembered
 * statically, so `Dispose` clears them for the next test.
 */
using System.Numerics;
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;
using Timer = Veltrand.UI.UIBase.Timer;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>The timer, price and fuel buttons, level lock, button switch, layout helpers and texts the screens place.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class CommonWidgetsTests : IDisposable
{
    /// <summary>
    /// The "ref" values name the "id" of an object in the same template and fill the widget's
    /// fields. The price template carries both the payment button and the fuel button on one root
    /// with one shared image, so each test asks `Make` for the component it needs.
    /// </summary>
    private static readonly (string, string)[] Templates =
    [
        ("test/Timer", """
            { "objects": [ { "id": "root", "name": "Timer", "components": [ { "type": "RectTransform" },
                { "type": "Timer", "fields": { "_hours": { "ref": "h" }, "_minutes": { "ref": "m" }, "_seconds": { "ref": "s" }, "_colon1": { "ref": "c1" }, "_colon2": { "ref": "c2" }, "_content": { "ref": "content" } } } ],
              "children": [ { "id": "content", "name": "Content", "components": [ { "type": "RectTransform" } ], "children": [
                { "id": "h", "name": "H", "components": [ { "type": "RectTransform" }, { "type": "TextElement" } ] },
                { "id": "c1", "name": "C1", "components": [ { "type": "RectTransform" } ] },
                { "id": "m", "name": "M", "components": [ { "type": "RectTransform" }, { "type": "TextElement" } ] },
                { "id": "c2", "name": "C2", "components": [ { "type": "RectTransform" } ] },
                { "id": "s", "name": "S", "components": [ { "type": "RectTransform" }, { "type": "TextElement" } ] } ] } ] } ] }
            """),
        ("test/Price", """
            { "objects": [ { "id": "root", "name": "Price", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" },
                { "type": "PaymentButton", "fields": { "_background": { "ref": "root" }, "_button": { "ref": "root" }, "_activeBack": "ui/buttons/active", "_disabledBack": "ui/buttons/disabled" } },
                { "type": "SplitButtonWidget", "fields": { "_background": { "ref": "root" }, "_availableBack": "ui/buttons/active", "_unavailableBack": "ui/buttons/disabled" } } ] } ] }
            """),
        ("test/Lock", """
            { "objects": [ { "id": "root", "name": "Lock", "components": [ { "type": "RectTransform" }, { "type": "Button" },
                { "type": "UiLevelLock", "fields": { "_button": { "ref": "root" }, "_text": { "ref": "text" }, "_lockedStatus": { "ref": "status" }, "_level": 5 } } ],
              "children": [ { "id": "text", "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "TextElement" } ] },
                { "id": "status", "name": "Status", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] } ] }
            """),
        ("test/Selector", """
            { "objects": [ { "name": "Selector", "components": [ { "type": "RectTransform" }, { "type": "ButtonSelector", "fields": { "_buttons": [ { "ref": "a" }, { "ref": "b" }, { "ref": "c" } ] } } ],
              "children": [ { "id": "a", "name": "A", "components": [ { "type": "RectTransform" }, { "type": "Button" } ] },
                { "id": "b", "name": "B", "components": [ { "type": "RectTransform" }, { "type": "Button" } ] },
                { "id": "c", "name": "C", "components": [ { "type": "RectTransform" }, { "type": "Button" } ] } ] } ] }
            """),
    ];

    private readonly UiHarness _ui = new(Templates);

    public void Dispose()
    {
        SafeAreaBehaviour.ForgetRecorded();
        _ui.Dispose();
    }

    [Fact]
    public void ACountdownHidesTheHoursBelowAnHourAndEndsOnce()
    {
        var timer = Make<Timer>("test/Timer");
        // Disabled, the timer does not count during the frames run here, so only the calls to Tick
        // move its time.
        timer.Enabled = false;
        var expired = 0;
        timer.OnExpired.AddListener(() => expired++);
        timer.SetTimeSpan(new TimeSpan(1, 0, 5), noLabels: true);
        _ui.Frames(2);
        Assert.True(Label(timer, "H").SceneObject.ActiveSelf);
        Assert.Equal(["01", "00", "05"], Shown(timer));

        // One hour and 5 seconds less 6 seconds is 59:59, the first value below an hour. The hours
        // and the colon after them must go.
        timer.Tick(6f);
        _ui.Frames(2);
        Assert.False(Label(timer, "H").SceneObject.ActiveSelf);
        Assert.False(timer.SceneObject.Find("Content/C1")!.ActiveSelf);
        Assert.Equal(("59", "59"), (Label(timer, "M").Text, Label(timer, "S").Text));

        // From 3599 seconds left, 3600 ticks go one second past zero, and one more follows after
        // the loop. The count must still be one, so ticks after the end do not raise the event
        // again.
        for (var i = 0; i < 3600; i++)
        {
            timer.Tick(1f);
        }

        timer.Tick(1f);
        Assert.True(timer.IsExpired);
        Assert.False(timer.SceneObject.Find("Content")!.ActiveSelf);
        Assert.Equal(1, expired);
    }

    [Theory]
    [InlineData(24, "24")]
    [InlineData(25, "25")]
    public void ADayOrMoreShowsItsWholeHours(int hours, string shown)
    {
        var timer = Make<Timer>("test/Timer");
        timer.Enabled = false;
        // The hours part of a TimeSpan starts again at each day, giving 0 for 24 hours and 1 for
        // 25. The label must show the total instead. With `noLabels` false it also carries the
        // unit, as in "24h".
        timer.SetTimeSpan(TimeSpan.FromHours(hours), noLabels: false);
        _ui.Frames(2);
        Assert.True(Label(timer, "H").SceneObject.ActiveSelf);
        Assert.Equal(shown + "h", Label(timer, "H").Text);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void APriceButtonIsActiveWithExactlyEnough(int price, bool active)
    {
        var soft = PropSettings.Instance!.SoftCurrency.Asset!;
        Hold(soft, 500);
        var button = Make<PaymentButton>("test/Price");
        var clicks = new List<bool>();
        button.OnClick += clicks.Add;
        button.SetPrice(new CurrencyAmount(soft, price), isColored: true);
        // The click is raised for a disabled button too, with the active state as its argument, so
        // a listener can tell a purchase from a price the player cannot pay.
        button.OnClicked();
        Assert.Equal(active, button.IsActive);
        Assert.Equal([active], clicks);
        Assert.Equal(active ? "ui/buttons/active" : "ui/buttons/disabled", button.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void AFuelButtonTurnsUnavailableAsSoonAsTheFuelDrops()
    {
        var fuel = PropSettings.Instance!.Fuel.Asset!;
        Hold(fuel, 10);
        var widget = Make<SplitButtonWidget>("test/Price");
        widget.SetAmount(10);
        Assert.True(widget.IsAvailable);
        // Ten held against ten needed is just enough, and spending one leaves nine. Neither a
        // frame nor a new SetAmount comes before the check, so the widget must react to the change
        // of balance itself.
        _ui.Player.SpendMoney(1, fuel, "race", "test");
        Assert.False(widget.IsAvailable);
        Assert.Equal("ui/buttons/disabled", widget.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void ALevelLockOpensWhenThePlayerReachesItsLevel()
    {
        // The lock's level in the template is 5, so the player is brought to 4, one below it. A
        // player who started higher would fail the level check further down.
        while (_ui.Player.Level < 4)
        {
            _ui.Player.LevelUp();
        }

        var lockWidget = Make<UiLevelLock>("test/Lock");
        lockWidget.UpdateState();
        _ui.Frames(2);
        Assert.True(lockWidget.IsLocked);
        Assert.False(lockWidget.GetComponent<Engine.UI.Controls.Button>()!.Interactable);
        Assert.Contains("5", lockWidget.SceneObject.Find("Text")!.GetComponent<TextElement>()!.Text);

        // UpdateState is not called again, so the lock has to open from the level change itself.
        _ui.Player.LevelUp();
        Assert.Equal(5, _ui.Player.Level);
        Assert.False(lockWidget.IsLocked);
        Assert.True(lockWidget.GetComponent<Engine.UI.Controls.Button>()!.Interactable);
        Assert.False(lockWidget.SceneObject.Find("Status")!.ActiveSelf);
    }

    [Theory]
    [InlineData(ButtonType.None, "A")]
    [InlineData(ButtonType.Select, "B")]
    [InlineData(ButtonType.Buy, "C")]
    public void TheSelectorShowsOnlyTheButtonAtTheTypesNumber(ButtonType type, string shown)
    {
        var selector = Make<ButtonSelector>("test/Selector");
        selector.SetActive(type);
        // The three buttons stand in the template's list as A, B and C. Comparing the full list of
        // active names also catches a second button left on.
        var active = new[] { "A", "B", "C" }.Where(n => selector.SceneObject.Find(n)!.ActiveSelf).ToArray();
        Assert.Equal([shown], active);
    }

    [Fact]
    public void TheStandardAspectFactorWithDefaultLimitsIsOne()
    {
        var adjuster = _ui.Manager.SceneObject.CreateChild("Adjust");
        adjuster.AddComponent<RectTransform>();
        var component = adjuster.AddComponent<ScreenRatioAdjuster>();
        // The three screens are 16:9, a much wider one of about 2.39 and an upright one of about
        // 0.56. With the default limits none of them may change the factor.
        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(3440, 1440), new Vector2(1080, 1920) })
        {
            Assert.Equal(1f, component.Factor(screen));
        }
    }

    [Fact]
    public void TheFirstSafeAreaOfAnOrientationStandsForLaterOnes()
    {
        var ui = _ui.Host.Ui;
        // Screen size and safe area have to be set before each `MakeSafe`, as the new behaviour
        // works from the values of that moment.
        ui.ScreenSize = new Vector2(1080, 1920);
        ui.SafeArea = new UiRect(0, 100, 1080, 1720);
        var portrait = MakeSafe();
        ui.ScreenSize = new Vector2(1920, 1080);
        ui.SafeArea = new UiRect(96, 0, 1728, 1080);
        var landscape = MakeSafe();
        // The landscape area now fills the screen, yet the object made after this must get the
        // anchors of the first landscape area, recorded just before.
        ui.SafeArea = new UiRect(0, 0, 1920, 1080);
        var later = MakeSafe();

        Assert.Equal(new Vector2(0, 100f / 1920), portrait.AnchorMin);
        // The left edge is 96 / 1920 = 0.05 and the right edge (96 + 1728) / 1920 = 0.95. The
        // portrait area was recorded first and has a lower edge of 100 / 1920, so the two
        // orientations are kept apart.
        Assert.Equal(new Vector2(0.05f, 0), landscape.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1), landscape.AnchorMax);
        Assert.Equal(landscape.AnchorMin, later.AnchorMin);
        // The size was 50 by 50 before the behaviour was added, so zero shows that the object now
        // fits its anchors exactly.
        Assert.Equal(Vector2.Zero, later.SizeDelta);
        ui.ResetSafeAreaForTests();
    }

    /// <summary>
    /// Adds or spends only the difference, so the balance is exact whatever the player started
    /// with. The final assert stops a test whose starting balance is wrong.
    /// </summary>
    private void Hold(CurrencyData currency, int amount)
    {
        var held = _ui.Player.GetMoney(currency);
        if (held < amount)
        {
            _ui.Player.AddMoney(amount - held, currency, "test", "test");
        }
        else if (held > amount)
        {
            _ui.Player.SpendMoney(held - amount, currency, "test", "test");
        }

        Assert.Equal(amount, _ui.Player.GetMoney(currency));
    }

    [Theory]
    [InlineData("abc", 60)]
    [InlineData("a name longer than twenty letters", 400)]
    public void ATextsWidthFollowsItsLengthUpToItsMaximum(string text, float width)
    {
        _ui.Host.Scenes.Library.Add("test/Fitted", """
            { "objects": [ { "id": "root", "name": "Fitted", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [10, 70] } }, { "type": "TextElement" },
                { "type": "TextSizeFitter", "fields": { "_text": { "ref": "root" }, "_letterWidth": 20, "_maxWidth": 400 } } ] } ] }
            """);
        var fitter = Make<TextSizeFitter>("test/Fitted");
        fitter.GetComponent<TextElement>()!.Text = text;
        // Three letters at 20 each give 60. The longer text has 33 characters, which would be 660,
        // and is cut to the maximum of 400. The height of 70 must stay as it was.
        fitter.UpdateWidth();
        Assert.Equal(new Vector2(width, 70), fitter.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void ACutOutTextDrawsItsGlyphsThroughTheStencil()
    {
        var o = _ui.Manager.SceneObject.CreateChild("Cutout");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 100);
        o.AddComponent<CutoutMaskText>().Text = "Cut out";
        _ui.Frame();
        var stenciled = 0;
        foreach (var quad in _ui.Host.Ui.DrawList.Quads)
        {
            stenciled += quad.Stencil == UiStencil.EqualReplace ? 1 : 0;
        }

        // "Cut out" has seven characters, but the space draws nothing, so six quads are expected.
        Assert.Equal(6, stenciled);
    }

    /// <summary>
    /// The size is set before the behaviour is added, so a test can see whether the behaviour
    /// replaced it.
    /// </summary>
    private RectTransform MakeSafe()
    {
        var o = _ui.Manager.SceneObject.CreateChild("Safe");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(50, 50);
        o.AddComponent<SafeAreaBehaviour>();
        return rect;
    }

    /// <summary>
    /// Finds a label even while its object is inactive, which the countdown test needs to check
    /// that the hours are hidden.
    /// </summary>
    private static TextElement Label(Timer timer, string name) => timer.SceneObject.Find("Content/" + name)!.GetComponent<TextElement>()!;

    private static string[] Shown(Timer timer) => [.. new[] { "H", "M", "S" }.Select(n => Label(timer, n).Text)];

    /// <summary>
    /// The template has to be in the library already, either from `Templates` or added by the test
    /// before the call.
    /// </summary>
    private T Make<T>(string template)
        where T : Component =>
        _ui.Container.Resolve<IPrefabInstanceFactory>().Instantiate<T>(_ui.Host.Scenes.Library.Template(template), _ui.Manager.SceneObject);
}
