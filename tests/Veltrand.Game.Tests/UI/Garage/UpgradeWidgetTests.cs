/*
 * Checks a row of upgrade slots against a real car, player and store. The constructor gives the
 * player money and level, then lets the factory build the host from its template, and the host
 * fills its widgets. Some tests push a car, value or offer straight into the engine widget, while
 * others buy or start an upgrade and follow it through the pending state and the speed-up panel.
 * Results are read from the scene objects of the row as well as from the player's money and the
 * car's inventory, so a template path is as much a part of the contract as a property.
 */
using Veltrand.Analytics;
using Veltrand.Core.Services;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Garage;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>
/// The timed-upgrade slots on their shipped template (the engine's top speed, the transmission's time to top speed,
/// the nitro's duration), set up over the car store by their developer host.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class UpgradeWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so money, car and pending upgrades
    /// start afresh every time.
    /// </summary>
    private readonly UnitsRig _rig = new();
    private readonly UpgradeSlotsHost _host;

    public UpgradeWidgetTests()
    {
        _rig.Money(5000);
        while (_rig.Player.Level < 3)
        {
            _rig.Player.LevelUp();
        }

        var factory = _rig.Ui.Container.Resolve<IPrefabInstanceFactory>();
        // Built through the container's factory rather than the scene library alone, so that the
        // widgets get their services. The two frames after it let the host fill the slots, which
        // the tests rely on when they read Engine.Skill or Engine.Upgrade at once.
        _host = factory.Instantiate<UpgradeSlotsHost>(_rig.Ui.Host.Scenes.Library.Template("ui/UpgradeSlots"), _rig.Ui.Manager.SceneObject);
        _rig.Ui.Frames(2);
    }

    /// <summary>
    /// The index follows the order of the host's widgets and must match the row names given to
    /// Find: 0 is the "Engine" row, 1 the "Transmission" row.
    /// </summary>
    private UpgradeWidget Engine => _host.Widgets[0];

    private UpgradeWidget Transmission => _host.Widgets[1];

    public void Dispose() => _rig.Dispose();

    [Theory]
    // top speed shown of the car's maximum → value bar, remaining bar
    [InlineData(0.02, false, true)]
    [InlineData(0.5, true, true)]
    [InlineData(0.98, true, false)]
    public void SliversOfABarAreNotDrawn(double share, bool value, bool rest)
    {
        var max = _rig.Car.GetMaxSkillValue(Engine.Skill!);
        // The car goes in before the value, because the bars are shares of that car's maximum.
        Engine.SetCar(_rig.Car);
        Engine.SetValue(share * max);
        Assert.Equal(value, Bar("Engine", "ValueBar").SceneObject.ActiveSelf);
        Assert.Equal(rest, Bar("Engine", "RestBar").SceneObject.ActiveSelf);
        Assert.False(Bar("Engine", "ModifierBar").SceneObject.ActiveSelf);
        // The host's own setup leaves the buy button on, as the buy test checks, so these two
        // lines show that setting car and value without an offer clears it.
        Assert.False(Find("Engine", "Buy").ActiveSelf);
        Assert.False(Find("Engine", "Installing").ActiveSelf);
    }

    [Fact]
    public void WithThreeBarsEachIsThreePerCentWider()
    {
        var max = _rig.Car.GetMaxSkillValue(Engine.Skill!);
        Engine.SetCar(_rig.Car);
        Engine.SetValue(max / 2);
        // Half the maximum gives 300, so the whole strip is 600 wide while two bars share it and
        // the factor is 1.
        Assert.Equal(300f, Bar("Engine", "ValueBar").SizeDelta.X, 3);
        Engine.UpdateModifier(Upgrade("tune", max / 10));
        Assert.Equal(300f * 1.03f, Bar("Engine", "ValueBar").SizeDelta.X, 3);
        Assert.Equal(60f * 1.03f, Bar("Engine", "ModifierBar").SizeDelta.X, 3);
        // With a tenth of the maximum as the change, the strip splits into 300, 60 and 600 - 300 -
        // 60 = 240. The third bar raises the factor to 1.03, which makes them 309, 61.8 and 247.2.
        Assert.Equal(240f * 1.03f, Bar("Engine", "RestBar").SizeDelta.X, 3);
        Assert.Equal([0.97f, 1f, 1.03f], [UpgradeWidget.WidthFactor(1), UpgradeWidget.WidthFactor(2), UpgradeWidget.WidthFactor(3)]);
    }

    [Theory]
    // a value against a zero maximum or range fills nothing rather than NaN
    [InlineData(5, 0, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(50, 200, 0.25f)]
    public void AShareOfAZeroMaximumIsNothing(double value, double max, float share) => Assert.Equal(share, UpgradeWidget.ShareOf(value, max));

    [Theory]
    // the upgrade's change of top speed → the change text
    [InlineData(8, "+8")]
    [InlineData(0, "+0")]
    [InlineData(-2.5, "-2.5")]
    public void AChangeIsSignedOnlyWhenItIsANetLoss(double add, string shown)
    {
        Engine.SetCar(_rig.Car);
        Engine.SetValue(100);
        Engine.UpdateModifier(Upgrade("tune", add));
        // Gains and a zero change carry a plus, while a loss keeps the minus of its number.
        Assert.Equal(shown, Text("Engine", "Modifier"));
        // The modifier bar stays on even for a change of 0, unlike the value and remaining bars,
        // which vanish when they get too thin.
        Assert.True(Bar("Engine", "ModifierBar").SceneObject.ActiveSelf);
    }

    [Theory]
    // the status of the next upgrade → buy button, warning text
    [InlineData(UpgradeAvailabilityStatus.Available, true, null)]
    [InlineData(UpgradeAvailabilityStatus.NeedMoney, true, null)]
    [InlineData(UpgradeAvailabilityStatus.NeedLevel, false, "Reach level 5")]
    [InlineData(UpgradeAvailabilityStatus.NeedTournament, false, "Reach level 5")]
    [InlineData(UpgradeAvailabilityStatus.OtherInstalling, false, "Reach level 5")]
    public void TheOfferShowsTheBuyButtonForAnUpgradeOnSaleAndElseWhyNot(UpgradeAvailabilityStatus status, bool buy, string? warning)
    {
        Engine.SetCar(_rig.Car);
        Engine.SetValue(100);
        // Info and its argument are filled in for every status, so a missing warning comes from
        // the status alone. NeedMoney keeps the button because clicking it is what opens the
        // no-money popup.
        Engine.SetUpgradeInfo(new UpgradeInfo { Id = Upgrade("tune", 4), Status = status, Info = "Reach level {0}", InfoArg = "5" });
        _rig.Ui.Frame();
        Assert.Equal(buy, Find("Engine", "Buy").ActiveSelf);
        Assert.Equal(warning != null, Find("Engine", "Warning").ActiveSelf);
        if (warning != null)
        {
            Assert.Equal(warning, Text("Engine", "Warning"));
        }
    }

    [Fact]
    public void ABuyStartsTheUpgradeOnceAndTheSlotCountsDownToIt()
    {
        var bought = new List<CarUpgradeData>();
        Engine.BuyButtonClick += bought.Add;
        Assert.True(Find("Engine", "Buy").ActiveSelf);
        // Taken before the click, as the offer that the purchase is compared with.
        var upgrade = Engine.Upgrade!;

        Find("Engine", "Buy").GetComponent<Veltrand.UI.UIBase.PaymentButton>()!.OnClicked();
        // The second click arrives before any frame has run, so the slot must refuse it by itself;
        // otherwise the price would be charged twice.
        Find("Engine", "Buy").GetComponent<Veltrand.UI.UIBase.PaymentButton>()!.OnClicked();
        _rig.Ui.Frame();

        Assert.Equal([upgrade], bought);
        Assert.Equal(5000 - upgrade.Price.Amount, _rig.Player.GetMoney(UnitsRig.Soft));
        var pending = Assert.Single(_rig.Car.PendingUpgrades);
        Assert.Same(upgrade, pending.Upgrade.Asset);
        Assert.True(Find("Engine", "Installing").ActiveSelf);
        Assert.False(Find("Engine", "Buy").ActiveSelf);
        var left = Find("Engine", "Installing/Timer").GetComponent<Veltrand.UI.UIBase.Timer>()!.Current.TotalSeconds;
        // A frame has passed since the purchase, so the timer may already be a fraction below the
        // full duration; one second of slack covers it.
        Assert.InRange(left, upgrade.ActivationDuration - 1, upgrade.ActivationDuration);
    }

    [Fact]
    public void AnUpgradeThePlayerCannotPayOpensTheNoMoneyPopup()
    {
        _rig.Money(10);
        // The offer was made while the player still had 5000, so the slot has to look at the
        // balance again.
        _host.Refresh();
        var bought = new List<CarUpgradeData>();
        Engine.BuyButtonClick += bought.Add;
        _rig.Ui.Click(Find("Engine", "Buy"));
        _rig.Ui.Frames(2);
        Assert.Empty(bought);
        Assert.True(_rig.IsOpen(_rig.Ui.Store.NoMoneyPopup));
        Assert.Empty(_rig.Car.PendingUpgrades);
    }

    [Theory]
    // activation seconds → speed-up price at 50 a whole minute
    [InlineData(119, 50)]
    [InlineData(59, 0)]
    [InlineData(600, 500)]
    public void ASpeedUpCostsWholeMinutesOfTheUpgradesDuration(float seconds, int price)
    {
        var upgrade = Upgrade("tune", 4);
        upgrade.ActivationDuration = seconds;
        // Starts the installation directly on the car, without a purchase, so the price and level
        // of the made-up upgrade play no part.
        Assert.True(_rig.Car.AddUpgrade(upgrade, _rig.Service<MetaTimeService>().Time));
        _rig.Ui.Frame();
        _host.Refresh();
        Assert.True(Find("Engine", "Installing").ActiveSelf);

        _rig.MouseClick(Find("Engine", "Installing"));
        Assert.True(Find("Engine", "Speedup").ActiveSelf);
        // The button under the open panel is switched off until the panel closes.
        Assert.False(Find("Engine", "Installing").GetComponent<Button>()!.Interactable);
        Assert.Equal(price, Engine.SpeedupPrice);
        // The cost is worked out from the upgrade and the settings, not from the time left. So 600
        // seconds cost 10 x 50 = 500 although the countdown has begun, 119 seconds count as one
        // minute and 59 as none.
        Assert.Equal(price, StoreService.SpeedupCost(upgrade, GameSettings.Instance!));
        // No advert is ever ready here: no advert button, no advert shown.
        Assert.False(Find("Engine", "Speedup/Advert").ActiveSelf);
    }

    [Fact]
    public void ASpeedUpForCurrencyFinishesTheUpgradeAndAClickOutsideClosesThePanel()
    {
        var shown = new List<string?>();
        _rig.Ui.Broker.Subscribe<AdAppearedEvent>(e => shown.Add(e.Placement));
        Engine.BuyButtonClick += _ => { };
        Find("Engine", "Buy").GetComponent<Veltrand.UI.UIBase.PaymentButton>()!.OnClicked();
        _rig.Ui.Frame();
        var upgrade = Engine.Upgrade!;
        // Read after the purchase, so the later difference is the speed-up's cost only.
        var money = _rig.Player.GetMoney(UnitsRig.Soft);

        _rig.MouseClick(Find("Engine", "Installing"));
        // Any other part of the interface would do as the outside click; the transmission's icon
        // is simply not in the panel.
        _rig.MouseClick(Find("Transmission", "Icon"));
        Assert.False(Find("Engine", "Speedup").ActiveSelf);
        Assert.True(Find("Engine", "Installing").GetComponent<Button>()!.Interactable);

        _rig.MouseClick(Find("Engine", "Installing"));
        _rig.MouseClick(Find("Engine", "Speedup/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(money - StoreService.SpeedupCost(upgrade, GameSettings.Instance!), _rig.Player.GetMoney(UnitsRig.Soft));
        Assert.Empty(_rig.Car.PendingUpgrades);
        // The upgrade has moved from the pending list to the installed placement, exactly once.
        Assert.Equal(1, _rig.Car.Inventory.GetPropsCount(upgrade, PropSettings.Instance!.InstalledCarUpgradesPlacement.Asset));
        Assert.False(Find("Engine", "Installing").ActiveSelf);
        Assert.Empty(shown);
    }

    [Fact]
    public void AnAdvertReadyShowsItsButtonAnnouncesItAndItsRewardSpeedsTheUpgradeUp()
    {
        var ads = new ReadyAdverts();
        // Replaces the advert service from the container, and has to happen before the panel
        // opens, when availability decides on the advert button.
        Engine.Inject(_rig.Service<MetaTimeService>(), ads, _rig.Ui.Broker);
        var shown = new List<string?>();
        _rig.Ui.Broker.Subscribe<AdAppearedEvent>(e => shown.Add(e.Placement));
        var sped = new List<bool>();
        Engine.SpeedupButtonClick += (_, advert) => sped.Add(advert);
        var upgrade = Upgrade("tune", 4);
        Assert.True(_rig.Car.AddUpgrade(upgrade, _rig.Service<MetaTimeService>().Time));
        _rig.Ui.Frame();
        _host.Refresh();
        Assert.True(Find("Engine", "Installing").ActiveSelf);

        _rig.MouseClick(Find("Engine", "Installing"));
        Assert.True(Find("Engine", "Speedup/Advert").ActiveSelf);
        // Announced when the button appears, before anybody clicks it.
        Assert.Equal([UpgradeWidget.SpeedupPlacement], shown);
        _rig.MouseClick(Find("Engine", "Speedup/Advert"));
        // No frame is needed after the click, since ReadyAdverts pays the reward inside the call.
        // The true marks a speed-up by advert rather than by currency.
        Assert.Equal([true], sped);
        Assert.Equal(UpgradeWidget.SpeedupPlacement, ads.Context!.SourcePlacement);
        Assert.Equal("tune", ads.Context.SourcePlacementId);
    }

    /// <summary>
    /// Slot and skill are copied from the engine widget, so the upgrade always belongs to that slot
    /// and changes the value it shows. It needs the host to be set up already.
    /// </summary>
    private CarUpgradeData Upgrade(string name, double add) =>
        DataFixtures.Make<CarUpgradeData>(name, u =>
        {
            u.Slot = Engine.Slot;
            u.ActivationDuration = 600;
            u.Price = new CurrencyAmount(UnitsRig.Soft, 800);
            u.SkillTable = new SkillTable { Mods = [new SkillTable.SkillMod(Engine.Skill, add, 0)] };
        });

    /// <summary>
    /// A path that no longer matches the template fails here with its name instead of as a null
    /// reference later on.
    /// </summary>
    private Veltrand.Engine.Scenes.SceneObject Find(string slot, string path) =>
        _host.SceneObject.Find("Rows/" + slot + "/" + path) ?? throw new InvalidOperationException($"no {slot}/{path}");

    private RectTransform Bar(string slot, string name) => Find(slot, "Bars/" + name).GetComponent<RectTransform>()!;

    private string Text(string slot, string path) => Find(slot, path).GetComponent<Veltrand.Engine.Rendering.TextElement>()!.Text;

    /// <summary>
    /// An advert that is always ready and rewards at once, keeping the context it was shown with
    /// for the test to inspect.
    /// </summary>
    private sealed class ReadyAdverts : KyAdsManager
    {
        public AnalyticsContext? Context { get; private set; }

        public override bool IsRewardedVideoAvailable => true;

        public override void ShowRewardedVideo(Action onRewarded, AnalyticsContext context)
        {
            Context = context;
            onRewarded();
        }
    }
}
