/*
 * Sets the player's fuel, opens the refuel popup and checks the price, the refill timer and both
 * ways to fill the tank. SetFuel must run before Open, since the offer and the timer are checked
 * for the amount held at opening. A successful purchase or free refuel closes the popup, so a test
 * that goes on has to open it again and look up its buttons anew. Price rounding and the reset
 * hour are also tested directly through static methods.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Popups;

/// <summary>The fuel popup on its shipped template: what it offers for the fuel held, the purchase, the daily free refuel.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RefuelPopupTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private static CurrencyData Fuel => PropSettings.Instance!.Fuel.Asset!;

    private static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    /// <summary>
    /// A full tank costs 5, and each missing unit takes 600 s to recover. With 7 of 10 held, 3 are
    /// missing: 3 × 5 / 10 is 1.5, rounded up to 2, and 3 × 600 is 1800 s. With 9 held, 0.5 becomes
    /// 1.
    /// </summary>
    [Theory]
    // fuel held → amount shown, price (0: no purchase offered), seconds to a full tank
    [InlineData(10, "10/10", 0, 0)]
    [InlineData(7, "7/10", 2, 1800)]
    [InlineData(0, "0/10", 5, 6000)]
    [InlineData(9, "9/10", 1, 600)]
    public void TheMissingShareIsPricedRoundedUpAndAFullTankOffersNothing(int fuel, string amount, int price, int refill)
    {
        SetFuel(fuel);
        var view = Open();
        Assert.Equal(amount, Text(view, "Panel/Amount"));
        var offered = price > 0;
        Assert.Equal(offered, view.SceneObject.Find("Panel/Buy")!.ActiveSelf);
        Assert.Equal(offered, view.SceneObject.Find("Panel/FreeRefuel")!.ActiveSelf);
        Assert.False(view.SceneObject.Find("Panel/Advert")!.ActiveSelf);
        if (offered)
        {
            Assert.Equal(price, view.Price.Amount);
            Assert.Same(Hard, view.Price.Currency.Asset);
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(view, "Panel/Buy/Amount"));
        }

        // Started when the popup opened, a frame before this one.
        var left = view.SceneObject.Find("Panel/Refill")!.GetComponent<Veltrand.UI.UIBase.Timer>()!.Current.TotalSeconds;
        // The tenth of a second allows for the frames since the timer started, and Max keeps the
        // lower bound at zero for a full tank.
        Assert.InRange(left, Math.Max(0, refill - 0.1), refill);
    }

    [Fact]
    public void TenFivePriceAndSevenHeldCostsTwo() => Assert.Equal(2, RefuelView.PriceOf(3, 10, 5));

    [Fact]
    public void BuyingFillsTheTankForThePriceAndCloses()
    {
        SetFuel(7);
        _ui.Player.AddMoney(10, Hard, "test", "test");
        // Read after the gift of 10, so the difference checked below is the price alone: 2 for 3
        // missing units.
        var hard = _ui.Player.GetMoney(Hard);
        var view = Open();
        _ui.Click(view.SceneObject.Find("Panel/Buy")!);
        _ui.Frames(2);
        Assert.Equal(10, _ui.Player.GetMoney(Fuel));
        Assert.Equal(hard - 2, _ui.Player.GetMoney(Hard));
        Assert.Null(_ui.Manager.GetView(_ui.Store.RefuelPopup.Asset!));
    }

    [Fact]
    public void APriceThePlayerCannotPayOpensTheNoMoneyPopupAndChangesNothing()
    {
        SetFuel(0);
        // Spends all the hard currency, so the price of 5 for an empty tank cannot be met.
        _ui.Player.SpendMoney(_ui.Player.GetMoney(Hard), Hard, "test", "test");
        var view = Open();
        _ui.Click(view.SceneObject.Find("Panel/Buy")!);
        _ui.Frames(2);
        Assert.Equal(0, _ui.Player.GetMoney(Fuel));
        Assert.NotNull(_ui.Manager.GetView(_ui.Store.NoMoneyPopup.Asset!));
    }

    [Fact]
    public void FuelWithoutRecoveryRefillsInNoTime()
    {
        SetFuel(4);
        // Switched off before the popup opens, because the timer starts then. With recovery on,
        // the 6 missing units would leave an hour to wait.
        Fuel.Recoverable.Enabled = false;
        var view = Open();
        var timer = view.SceneObject.Find("Panel/Refill")!.GetComponent<Veltrand.UI.UIBase.Timer>()!;
        _ui.Frame();
        Assert.True(timer.IsExpired);
    }

    [Fact]
    public void TheDailyFreeRefuelFillsTheTankOnceThenCountsDownToTheNextReset()
    {
        SetFuel(3);
        var view = Open();
        var free = view.SceneObject.Find("Panel/FreeRefuel")!;
        Assert.True(free.GetComponent<FreeRefuelButton>()!.IsActive);
        Assert.True(free.Find("Label")!.ActiveSelf);
        _ui.Click(free);
        _ui.Frames(2);
        Assert.Equal(10, _ui.Player.GetMoney(Fuel));
        // The claim is used up by the first refuel, which is what turns the button off in the
        // second half.
        Assert.False(_ui.Player.CanClaimFuelReward());
        Assert.Null(_ui.Manager.GetView(_ui.Store.RefuelPopup.Asset!));

        // Empties the refilled tank back to 3, so the popup has something to offer and only the
        // used claim can hold the button back.
        SetFuel(3);
        view = Open();
        free = view.SceneObject.Find("Panel/FreeRefuel")!;
        Assert.False(free.GetComponent<FreeRefuelButton>()!.IsActive);
        Assert.False(free.Find("Label")!.ActiveSelf);
        Assert.True(free.Find("FreeTimer")!.ActiveSelf);
        // The button is still clicked although inactive: the fuel must stay at 3 and the popup
        // must stay open.
        _ui.Click(free);
        _ui.Frames(2);
        Assert.Equal(3, _ui.Player.GetMoney(Fuel));
        Assert.NotNull(_ui.Manager.GetView(_ui.Store.RefuelPopup.Asset!));
    }

    /// <summary>
    /// The reset is strictly later than the given time: a minute before eight gives the same day,
    /// but eight exactly gives the next. The last case carries over into a new month and year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27T07:59:00", "2026-12-27T08:00:00")]
    [InlineData("2026-12-27T08:00:00", "2026-12-28T08:00:00")]
    [InlineData("2026-12-27T00:00:00", "2026-12-27T08:00:00")]
    [InlineData("2026-12-31T23:59:59", "2027-01-01T08:00:00")]
    public void TheFreeRefuelResetsAtEightLocalTime(string now, string reset) =>
        Assert.Equal(DateTime.Parse(reset, System.Globalization.CultureInfo.InvariantCulture), FreeRefuelButton.NextReset(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Runs a frame first and measures the difference after it, then spends or adds just that much.
    /// From 10 held, a target of 7 spends 3; an equal amount moves nothing.
    /// </summary>
    private void SetFuel(int fuel)
    {
        _ui.Frame();
        var delta = fuel - _ui.Player.GetMoney(Fuel);
        if (delta < 0)
        {
            _ui.Player.SpendMoney(-delta, Fuel, "test", "test");
        }
        else if (delta > 0)
        {
            _ui.Player.AddMoney(delta, Fuel, "test", "test");
        }
    }

    private RefuelView Open()
    {
        _ui.Manager.Show(_ui.Store.RefuelPopup.Asset!);
        _ui.Frames(2);
        return _ui.Manager.GetView<RefuelView>(_ui.Store.RefuelPopup.Asset!)!;
    }

    private static string Text(RefuelView view, string path) => view.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;
}
