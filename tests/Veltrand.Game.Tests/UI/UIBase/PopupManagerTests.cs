/*
 * Drives PopupManager through the real views: congratulations go into a queue, frames run, and the
 * tests read the popup's text, its tiles and the manager's open views. The popup appears only over
 * certain screens and only when the readiness service holds no token, so most tests open a screen
 * first and then queue. All congratulations share one view configuration, which is why the tests
 * tell them apart by text. FunnelState is static, so the constructor seeds it and Dispose gives it
 * fresh preferences.
 */
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Rendering;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Bank;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>The congratulations queue and the not-enough-currency popup, over the shipped view configurations.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class PopupManagerTests : IDisposable
{
    /// <summary>
    /// The tournament services serve the test that opens the tournament screen, and the bank's
    /// serve the one that goes on from the no-money popup to the bank.
    /// </summary>
    private readonly UiHarness _ui = new((b, _) => Tournaments.TournamentRig.TournamentServices(b), bank: true);
    private readonly CongratulationsManager _congratulations;
    private readonly ReadinessService _readiness;
    private readonly PopupManager _popups;
    private readonly List<string> _reports = [];

    public PopupManagerTests()
    {
        // This queue is not the one the bank harness binds in its views' container, which is what
        // _ui.Congratulations returns. Tests have to queue here, because _popups is built on this
        // object.
        _congratulations = new CongratulationsManager(_ui.Broker);
        _readiness = new ReadinessService(_ui.Broker);
        _popups = new PopupManager(_ui.Broker, _congratulations, _readiness, _ui.Manager);
        _popups.Initialize();
        FunnelState.Use(new DevicePreferences(null), () => new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        // The level-up test counts from this state: one reported step takes (2, 9) to (3, 1). The
        // listener joins afterwards, so _reports holds only what follows the seeding.
        FunnelState.Game.SaveState(2, 9);
        FunnelState.Reported += OnReported;
    }

    public void Dispose()
    {
        // The event is static: a listener left on it would keep this instance alive and go on
        // collecting reports from later tests.
        FunnelState.Reported -= OnReported;
        FunnelState.Use(new DevicePreferences(null));
        _popups.Dispose();
        _ui.Dispose();
    }

    private UIViewManager Manager => _ui.Manager;

    private UIViewConfig Popup => _ui.Store.CongratulationsPopup.Asset!;

    [Fact]
    public void CongratulationsQueuedInTheLobbyShowOneAfterAnotherAndALevelUpReportsItsFunnelStepOnce()
    {
        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        // Only this entry carries the level-up type, so three shown congratulations must still
        // give a single report.
        Queue("first", "level_up");
        Queue("second");
        Queue("third");
        _ui.Frames(3);

        foreach (var expected in new[] { "first", "second", "third" })
        {
            Assert.Contains(expected, InfoText());
            Assert.Single(Manager.Widgets, Popup);
            Manager.Hide(Popup);
            // Hide ends the view in a later frame and the next congratulation opens the same
            // configuration again, so the wait has to cover a closing and an opening.
            _ui.Frames(6);
        }

        Assert.DoesNotContain(Popup, Manager.Widgets);
        Assert.Empty(_congratulations.PendingCongratulations);
        Assert.Equal(["funnel"], _reports);
        Assert.Equal((3, 1), FunnelState.Game.GetState());
    }

    [Fact]
    public void ACongratulationQueuedWhileOneIsShownWaitsForItsClosing()
    {
        OpenScreen(_ui.Store.TournamentScreen.Asset!);
        Queue("first");
        _ui.Frames(3);
        Queue("second");
        // As many frames as the first one got to open, so the second had its chance and was held
        // back by the open popup.
        _ui.Frames(3);
        Assert.Contains("first", InfoText());

        Manager.Hide(Popup);
        _ui.Frames(6);
        Assert.Contains("second", InfoText());
    }

    [Fact]
    public void OtherScreensNeverShowCongratulationsAndTheLobbyShowsTheWaitingOnes()
    {
        OpenScreen(_ui.Store.GarageScreen.Asset!);
        Queue("waiting");
        _ui.Frames(3);
        Assert.DoesNotContain(Popup, Manager.Widgets);

        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        _ui.Frames(6);
        Assert.Contains("waiting", InfoText());
    }

    [Fact]
    public void NothingIsShownBeforeTheServicesAreReady()
    {
        // The token keeps the services unready until the method ends. The congratulation must stay
        // in the queue meanwhile, not be dropped.
        using var token = _readiness.AddToken(this);
        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        Queue("early");
        _ui.Frames(3);
        Assert.DoesNotContain(Popup, Manager.Widgets);
        Assert.Single(_congratulations.PendingCongratulations);
    }

    [Fact]
    public void ACongratulationShowsThePropsThenTheCarsOfEachReward()
    {
        var settings = PropSettings.Instance!;
        var car = Veltrand.Game.Tests.GamePlay.Data.DataFixtures.Make<CarData>("car", c => c.FullImage = "ui/cars/kestrel");
        var first = new Reward
        {
            Props = [Line(settings.SoftCurrency.Asset!, 1500), Line(settings.ExpProp.Asset!, 40)],
            CarTemplates = [new CarInstanceTemplate { Car = new DataId<CarData>(car) }],
        };
        // The second reward holds currency only, which shows that tiles go reward by reward: its 5
        // comes after the first reward's car, not beside the first reward's props.
        var second = new Reward { Props = [Line(settings.HardCurrency.Asset!, 5)] };
        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        _congratulations.AddCongratulations(
            new CongratulationsManager.CongratulationsInfo { Text = "Successful purchase", Rewards = [RewardSerial.FromReward(first), RewardSerial.FromReward(second)] },
            hiPriority: false);
        _ui.Frames(2);

        var view = Manager.GetView<CongratulationsView>(Popup)!;
        var tiles = view.Widgets.Select(Describe).ToArray();
        Assert.Equal(["1500", "40", "car " + car.FullImage, "5"], tiles);
    }

    [Fact]
    public void ACongratulationWithTextOnlyHidesTheRewardArea()
    {
        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        Queue("text only");
        _ui.Frames(2);
        // ActiveSelf reads the area's own flag, so the result does not depend on whether its
        // parents are shown.
        Assert.False(Manager.GetView(Popup)!.SceneObject.Find("Panel/Rewards")!.ActiveSelf);
    }

    [Fact]
    public void TheGetButtonRunsTheListenersOnceAndCloses()
    {
        OpenScreen(_ui.Store.LobbyScreen.Asset!);
        Queue("press get");
        _ui.Frames(2);
        var view = Manager.GetView<CongratulationsView>(Popup)!;
        var calls = 0;
        view.OnClosed += () => calls++;
        _ui.Click(view.SceneObject.Find("Panel/Get")!);
        // The click has already run the button's action; this second call on the same view must
        // not reach the listeners again.
        view.Get();
        _ui.Frames(2);
        Assert.Equal(1, calls);
        Assert.False(Manager.Widgets.Contains(Popup), string.Join(", ", Manager.Widgets.Select(w => w.Name)));
    }

    /// <summary>
    /// Soft currency leads to the Money tab and hard currency to the Coins tab. The amounts are
    /// long enough to need separators, so 12345 has to read "12,345".
    /// </summary>
    [Theory]
    [InlineData(true, "12,345", BankTabWidget.TabType.Money)]
    [InlineData(false, "1,000,000", BankTabWidget.TabType.Coins)]
    public void TheNoMoneyPopupShowsThePriceWithGroupsAndLeadsToTheCurrencysBankTab(bool soft, string shown, BankTabWidget.TabType tab)
    {
        var settings = PropSettings.Instance!;
        var currency = soft ? settings.SoftCurrency.Asset! : settings.HardCurrency.Asset!;
        _popups.ShowNoMoneyWarning(soft ? 12345 : 1_000_000, currency);
        _ui.Frames(3);
        var config = _ui.Store.NoMoneyPopup.Asset!;
        var view = Manager.GetView<NoMoneyView>(config)!;
        Assert.Contains(shown, view.SceneObject.Find("Panel/Message")!.GetComponent<TextElement>()!.Text);
        Assert.Equal(tab, view.TabType);

        _ui.Click(view.SceneObject.Find("Panel/Shop")!);
        _ui.Frames(2);
        // The shop button has to do three things: open the bank, hand over the popup's tab and
        // close the popup.
        var bank = Manager.GetView<BankView>(_ui.Store.BankScreen.Asset!);
        Assert.NotNull(bank);
        Assert.Equal(tab, bank.Tab);
        Assert.DoesNotContain(config, Manager.Widgets);
    }

    private static Reward.PropsCount Line(PropData prop, int count) => new() { Prop = new DataId<PropData>(prop), Count = count };

    /// <summary>
    /// Tells a tile's kind by which child is active: a car tile gives "car " and its sprite, any
    /// other the text of its count, such as "40". Find also returns inactive children, so the Car
    /// child has to exist in the template either way.
    /// </summary>
    private static string Describe(CongratulationWidget tile)
    {
        var o = tile.SceneObject;
        if (o.Find("Car")!.ActiveSelf)
        {
            return "car " + o.Find("Car")!.GetComponent<Engine.UI.Image>()!.Sprite;
        }

        return o.Find("Count")!.GetComponent<TextElement>()!.Text;
    }

    private void OnReported(string name, IReadOnlyDictionary<string, object> parameters) => _reports.Add(name);

    private void Queue(string text, string type = "") =>
        _congratulations.AddCongratulations(new CongratulationsManager.CongratulationsInfo { Text = text, Type = type }, hiPriority: false);

    /// <summary>
    /// Fails with a null reference when the popup is not open, so reading the text also checks that
    /// it is shown.
    /// </summary>
    private string InfoText() => Manager.GetView(Popup)!.SceneObject.Find("Panel/Info")!.GetComponent<TextElement>()!.Text;

    private void OpenScreen(UIViewConfig screen)
    {
        Manager.Show(screen);
        _ui.Frames(2);
    }
}
