/*
 * Makes single reward tiles and result rows from the shipped templates, fills them through their
 * setters and reads back the sprites, texts and active flags of their named children. No view is
 * opened: the widgets hang directly under the view manager's object, and the harness supplies the
 * design data and the factory. An amount that should not appear is expected to be an inactive
 * child, so those tests check the flag before any text.
 */
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>Reward tiles and result rows, made from their shipped templates.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RewardTilesTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Amounts below 10,000 stay whole, those from there count in thousands and those from
    /// 10,000,000 in millions, with at most one decimal: 12,345 / 1000 = 12.345 gives "12.3K". The
    /// unit is chosen before rounding, so 9,999,999 becomes 9999.999 thousands and reads "10000K",
    /// not "10M".
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(2_500_000, "2500K")]
    [InlineData(9_999_999, "10000K")]
    [InlineData(10_000_000, "10M")]
    [InlineData(12_500_000, "12.5M")]
    public void CompactAmountsCountThousandsThenMillions(int amount, string shown) =>
        Assert.Equal(shown, RewardWidget.FormatAmount(amount, isCompact: true));

    [Fact]
    public void ACurrencyTileShowsItsPictureAndTheAmountWithGroups()
    {
        var tile = Make<RewardWidget>("ui/RewardTile");
        var soft = PropSettings.Instance!.SoftCurrency.Asset!;
        tile.SetCurrencyAmount(soft, 1_234_567, isCompact: false);
        _ui.Frames(2);
        Assert.Equal(RewardType.Currency, tile.RewardType);
        Assert.Equal(soft.Image, Icon(tile).Sprite);
        Assert.Equal("1,234,567", Amount(tile).Text);
    }

    /// <summary>
    /// A null text means the amount is hidden. Doubling changes the number itself, 7 × 2 = 14,
    /// while a booster swaps the prop's picture for the one in GameSettings.
    /// </summary>
    [Theory]
    [InlineData(false, false, "7")]
    [InlineData(true, false, "14")]
    [InlineData(false, true, null)]
    public void APropTileShowsItsCountDoubledOrABoosterWithout(bool isDouble, bool isBooster, string? shown)
    {
        var tile = Make<RewardWidget>("ui/RewardTile");
        var exp = PropSettings.Instance!.ExpProp.Asset!;
        tile.SetPropData(exp, 7, isDouble, isBooster);
        _ui.Frames(2);
        Assert.Equal(isBooster ? GameSettings.Instance!.BoosterImage : exp.Image, Icon(tile).Sprite);
        Assert.Equal(shown != null, Amount(tile).SceneObject.ActiveSelf);
        if (shown != null)
        {
            Assert.Equal(shown, Amount(tile).Text);
        }
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(3, "x3")]
    public void AnItemTileCountsFromOne(int count, string? shown)
    {
        var tile = Make<RewardWidget>("ui/RewardTile");
        tile.SetItem("ui/props/level", count);
        _ui.Frames(2);
        Assert.Equal(shown != null, Amount(tile).SceneObject.ActiveSelf);
        // For a count of 0 both sides fall back to the same value, so the flag check above carries
        // that case.
        Assert.Equal(shown ?? string.Empty, shown == null ? string.Empty : Amount(tile).Text);
    }

    [Fact]
    public void AResultRowWritesMinutesSecondsAndMillisecondsAndHighlightsThePlayer()
    {
        var row = Make<ResultPositionWidget>("ui/ResultRow");
        row.SetPlace(2);
        row.SetName("Mira");
        // 83.4567 s is 1 min 23.4567 s. The milliseconds are rounded, not cut: 456.7 becomes 457.
        row.SetTime(RaceTime.FromSeconds(83.4567));
        row.HighlightPlayer(true);
        _ui.Frames(2);
        var o = row.SceneObject;
        Assert.Equal("01:23.457", o.Find("Time")!.GetComponent<TextElement>()!.Text);
        Assert.Equal("2", o.Find("Place")!.GetComponent<TextElement>()!.Text);
        Assert.Equal("Mira", o.Find("Name")!.GetComponent<TextElement>()!.Text);
        // Keeps the highlighted colour to compare with the plain one. No frame runs after the next
        // two calls, so both have to act at once.
        var back = o.GetComponent<Image>()!.Color;
        row.HighlightPlayer(false);
        row.HideTime();
        Assert.NotEqual(back, o.GetComponent<Image>()!.Color);
        Assert.False(o.Find("Time")!.ActiveSelf);
        Assert.Equal("Mira", o.Find("Name")!.GetComponent<TextElement>()!.Text);
    }

    private static Image Icon(RewardWidget tile) => tile.SceneObject.Find("Icon")!.GetComponent<Image>()!;

    private static TextElement Amount(RewardWidget tile) => tile.SceneObject.Find("Amount")!.GetComponent<TextElement>()!;

    /// <summary>
    /// Goes through the container's factory, as the views do, so that the widget gets its services
    /// injected.
    /// </summary>
    private T Make<T>(string template)
        where T : Engine.Scenes.Component =>
        _ui.Container.Resolve<IPrefabInstanceFactory>().Instantiate<T>(_ui.Host.Scenes.Library.Template(template), _ui.Manager.SceneObject);
}
