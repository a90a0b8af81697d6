/*
 * Opens the money panel in a harness with the bank enabled and compares its texts and the views it
 * opens with the player's profile. Tests change the profile through AddMoney or SpendMoney, then
 * read the widgets by their path under the panel. What a plus button opens is read from the
 * harness's log of view events, counted from just before the click.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.Money;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Money;

/// <summary>The money panel on its shipped template: the amounts follow the profile, the plus buttons lead to the bank or the refuel popup.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MoneyPanelTests : IDisposable
{
    private readonly UiHarness _ui = new(bank: true);

    public void Dispose() => _ui.Dispose();

    private static PropSettings Props => PropSettings.Instance!;

    [Fact]
    public void TheAmountsFollowEveryMoveInItsFrameAndFuelShowsItsMaximum()
    {
        var panel = Open();
        var soft = Props.SoftCurrency.Asset!;
        // The profile's starting amount is read rather than assumed, so the expected text is built
        // from it.
        var start = _ui.Player.GetMoney(soft);
        Assert.Equal(start.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Amount(panel, "Soft"));
        Assert.Equal($"{_ui.Player.GetMoney(Props.Fuel.Asset!)}/10", Amount(panel, "Fuel"));

        _ui.Player.AddMoney(1234567, soft, "test", "test");
        // No frame runs between the payment and this check, so the text has to change during
        // AddMoney itself.
        Assert.Equal((start + 1234567).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Amount(panel, "Soft"));
        Assert.Equal(Props.SoftCurrency.Asset!.Icon, panel.SceneObject.Find("Soft/Icon")!.GetComponent<Veltrand.Engine.UI.Image>()!.Sprite);
    }

    /// <summary>
    /// Fuel of 10 is a full tank and 12 an overfull one; both must open nothing, while 3 is short
    /// and opens the refuel popup.
    /// </summary>
    public static TheoryData<string, int, bool, string?> PlusPresses => new()
    {
        // currency, fuel held, bank already the current screen, what opens (null: nothing)
        { "Soft", 10, false, "BankScreen:Money" },
        { "Hard", 10, false, "BankScreen:Coins" },
        { "Soft", 10, true, null },
        { "Hard", 10, true, null },
        { "Fuel", 3, false, "RefuelPopup" },
        { "Fuel", 10, false, null },
        { "Fuel", 12, false, null },
    };

    [Theory]
    [MemberData(nameof(PlusPresses))]
    public void APlusPressOpensTheBankOnItsTabOrTheRefuelWhileFuelIsShort(string widget, int fuel, bool onBank, string? opens)
    {
        var fuelProp = Props.Fuel.Asset!;
        // Brings the fuel to the wanted amount by the difference: from 10 held, a target of 3
        // spends 7 and a target of 12 adds 2.
        var delta = fuel - _ui.Player.GetMoney(fuelProp);
        if (delta < 0)
        {
            _ui.Player.SpendMoney(-delta, fuelProp, "test", "test");
        }
        else
        {
            _ui.Player.AddMoney(delta, fuelProp, "test", "test");
        }

        // The bank has to be shown before the panel is opened and the events are counted, or its
        // own opening would be taken for a result of the click.
        if (onBank)
        {
            _ui.Manager.Show(_ui.Store.BankScreen.Asset!);
        }

        var panel = Open();
        var before = _ui.ViewEvents.Count;
        _ui.Click(panel.SceneObject.Find(widget + "/Plus")!);
        _ui.Frames(2);

        var opened = _ui.ViewEvents.Skip(before).Where(e => e.Opened).Select(e => e.Config).ToList();
        if (opens == null)
        {
            Assert.Empty(opened);
            return;
        }

        // The part before the colon is the view's name and the part after it the bank tab;
        // RefuelPopup has no colon, so no tab is checked.
        var name = opens.Split(':')[0];
        Assert.Equal([name], opened.Select(c => c.Name));
        if (opens.Contains(':'))
        {
            var bank = _ui.Manager.GetView<BankView>(_ui.Store.BankScreen.Asset!)!;
            Assert.Equal(Enum.Parse<BankTabWidget.TabType>(opens.Split(':')[1]), bank.Tab);
        }
    }

    [Fact]
    public void HideDimsThePanelUnderItsFader()
    {
        var panel = Open();
        Assert.False(panel.SceneObject.Find("Fader")!.ActiveSelf);
        panel.Hide();
        Assert.True(panel.SceneObject.Find("Fader")!.ActiveSelf);
    }

    /// <summary>
    /// Two frames pass after Show before the view is fetched and its widgets are read.
    /// </summary>
    private MoneyView Open()
    {
        _ui.Manager.Show(_ui.Store.MoneyPanel.Asset!);
        _ui.Frames(2);
        return _ui.Manager.GetView<MoneyView>(_ui.Store.MoneyPanel.Asset!)!;
    }

    private static string Amount(MoneyView panel, string widget) => panel.SceneObject.Find(widget + "/Amount")!.GetComponent<TextElement>()!.Text;
}
