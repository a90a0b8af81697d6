/*
 * Checks how the tournament manager decides who may enter, charges for entry, books race results,
 * spends and restores retries, and closes a tournament. The tests share one rig that holds the
 * player, the clock, the event bus, the log and the save document. A typical test makes a
 * tournament, fetches its record from the manager and races stages through the rig, which sends
 * the result the manager books. The record, the events and the saved text are then compared. Time
 * moves only when a test sets the clock, so recovery and cool-down are checked to the exact
 * moment.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// The collection keeps this class from running in parallel with the others in it, which matters
/// because they work on the same game data.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class TournamentManagerTests : IDisposable
{
    private readonly RacesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TournamentManager Manager => _rig.Tournaments;

    /// <summary>
    /// Writing this moves the session's clock, the same one a second manager is given in the
    /// restart test, so cool-downs and retries follow at once.
    /// </summary>
    private MetaTime Now
    {
        get => _rig.Session.Clock.Now;
        set => _rig.Session.Clock.Now = value;
    }

    /// <summary>
    /// Each row changes one thing on a tournament that is otherwise open, so a raised flag can only
    /// come from that change. A bare flag name must be true and "Name:False" must be false; flags a
    /// row leaves out are not checked.
    /// </summary>
    public static TheoryData<string, Action<TournamentData>, bool, string[]> Statuses()
    {
        var street = MetaTestData.Named<CarCategoryData>("category_street");
        var other = DataFixtures.Make<CarCategoryData>("category_none");
        // A requirement flag describes the tournament and not what is still owed: with a price of
        // 100 already paid, PaymentRequired stays true while Available becomes true as well. In
        // the same way a bought tournament of a category the player lacks reports
        // CategoryRequired, IsLocked and Available together, and a score that is too low does not
        // take Available away.
        return new()
        {
            { "open to all", _ => { }, false, ["Available", "ScoreRequired:False"] },
            { "a price not paid", t => t.Price = new CurrencyAmount(RacesRig.Soft, 100), false, ["PaymentRequired", "IsLocked:False", "Available:False"] },
            { "a price paid", t => t.Price = new CurrencyAmount(RacesRig.Soft, 100), true, ["PaymentRequired", "Available"] },
            { "a category not owned, bought", t => t.Category = other, true, ["CategoryRequired", "IsLocked", "Available"] },
            { "the category owned", t => t.Category = street, false, ["CategoryRequired:False", "Available"] },
            { "a score above every car", t => t.NeededScore = 100_000, false, ["ScoreRequired", "Available"] },
            { "a level above the player's", t => t.NeededLevel = 5, false, ["LevelRequired", "IsLocked", "Available:False"] },
            { "a model not owned", t => t.Model = MetaTestData.Named<CarData>("car_titan"), false, ["ModelRequired", "Available:False"] },
            { "another tournament not won", t => t.WinAnotherTournament = DataFixtures.Make<TournamentData>("first_cup"), false, ["TournamentRequired", "Available:False"] },
            { "a condition that fails", t => t.AvailabilityCondition = new DesignerCondition { ScriptPrefab = "no_such_script" }, false, ["Other", "Available:False"] },
        };
    }

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_status_says_what_stands_in_the_way(string because, Action<TournamentData> setUp, bool bought, string[] expected)
    {
        var tournament = RacesRig.Tournament("cup", init: setUp);
        // Setting the record directly stands for a purchase without touching the player's money,
        // so the status is tested apart from the buying.
        Manager.GetTournamentInfo(tournament).IsBought = bought;

        var status = Manager.CheckStatus(tournament);

        // The flags are looked up by name so that the rows can stay plain strings; a new status
        // flag must be added here before a row can name it.
        var flags = new Dictionary<string, bool>
        {
            ["Available"] = status.Available, ["PaymentRequired"] = status.PaymentRequired, ["LevelRequired"] = status.LevelRequired,
            ["ScoreRequired"] = status.ScoreRequired, ["TournamentRequired"] = status.TournamentRequired, ["CategoryRequired"] = status.CategoryRequired,
            ["ModelRequired"] = status.ModelRequired, ["CoolDown"] = status.CoolDown, ["Other"] = status.Other, ["IsLocked"] = status.IsLocked,
        };
        foreach (var item in expected)
        {
            var parts = item.Split(':');
            // "Available:False" splits into two parts and expects false, while "Available" gives
            // one part and expects true.
            Assert.True(flags[parts[0]] == (parts.Length == 1 || bool.Parse(parts[1])), $"{because}: {item}");
        }
    }

    [Fact]
    public void Buying_pays_the_price_once_and_refuses_without_the_money_or_a_second_time()
    {
        var tournament = RacesRig.Tournament("cup", init: t => t.Price = new CurrencyAmount(RacesRig.Soft, 300));
        // One unit short of the price of 300, the closest balance that must still be refused. The
        // saved document is compared as a whole, so a refusal may not leave any trace in it.
        _rig.Money(RacesRig.Soft, 299);
        var before = _rig.SavedDocument();
        Manager.BuyTournament(tournament);
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[tournman] Not enough money to buy cup"));
        Assert.Equal(before, _rig.SavedDocument());

        // The rig sets the balance and does not add to it: 700 - 300 leaves 400. Had the second
        // call also paid, 100 would be left.
        _rig.Money(RacesRig.Soft, 700);
        Manager.BuyTournament(tournament);
        Manager.BuyTournament(tournament);

        Assert.True(Manager.GetTournamentInfo(tournament).IsBought);
        Assert.Equal(400, _rig.Player.SoftMoney);
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[tournman] Tournament is bought already: cup"));
    }

    [Fact]
    public void Retries_of_a_replayable_stage_start_full_cost_one_per_replay_and_come_back_one_per_eight_hours()
    {
        var stage = new TournamentInfo.FastRaceInfo();
        // A stage never replayed has its three retries and nothing to wait for.
        Assert.Equal((3, TimeSpan.Zero), (stage.GetRetryCounter(Now), stage.FullRecoveryTime(Now)));

        stage.DecrementRetryCounter(Now);
        stage.DecrementRetryCounter(Now);
        Assert.Equal(1, stage.GetRetryCounter(Now));
        // Two of three retries are missing and each takes eight hours, so the counter is full
        // again after 16. Three seconds before the first eight hours are over it still reads 1.
        Assert.Equal(TimeSpan.FromHours(16), stage.FullRecoveryTime(Now));
        Assert.Equal(1, stage.GetRetryCounter(Now + TimeSpan.FromHours(8) - TimeSpan.FromSeconds(3)));
        Assert.Equal(2, stage.GetRetryCounter(Now + TimeSpan.FromHours(8)));

        stage.DecrementRetryCounter(Now);
        // This is the fourth decrement and finds the counter at zero. It must neither go below
        // zero nor lengthen the wait: three missing retries are back after 24 hours, so 30 are
        // enough, while a fourth debt would need 32.
        stage.DecrementRetryCounter(Now);
        Assert.Equal(0, stage.GetRetryCounter(Now));
        Assert.Equal(3, stage.GetRetryCounter(Now + TimeSpan.FromHours(30)));
    }

    [Fact]
    public void The_opponents_are_drawn_again_at_every_check_until_a_stage_is_entered_and_then_stay()
    {
        var tournament = RacesRig.Tournament("cup", poolSize: 3);
        var info = Manager.GetTournamentInfo(tournament);
        var changes = _rig.Record<TournamentChangedGameEvent, TournamentInfo?>(e => e.TournamentInfo);

        // The check is not a pure query: it draws the opponents into the record and sends a change
        // event, which is why two checks give two events and two different lists.
        Assert.True(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0)));
        var first = info.Racers;
        Assert.True(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0)));
        Assert.NotSame(first, info.Racers);
        Assert.Equal(3, info.Racers.Select(r => r.Id.Guid).Distinct().Count());
        Assert.Equal([info, info], changes);

        // Racing the stage enters it, and from then on the opponents must stay, because their
        // points and places build up over the stages.
        _rig.RaceStage(tournament, 0, place: 1);
        var drawn = info.Racers;
        Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 1));
        Assert.Same(drawn, info.Racers);
    }

    [Fact]
    public void A_stage_record_asked_for_before_any_check_leaves_the_tournament_without_opponents()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);

        // Asking for the record with createIfMissing stores one for the stage, and that alone
        // stops the later check from drawing opponents. Code that only wants to look should pass
        // false.
        Assert.Equal(3, info.GetFastRaceInfo(RacesRig.Stage(tournament, 1), createIfMissing: true)!.GetRetryCounter(Now));
        Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0));

        Assert.True(info.IsPrepared);
        Assert.Empty(info.Racers);
    }

    [Fact]
    public void A_second_place_books_its_points_without_passing_and_the_same_stage_is_offered_again()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);
        var booked = _rig.Record<TournamentRaceFinishedGameEvent, int>(e => e.RaceNumber);

        _rig.RaceStage(tournament, 0, place: 2);

        // Second place earns 100 points where the winner earns 200. The points are booked although
        // the progress stays at 0, so having points for a stage does not mean it was passed.
        Assert.Equal([100], info.PointsPerRace);
        Assert.Equal(0, info.GetProgress());
        Assert.True(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0)));
        Assert.False(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 1)));
        // The event counts races from one, so the stage at index 0 is reported as race 1.
        Assert.Equal([1], booked);
        Assert.Null(Manager.CurrentRaceTournament);

        // The drawn opponent who won gained the winner's points and leads; the player is second.
        var winner = info.Racers.Single(r => r.Points == 200);
        Assert.Equal((1, 2), (winner.Place, info.Place));
    }

    [Fact]
    public void Replaying_a_passed_stage_costs_a_retry_adds_its_points_and_a_retry_comes_back_after_eight_hours()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);
        var first = RacesRig.Stage(tournament, 0);
        _rig.RaceStage(tournament, 0, place: 1);
        var stage = info.GetFastRaceInfo(first, createIfMissing: false)!;
        // Taken by hand after the first win. The counter then reads 2, which shows that passing
        // the stage the first time cost no retry.
        stage.DecrementRetryCounter(Now);
        Assert.Equal(2, stage.GetRetryCounter(Now));

        _rig.RaceStage(tournament, 0, place: 1);

        // Both wins give 200 points and the replay adds to the stage's entry instead of replacing
        // it or appending a second one.
        Assert.Equal([400], info.PointsPerRace);
        Assert.Equal(1, stage.GetRetryCounter(Now));
        Now += TimeSpan.FromHours(8);
        Assert.Equal(2, stage.GetRetryCounter(Now));
    }

    [Fact]
    public void Only_the_next_stage_or_a_passed_replayable_one_with_retries_may_be_entered()
    {
        var tournament = RacesRig.Tournament("cup");
        var fixedStages = RacesRig.Tournament("fixed", retryable: false);
        var info = Manager.GetTournamentInfo(tournament);
        _rig.RaceStage(tournament, 0, place: 1);
        var passed = info.GetFastRaceInfo(RacesRig.Stage(tournament, 0), false)!;

        // One stage is passed, so index 1 is next and index 2 lies one too far ahead.
        Assert.False(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 2)), "a stage ahead of the progress");
        Assert.True(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0)), "a passed stage with retries");
        passed.DecrementRetryCounter(Now);
        passed.DecrementRetryCounter(Now);
        passed.DecrementRetryCounter(Now);
        Assert.False(Manager.CanEnterTournamentRace(info, RacesRig.Stage(tournament, 0)), "a passed stage without retries");
        Assert.False(Manager.CanEnterTournamentRace(info, RacesRig.Stage(fixedStages, 0)), "another tournament's stage");

        var fixedInfo = Manager.GetTournamentInfo(fixedStages);
        _rig.RaceStage(fixedStages, 0, place: 1);
        Assert.False(Manager.CanEnterTournamentRace(fixedInfo, RacesRig.Stage(fixedStages, 0)), "a passed stage that is not replayable");
        var before = _rig.SavedDocument();
        // Entering repeats the check itself and does not rely on the caller having asked first.
        // The refusal is logged and changes nothing in the save.
        _rig.Run(Manager.EnterTournamentRaceAsync(fixedInfo, RacesRig.Stage(fixedStages, 0)));
        Assert.True(_rig.Log.Contains(LogLevel.Error, "Cannot enter the tournament race: race=fixed_stage_1, tournament=fixed"));
        Assert.Equal(before, _rig.SavedDocument());
    }

    [Fact]
    public void A_replay_the_races_manager_ignores_costs_no_retry()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);
        _rig.RaceStage(tournament, 0, place: 1);
        var stage = info.GetFastRaceInfo(RacesRig.Stage(tournament, 0), false)!;

        // Both entries are started before either is run to its end, so they compete for the same
        // replay. Only one may be charged: the counter goes from 3 to 2, not to 1.
        var first = Manager.EnterTournamentRaceAsync(info, RacesRig.Stage(tournament, 0));
        var second = Manager.EnterTournamentRaceAsync(info, RacesRig.Stage(tournament, 0));
        _rig.Run(second);
        _rig.Run(first);

        Assert.Equal(2, stage.GetRetryCounter(Now));
    }

    [Fact]
    public void A_result_of_another_tournament_books_nothing()
    {
        var cup = RacesRig.Tournament("cup");
        var other = RacesRig.Tournament("other");
        var info = Manager.GetTournamentInfo(cup);
        _rig.Run(Manager.EnterTournamentRaceAsync(info, RacesRig.Stage(cup, 0)));
        var before = SaveRecord.Write(info);

        // The result is sent straight on the bus, past the rig's usual race, while the cup is the
        // current tournament. It must be refused without ending the cup's race, or the real result
        // could no longer be booked.
        _rig.Bus.SendEvent<RaceFinishedGameEvent>(e => e.Result = new RaceResult { Tournament = other, FastRace = RacesRig.Stage(other, 0), PlayerPlace = 1 });

        Assert.True(_rig.Log.Contains(LogLevel.Error, "[tournman] Not current race tournament: other"));
        Assert.Equal(before, SaveRecord.Write(info));
        Assert.Same(info, Manager.CurrentRaceTournament);
    }

    [Fact]
    public void A_booking_ahead_of_the_points_list_pads_it_with_zeros()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);
        // The tournament has to be entered first, because results are booked only for the one
        // being raced.
        _rig.Run(Manager.EnterTournamentRaceAsync(info, RacesRig.Stage(tournament, 0)));

        _rig.Bus.SendEvent<RaceFinishedGameEvent>(e => e.Result = new RaceResult { Tournament = tournament, FastRace = RacesRig.Stage(tournament, 2), PlayerPlace = 3 });

        // The points list is indexed by stage. Third place is worth 50, and the result for index 2
        // finds an empty list, so indexes 0 and 1 are filled with zeros to keep 50 in its own
        // slot.
        Assert.Equal([0, 0, 50], info.PointsPerRace);
    }

    [Fact]
    public void Winning_every_stage_completes_the_tournament_into_its_cool_down_with_a_notification_when_ready()
    {
        var tournament = RacesRig.Tournament("cup");
        var info = Manager.GetTournamentInfo(tournament);
        Manager.ActivateTournament(tournament);
        var finished = _rig.Record<TournamentFinishedGameEvent, int>(e => e.TournamentPlace);
        // Finishing before the last stage is won is a caller's error and throws. It throws again
        // further down once the tournament is complete, so it works exactly once per run.
        Assert.Throws<InvalidOperationException>(() => Manager.FinishTournament(info));
        for (var i = 0; i < 3; i++)
        {
            _rig.RaceStage(tournament, i, place: 1);
        }

        Manager.FinishTournament(info);

        Assert.True(info.IsComplete && info.IsWon && !info.IsActive && _rig.Player.FirstTournamentComplete);
        Assert.Equal([1], finished);
        Assert.Equal(Now + TimeSpan.FromHours(1), info.ReadyTime);
        Assert.True(Manager.CheckStatus(tournament).CoolDown);
        var notice = Assert.Single(((NotificationManager)_rig.Session.Service<INotificationManager>()).PlanedNotifications, n => n.Title == "Tournament Ready");
        // The identifier comes from the tournament's Guid, so it is the same in each session, and
        // it must not be negative.
        Assert.Equal(tournament.Guid.StableHash(), notice.Id);
        Assert.InRange(notice.Id, 0, int.MaxValue);
        Assert.False(Manager.CompleteTournament(tournament));
        Assert.Throws<InvalidOperationException>(() => Manager.FinishTournament(info));

        // The cool-down ends at the ready time itself, not a moment after it.
        Now = info.ReadyTime;
        Assert.False(Manager.CheckStatus(tournament).CoolDown);
        // Set by hand to show that the next activation keeps it. A new run clears the completion,
        // the progress, the points and the opponents, but the purchase and the earlier win stay.
        info.IsBought = true;
        Manager.ActivateTournament(tournament);
        Assert.Equal((false, true, true, 0, 0), (info.IsComplete, info.IsWon, info.IsBought, info.GetProgress(), info.PointsPerRace.Count));
        Assert.Empty(info.Racers);
    }

    [Fact]
    public void A_record_stored_with_the_older_car_field_loads_with_the_cars_model()
    {
        var kestrel = MetaTestData.Named<CarData>("car_kestrel");
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = kestrel });
        var record = SaveRecord.Write(car);
        var info = new TournamentInfo();

        // The older form holds the whole car under "CurrentCar". Loading takes only the Guid of
        // the car's model from it and must still read the fields that follow.
        SaveRecord.Apply($$"""{"CurrentCar":{{record}},"IsWon":true}""", info);

        Assert.Equal(kestrel.Guid, info.CurrentCarId.Guid);
        Assert.True(info.IsWon);
        // The closing quote in the searched text keeps a longer key such as CurrentCarId from
        // matching; only the older key itself must be gone once the record is written again.
        Assert.DoesNotContain("CurrentCar\"", SaveRecord.Write(info).Replace("\"_currentCar\"", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void The_records_come_back_after_a_restart()
    {
        var tournament = RacesRig.Tournament("cup");
        _rig.RaceStage(tournament, 0, place: 2);
        var saved = SaveRecord.Write(Manager.GetTournamentInfo(tournament));
        var document = _rig.SavedDocument();

        // The new manager starts without records and gets them only from the "tournaments" part of
        // the saved document. Comparing the written text covers each saved field at once.
        var again = new TournamentManager(_rig.Player, new DesignerScripts(), _rig.Session.Clock, _rig.Bus, _rig.Session.Bus, new GameRandom(1), _rig.Races, _rig.Session.Service<INotificationManager>());
        SaveRecord.Apply(System.Text.Json.Nodes.JsonNode.Parse(document)!["tournaments"]!.ToJsonString(), again);

        Assert.Equal(saved, SaveRecord.Write(again.GetTournamentInfo(tournament)));
    }
}
