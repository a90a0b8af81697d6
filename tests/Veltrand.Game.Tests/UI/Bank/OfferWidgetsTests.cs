/*
 * Checks the offer popup, the lobby button, the bank's offer lot and the reward tiles with offers
 * made by OfferOf and entries whose remaining time is chosen through BankRig.Entry. The
 * constructor subscribes to the expiry and impression events before any widget exists, so _expired
 * and _impressions hold whatever the widgets report during the test. Time passes by running
 * frames, and an entry with one second left runs out within 80 of them. Describe turns a tile into
 * a short text that can be compared with the rows of Tiles.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Bank;

/// <summary>The lobby's offer button, the offer popup, the bank's offer lot and the popup's reward tiles.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class OfferWidgetsTests : IDisposable
{
    private readonly BankRig _rig = new();
    private readonly List<GameOfferData?> _expired = [];
    private readonly List<(string?, string?)> _impressions = [];
    /// <summary>
    /// Gathers both subscriptions, so one Dispose ends them. It cannot be readonly, because +=
    /// assigns the field.
    /// </summary>
    private Subscriptions _subscriptions;

    public OfferWidgetsTests()
    {
        _subscriptions += _rig.Ui.Broker.Subscribe<OfferExpiredGameEvent>(e => _expired.Add(e.Offer));
        _subscriptions += _rig.Ui.Broker.Subscribe<OfferImpressionEvent>(e => _impressions.Add((e.Placement, e.PlacementId)));
    }

    public void Dispose()
    {
        // The listeners go first, so nothing the harness sends while it shuts down reaches the
        // lists.
        _subscriptions.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Any card will do for these tests; First throws if the data base holds none.
    /// </summary>
    private static CarCardData Card => DataBase.GetAllData<CarCardData>().First();

    private UIViewConfig Popup => _rig.Ui.Store.OfferPopup.Asset!;

    /// <summary>
    /// xunit reads this static property before a test's rig exists, so the rows carry only a kind,
    /// and the test builds the offer from it later.
    /// </summary>
    public static TheoryData<string, string, string> Tiles => new()
    {
        // The double-money picture first, then the reward's amount with group separators.
        { "double", "ui/offers/double_money|", "soft|5,000" },
        // A car card is a booster tile: the booster picture and "x" with the count.
        { "card", "ui/rewards/booster|x3", "soft|1,000" },
        { "plain", "soft|12,500", "hard|100" },
        { "single", "soft|700", "hidden" },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void ThePopupShowsTheOffersTwoTilesAndReportsItsImpression(string kind, string first, string second)
    {
        var offer = OfferOf(kind);
        var view = OpenPopup(_rig.Entry(offer, TimeSpan.FromHours(2)));

        Assert.Equal(first, Describe(view.SceneObject.Find("Panel/First")!));
        Assert.Equal(second, Describe(view.SceneObject.Find("Panel/Second")!));
        // Exactly one impression for one opening, with the placement first and the offer's store
        // id second.
        Assert.Equal([("common", offer.StoreId)], _impressions);
        // The label shows the price text that the store service gives, not the Price of the data
        // object.
        Assert.Equal(_rig.Ui.Iap.GetLocalizedPrice(offer.StoreId), BankRig.Text(view.SceneObject, "Panel/Buy/Label"));
    }

    [Fact]
    public void TheBankLotShowsEveryPropThatIsNoCurrencyAsABoosterTile()
    {
        var lot = _rig.Make<BankOfferWidget>("ui/BankOfferWidget");
        lot.SetOffer(_rig.Entry(OfferOf("card"), TimeSpan.FromHours(2)));
        _rig.Ui.Frame();

        var first = lot.SceneObject.Find("First")!;
        Assert.Equal(GameSettings.Instance!.BoosterImage, first.Find("Icon")!.GetComponent<Image>()!.Sprite);
        // A booster tile in the bank shows no count, unlike the popup's tile, which writes "x3"
        // for the same offer.
        Assert.False(first.Find("Amount")!.ActiveSelf);
        Assert.Equal("1,000", BankRig.Text(lot.SceneObject, "Second/Amount"));
    }

    [Theory]
    [InlineData("own purchase", true)]
    [InlineData("other purchase", false)]
    [InlineData("expiry", true)]
    public void ThePopupClosesWhenItsOfferIsBoughtOrItsTimeRunsOut(string what, bool closes)
    {
        var offer = OfferOf("plain");
        // One second is short enough for the expiry case and long enough for the two purchase
        // cases, which need only a few frames.
        OpenPopup(_rig.Entry(offer, TimeSpan.FromSeconds(1)));
        if (what == "expiry")
        {
            _rig.Ui.Frames(80);
        }
        else
        {
            ((IGameEventSender)_rig.Ui.Broker).SendEvent<PurchaseSuccessGameEvent>(e => e.ProductId = what == "own purchase" ? offer.StoreId : "veltrand.cash.small");
            _rig.Ui.Frames(2);
        }

        Assert.Equal(!closes, _rig.Manager.GetView(Popup) != null);
        // Closing after a purchase must not be reported as an expiry.
        Assert.Equal(what == "expiry" ? 1 : 0, _expired.Count);
    }

    [Fact]
    public void ALobbyButtonReportsItsExpiryOnceAndIsSetUpAgainQuietly()
    {
        var offer = OfferOf("plain");
        var button = _rig.Make<OfferWidget>("ui/OfferButton");
        var entry = _rig.Entry(offer, TimeSpan.FromSeconds(1));

        // Set up twice (the lobby refills its buttons): the first listener is dropped, so one expiry.
        button.SetOffer(entry);
        button.SetOffer(entry);
        _rig.Ui.Frames(80);
        Assert.Single(_expired);
        Assert.True(button.IsExpired);
        Assert.False(button.SceneObject.ActiveSelf);

        // The refill that follows sets it up for the same, still listed offer, whose time is over: it stays hidden and quiet.
        button.SetOffer(_rig.Entry(offer, TimeSpan.FromSeconds(-1)));
        // Called directly because the button is hidden by now; a button whose offer has run out
        // must open no popup.
        button.OnButtonClicked();
        // Gives a second expiry as much time to appear as the first one had.
        _rig.Ui.Frames(80);
        Assert.Single(_expired);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Null(_rig.Manager.GetView(Popup));
    }

    /// <summary>
    /// The card offer shows the booster badge and the other one the double-money badge, so each
    /// case also checks that the opposite badge stays off.
    /// </summary>
    [Theory]
    [InlineData("card", true, false)]
    [InlineData("double", false, true)]
    public void ALobbyButtonShowsTheBoosterBadgeForACardFirstAndOpensThePopup(string kind, bool booster, bool doubleMoney)
    {
        var button = _rig.Make<OfferWidget>("ui/OfferButton");
        button.SetOffer(_rig.Entry(OfferOf(kind), TimeSpan.FromHours(3)));
        Assert.Equal(booster, button.SceneObject.Find("Booster")!.ActiveSelf);
        Assert.Equal(doubleMoney, button.SceneObject.Find("DoubleMoney")!.ActiveSelf);

        button.OnButtonClicked();
        _rig.Ui.Frames(2);
        // OfferOf is called anew here, so the offers are matched by store id, which follows from
        // the kind, and not by reference.
        Assert.Equal(OfferOf(kind).StoreId, _rig.Manager.GetView<OfferView>(Popup)!.Offer!.StoreId);
    }

    [Fact]
    public void ABankOfferLotWhoseTimeRunsOutReportsItAndStays()
    {
        var lot = _rig.Make<BankOfferWidget>("ui/BankOfferWidget");
        lot.SetOffer(_rig.Entry(OfferOf("plain"), TimeSpan.FromSeconds(1)));
        _rig.Ui.Frames(80);
        Assert.Single(_expired);
        // Unlike the lobby button, the lot stays visible after it has reported the expiry.
        Assert.True(lot.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 9999 is still written in full, 12,500 / 1000 gives 12.5K, and 9,999,999 rounds up to 10000K,
    /// still in thousands; 12,000,000 is written in millions.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(12_500, "12.5K")]
    [InlineData(100_000, "100K")]
    [InlineData(3_000_000, "3000K")]
    [InlineData(9_999_999, "10000K")]
    [InlineData(12_000_000, "12M")]
    public void CompactAmountsCountThousandsAndMillionsInAnyCulture(int amount, string shown)
    {
        // The popup only supplies a live tile; the amount it wrote there is replaced by each call
        // below.
        var widget = OpenPopup(_rig.Entry(OfferOf("plain"), TimeSpan.FromHours(1))).SceneObject.Find("Panel/First")!.GetComponent<OfferRewardWidget>()!;
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture writing decimal commas (and grouping with points) changes nothing.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The clone may be changed, while InvariantCulture itself is read-only. Formatting by
            // the current culture would now give 12,5K and fail the test.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            foreach (var current in new[] { CultureInfo.InvariantCulture, comma })
            {
                CultureInfo.CurrentCulture = current;
                widget.SetCurrencyAmount(BankRig.Soft, amount, isCompact: true);
                _rig.Ui.Frame();
                Assert.Equal(shown, BankRig.Text(widget.SceneObject, "Amount"));
            }
        }
        finally
        {
            // Restored even when a check fails, or later code on this thread would go on with the
            // changed culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The offer is set while the view is being shown, and the two frames let it open before it is
    /// fetched.
    /// </summary>
    private OfferView OpenPopup(OfferInfo entry)
    {
        _rig.Manager.Show<OfferView>(Popup, v => v.SetOffer(entry));
        _rig.Ui.Frames(2);
        return _rig.Manager.GetView<OfferView>(Popup)!;
    }

    /// <summary>
    /// The last arm serves "single" and any other kind. It has one prop and no double money, which
    /// leaves the popup's second tile hidden.
    /// </summary>
    private static GameOfferData OfferOf(string kind) => kind switch
    {
        "double" => BankRig.Offer(kind, true, (BankRig.Soft, 5000)),
        "card" => BankRig.Offer(kind, false, (Card, 3), (BankRig.Soft, 1000)),
        "plain" => BankRig.Offer(kind, false, (BankRig.Soft, 12_500), (BankRig.Hard, 100)),
        _ => BankRig.Offer(kind, false, (BankRig.Soft, 700)),
    };

    // "picture|count" of a popup tile; currency pictures by their currency, "hidden" for a tile not shown.
    private static string Describe(SceneObject tile)
    {
        if (!tile.ActiveSelf)
        {
            return "hidden";
        }

        var icon = tile.Find("Icon")!.GetComponent<Image>()!.Sprite;
        // Soft and hard currency pictures are replaced by short names, so the expected texts do
        // not depend on the image paths; any other picture keeps its path.
        icon = icon == BankRig.Soft.Image ? "soft" : icon == BankRig.Hard.Image ? "hard" : icon;
        var amount = tile.Find("Amount")!;
        var booster = tile.Find("Booster")!;
        // The booster's count wins over the amount. A tile with neither, such as the double-money
        // picture, ends in a bare bar: "ui/offers/double_money|".
        var count = booster.ActiveSelf ? BankRig.Text(booster, "Cards") : amount.ActiveSelf ? BankRig.Text(tile, "Amount") : string.Empty;
        return icon + "|" + count;
    }
}
