/*
 * Checks how experience turns into levels, rewards and queued congratulations, and how a new
 * player's defaults behave. Tests that need fixed thresholds install their own table in the shared
 * GameSettings, then add experience or levels and read the player and the CongratulationsManager.
 * The rig's player already exists when a table is installed, so the first row's prize is not
 * granted. Restart tests check that the queue and the player's choices are read back instead of
 * being replaced by defaults.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using static Veltrand.Game.Tests.GamePlay.Services.EconomyRig;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class PlayerLevelTrackerTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    /// <summary>
    /// Distinct parts, one for each table row, so the held counts show which levels paid out. A
    /// table can therefore have at most five rows.
    /// </summary>
    private readonly List<CarUnitPartData> _prizes;

    public PlayerLevelTrackerTests()
    {
        _prizes = [.. new[] { "part_pistons", "part_springs", "part_camshaft", "part_intake", "part_clutch" }.Select(MetaTestData.Named<CarUnitPartData>)];
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read from the rig on each use, so a test that restarts does not go on with the player from
    /// before.
    /// </summary>
    private MetaPlayer Player => _rig.Player;

    private CongratulationsManager Congratulations => _rig.Service<CongratulationsManager>();

    /// <summary>A level table of these thresholds, row i granting prize i.</summary>
    private List<LevelsScaleData.LevelDesc> Table(params int[] exps)
    {
        // The index gives both level and prize: thresholds 0, 100, 300 become levels 1, 2, 3 with
        // prizes 0, 1, 2. The returned list is the one the table holds, so a test can still change
        // a row's reward afterwards.
        var rows = exps.Select((exp, i) => new LevelsScaleData.LevelDesc { Level = i + 1, Exp = exp, Reward = Grant(_prizes[i]) }).ToList();
        GameSettings.Instance!.PlayerLevelsScale = DataFixtures.Make<LevelsScaleData>("levels_test", l => l.LevelsExps = rows);
        return rows;
    }

    private int Held(PropData prop) => Player.Inventory.GetPropsCount(prop);

    [Fact]
    public void Experience_of_350_on_rows_0_100_300_raises_two_levels_with_their_rewards_and_congratulations()
    {
        Table(0, 100, 300);

        Player.AddExp(350);

        Assert.Equal(3, Player.Level);
        // Experience is a running total and is not used up by levels: 350 passes 100 and 300, ends
        // at level 3 and stays 350.
        Assert.Equal(350, Player.Exp);
        Assert.Equal([0, 1, 1], _prizes.Take(3).Select(Held));
        Assert.Equal([("2", "level_up"), ("3", "level_up")], Congratulations.PendingCongratulations.Select(c => (c.Arg1, c.Type)));
        var second = Congratulations.PendingCongratulations[1];
        // The text keeps its placeholder; the level travels separately as Arg1.
        Assert.Equal("You reached level {0}", second.Text);
        Assert.Equal(_prizes[2].Guid, Assert.Single(Assert.Single(second.Rewards).Props).Prop.Guid);
    }

    [Fact]
    public void A_reward_that_grants_experience_raises_no_level_beyond_the_thresholds()
    {
        var rows = Table(0, 100, 300, 1000, 2000);
        // Reaching level 2 pays 500 experience, making 350 + 500 = 850. That is short of the 1000
        // for level 4, so the nested gain must not lift the player past level 3 or repeat a level.
        rows[1].Reward = Grant(PropSettings.Instance!.ExpProp.Asset!, 500);

        Player.AddExp(350);

        Assert.Equal(850, Player.Exp);
        Assert.Equal(3, Player.Level);
        Assert.Equal(["2", "3"], Congratulations.PendingCongratulations.Select(c => c.Arg1));
    }

    [Fact]
    public void Experience_at_the_last_level_changes_nothing()
    {
        Table(0, 100);
        Player.AddExp(100);
        // Taken at the last row, so 5000 more experience must add nothing to the queue.
        var queued = Congratulations.PendingCongratulations.Count;

        Player.AddExp(5000);

        Assert.Equal(2, Player.Level);
        Assert.Equal(queued, Congratulations.PendingCongratulations.Count);
    }

    [Fact]
    public void A_level_past_the_table_is_logged_and_grants_nothing()
    {
        Table(0, 100, 300);

        // Raises the level item directly, without experience: 1 + 5 = 6 in a table of three rows.
        // The rows passed on the way must not pay out either.
        Player.Inventory.AddProps(PropSettings.Instance!.LevelProp.Asset!, 5);

        Assert.True(_rig.Log.Contains(LogLevel.Error, "Level is too hi: 6"));
        Assert.Empty(Congratulations.PendingCongratulations);
        Assert.All(_prizes, p => Assert.Equal(0, Held(p)));
    }

    /// <summary>
    /// No table is installed here, so the first level's reward, the car, comes from the content's
    /// own scale.
    /// </summary>
    [Fact]
    public void A_new_player_is_level_1_with_the_first_reward_the_default_name_and_avatar_and_no_congratulation()
    {
        var avatar = GameSettings.Instance!.DefaultAvatar.Asset!;

        Assert.Equal(1, Player.Level);
        Assert.Equal("car_kestrel", Assert.Single(Player.Cars).CarId.Asset!.Name);
        Assert.Equal("Player", Player.PlayerName);
        Assert.Equal(avatar.Guid, Player.Avatar.Guid);
        Assert.Equal(1, Held(avatar));
        Assert.Empty(Congratulations.PendingCongratulations);
    }

    [Fact]
    public void A_name_and_avatar_the_player_chose_stay_after_a_restart()
    {
        var pilot = MetaTestData.Named<AvatarData>("avatar_pilot");
        Player.SetPlayerName("Ace");
        Player.Avatar = pilot;

        _rig.Restart();

        Assert.Equal("Ace", Player.PlayerName);
        Assert.Equal(pilot.Guid, Player.Avatar.Guid);
        // Still one: starting again must not hand out the default avatar a second time or put it
        // back in place of the chosen one.
        Assert.Equal(1, Held(GameSettings.Instance!.DefaultAvatar.Asset!));
        Assert.Equal(1, Player.Level);
    }

    [Fact]
    public void The_queue_takes_a_high_priority_entry_first_and_announces_only_real_changes()
    {
        CongratulationsManager.CongratulationsInfo Info(string text) => new() { Text = text };
        var (a, b, c) = (Info("A"), Info("B"), Info("C"));
        var shown = _rig.Record<CongratulationsChangedGameEvent, bool>(e => e.ShowNow);

        Congratulations.AddCongratulations(a, false);
        Congratulations.AddCongratulations(b, false);
        // A high-priority entry goes to the front, while the others keep their order of arrival.
        Congratulations.AddCongratulations(c, true);
        Assert.Equal([c, a, b], Congratulations.PendingCongratulations);

        Congratulations.ConsumeCongratulation(a);
        Congratulations.ConsumeCongratulation(a);

        Assert.Equal([c, b], Congratulations.PendingCongratulations);
        // Three additions announce true and the first removal false. Consuming the same entry
        // again finds nothing and adds no fifth value.
        Assert.Equal([true, true, true, false], shown);
    }

    [Fact]
    public void A_congratulation_queued_before_a_restart_is_there_after_it_with_its_rewards()
    {
        Table(0, 100);
        Player.AddExp(100);

        _rig.Restart();

        var info = Assert.Single(Congratulations.PendingCongratulations);
        Assert.Equal(("2", "level_up"), (info.Arg1, info.Type));
        var line = Assert.Single(Assert.Single(info.Rewards).Props);
        // The reward is compared by item id and count, so the queue must save the contents of its
        // rewards and not just the text.
        Assert.Equal((_prizes[1].Guid, 1), (line.Prop.Guid, line.Count));
    }
}
