/*
 * Checks how a finishing place is turned into a reward row or a number of points: places count
 * from one, and a place without a row gives null or 0 and does not throw.
 */
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;

namespace Veltrand.Game.Tests.GamePlay.Data;

public class RewardTableTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, -1)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    public void Places_count_from_one_and_none_lies_beyond_the_table(int place, int row)
    {
        // Both rewards are empty, so only the identity of the rows tells them apart; place 2 must
        // return second, and row -1 stands for null.
        var first = new RewardTable.RewardByPlace(new Reward());
        var second = new RewardTable.RewardByPlace(new Reward());
        var table = new RewardTable([first, second]);

        var found = table.GetRewardsByPlace(place);

        Assert.Same(row switch { 0 => first, 1 => second, _ => null }, found);
    }

    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 100)]
    [InlineData(3, 50)]
    [InlineData(4, 0)]
    public void A_new_points_table_pays_the_first_three_places(int place, int points) =>
        Assert.Equal(points, new PlacePointsTable().GetPointsByPlace(place));

    [Fact]
    public void The_first_row_of_a_place_decides_and_a_missing_list_pays_nothing()
    {
        var table = new PlacePointsTable { Places = [new() { Place = 1, Points = 30 }, new() { Place = 1, Points = 90 }] };

        // Getting 30, and not 90 or 120, shows that the first match wins, without a maximum or a
        // sum.
        Assert.Equal(30, table.GetPointsByPlace(1));
        Assert.Equal(0, new PlacePointsTable { Places = null! }.GetPointsByPlace(1));
    }
}
