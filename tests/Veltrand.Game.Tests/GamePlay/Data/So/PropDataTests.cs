/*
 * Checks the rules props answer by themselves, without loading starter data: rounding of amounts,
 * the upper bound, and what subclasses say about placement and titles.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class PropDataTests
{
    /// <summary>
    /// With a precision above zero, midpoints go to the even digit: 1.25 at one digit gives 1.2 and
    /// 1.75 gives 1.8. Precision zero cuts toward zero instead, so 2.7 gives 2 and -3.9 gives -3.
    /// </summary>
    [Theory]
    [InlineData(1, 1.25, 1.2)]
    [InlineData(1, 1.75, 1.8)]
    [InlineData(2, 0.125, 0.12)]
    [InlineData(0, 2.5, 2)]
    [InlineData(0, 2.7, 2)]
    [InlineData(0, -3.9, -3)]
    public void Round_keeps_the_precision_or_truncates_to_a_whole_count(int precision, double value, double expected)
    {
        var prop = new PropData { Precision = precision };

        Assert.Equal(expected, prop.Round(value));
    }

    [Fact]
    public void Max_is_none_without_a_bound_and_one_for_upgrades_racers_and_bots()
    {
        var context = new FakePolyValueContext();

        // A missing bound gives null, not zero, so callers must handle null as "no limit".
        Assert.Null(new PropData().GetMaxValue(context));
        Assert.Equal(1, new CarUpgradeData().GetMaxValue(context));
        Assert.Equal(1, new RacerPersonData().GetMaxValue(context));
        Assert.Equal(1, new BotProfileData().GetMaxValue(context));
        Assert.Equal(4, new PropData { Max = new PolyInt(4) }.GetMaxValue(context));
    }

    [Fact]
    public void Only_a_plain_prop_offers_its_default_placement_and_only_racers_keep_their_title()
    {
        Assert.True(new PropData().ShowDefaultPlacement());
        Assert.False(new CurrencyData().ShowDefaultPlacement());
        Assert.True(new RacerPersonData().IsRacer());
        Assert.False(new RacerPersonData().IsLocalizeTitle());
        Assert.True(new AvatarData().IsLocalizeTitle());
    }
}
