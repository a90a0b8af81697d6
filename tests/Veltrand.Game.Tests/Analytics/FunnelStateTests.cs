/*
 * Drives the static FunnelState with a clock the test moves by hand and with in-memory
 * preferences, and collects what it reports. Progress lives in the preferences, so calling Use
 * again with the same ones acts as a restart of the game: stored progress survives and what was
 * remembered only for the run is gone. FunnelState is shared by the whole process, so the class
 * joins a collection whose tests run one after another, and Dispose detaches the handler and
 * installs empty preferences.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Analytics;

/// <summary>The funnels' order test, their stored progress, the control and campaign reports and the time buckets.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class FunnelStateTests : IDisposable
{
    private readonly DevicePreferences _preferences = new(null);
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> _reports = [];
    /// <summary>
    /// FunnelState gets a lambda that reads this field, so adding to it moves the clock for the
    /// code under test at once.
    /// </summary>
    private DateTimeOffset _now = new(2026, 3, 1, 9, 0, 0, TimeSpan.FromHours(3));

    public FunnelStateTests()
    {
        FunnelState.Use(_preferences, () => _now);
        FunnelState.Reported += OnReported;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and collect the
        // reports of later tests.
        FunnelState.Reported -= OnReported;
        FunnelState.Use(new DevicePreferences(null));
    }

    /// <summary>
    /// On a fresh funnel 1.2 is refused because 1.1 has not been reported, and a refusal leaves no
    /// report. The accepted one nests funnel, step, sub-step and times, and moves the stored state
    /// to 1.1.
    /// </summary>
    [Fact]
    public void AFreshFunnelTakesOnlyItsFirstSubStepAndReportsItNested()
    {
        FunnelState.Game.SendFunnelEvent(1, 2);
        Assert.Empty(_reports);
        FunnelState.Game.SendFunnelEvent(1, 1);

        var (name, parameters) = Assert.Single(_reports);
        Assert.Equal("funnel", name);
        var step = (IReadOnlyDictionary<string, object>)((IReadOnlyDictionary<string, object>)parameters["game"])["01_first_launch"];
        var times = (IReadOnlyDictionary<string, object>)step["01_01_app_launch"];
        Assert.Equal("00:00", times["PlayTime"]);
        Assert.Equal((1, 1), FunnelState.Game.GetState());
    }

    /// <summary>
    /// Step 1 ends with sub-step 7: from 1.7 the event 2.1 is accepted, from 1.6 it is refused.
    /// SaveState sets the progress without reporting, so the count covers the one event sent.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void TheNextStepStartsOnlyAfterTheLastSubStepOfThisOne(int reachedSubStep, bool accepted)
    {
        FunnelState.Game.SaveState(1, reachedSubStep);
        FunnelState.Game.SendFunnelEvent(2, 1);
        Assert.Equal(accepted, _reports.Count == 1);
    }

    [Fact]
    public void AReportedSubStepIsRefusedAgainAlsoAfterARestart()
    {
        FunnelState.Tutorial.SendFunnelEvent(1, 1);
        FunnelState.Tutorial.SendFunnelEvent(1, 1);
        FunnelState.Use(_preferences, () => _now);
        FunnelState.Tutorial.SendFunnelEvent(1, 1);
        Assert.Single(_reports);
    }

    [Fact]
    public void ARefusedControlEventIsTriedAgainAndAReportedOneOnlyOncePerRun()
    {
        FunnelState.Game.SaveState(2, 2);
        // Refused because 2.3 has not been reported yet. The refusal must not mark the event as
        // sent, or the same call after 2.3 would fail.
        FunnelState.Game.SendFunnelControlEvent(2, 4, FunnelControlAction.Right);
        Assert.Empty(_reports);

        FunnelState.Game.SendFunnelEvent(2, 3);
        FunnelState.Game.SendFunnelControlEvent(2, 4, FunnelControlAction.Right);
        // Puts the progress back to 2.3, so the order test cannot be what refuses the repeat; only
        // the memory of events sent in this run can.
        FunnelState.Game.SaveState(2, 3);
        FunnelState.Game.SendFunnelControlEvent(2, 4, FunnelControlAction.Right);
        Assert.Equal(2, _reports.Count);

        // The new run forgets which control events were sent, while the progress stays at 2.3, so
        // the event goes out a third time in total and is then refused again.
        FunnelState.Use(_preferences, () => _now);
        FunnelState.Game.SendFunnelControlEvent(2, 4, FunnelControlAction.Right);
        Assert.Equal(3, _reports.Count);
        FunnelState.Game.SendFunnelControlEvent(2, 4, FunnelControlAction.Right);
        Assert.Equal(3, _reports.Count);
    }

    /// <summary>
    /// The space in the tournament's name becomes an underscore, and the race at index 0 is
    /// reported as "01". The stored entry joins both and ends with a semicolon, and it is what
    /// stops the second call.
    /// </summary>
    [Fact]
    public void ATournamentRaceIsReportedOnceUnderItsTournamentsName()
    {
        var race = DataFixtures.Make<FastRaceData>("first");
        var tournament = DataFixtures.Make<TournamentData>("Night Cup", t => t.FastRaces = [new DataId<FastRaceData>(race)]);
        tournament.Name = "Night Cup";
        FunnelState.Game.SendFunnelCampaignEvent(tournament, race);
        FunnelState.Game.SendFunnelCampaignEvent(tournament, race);

        var (name, parameters) = Assert.Single(_reports);
        Assert.Equal("funnel.campaign", name);
        Assert.Equal("01", parameters["Night_Cup"]);
        Assert.Equal("Night_Cup_race01;", _preferences.GetString(FunnelGame.CampaignRacesCompleted));
    }

    /// <summary>
    /// "Cup_race01;" is the tail of the stored "Night_Cup_race01;". A plain text search would take
    /// the Cup race for already reported, so entries have to be compared whole.
    /// </summary>
    [Fact]
    public void ARaceWhoseEntryLiesInsideAnotherTournamentsIsStillReported()
    {
        var race = DataFixtures.Make<FastRaceData>("first");
        var night = DataFixtures.Make<TournamentData>("Night Cup", t => t.FastRaces = [new DataId<FastRaceData>(race)]);
        night.Name = "Night Cup";
        var cup = DataFixtures.Make<TournamentData>("Cup", t => t.FastRaces = [new DataId<FastRaceData>(race)]);
        cup.Name = "Cup";

        FunnelState.Game.SendFunnelCampaignEvent(night, race);
        FunnelState.Game.SendFunnelCampaignEvent(cup, race);

        Assert.Equal(["Night_Cup", "Cup"], _reports.Select(r => r.Parameters.Keys.Single()));
        Assert.Equal("Night_Cup_race01;Cup_race01;", _preferences.GetString(FunnelGame.CampaignRacesCompleted));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoredTimesReadBackTheSameInEveryCulture(bool commaDecimal)
    {
        var before = CultureInfo.CurrentCulture;
        // Under a comma culture 90.5 would be written as "90,5", which the invariant culture reads
        // as 905. The finally block restores the culture, which otherwise could leak into later
        // tests on this thread.
        CultureInfo.CurrentCulture = commaDecimal ? CommaDecimal() : CultureInfo.InvariantCulture;
        try
        {
            var lifecycle = new ApplicationLifecycle();
            FunnelState.StartTimeCount(lifecycle);
            _now += TimeSpan.FromMinutes(90.5);
            FunnelState.Game.SendFunnelEvent(1, 1);

            var times = (IReadOnlyDictionary<string, object>)((IReadOnlyDictionary<string, object>)((IReadOnlyDictionary<string, object>)_reports.Single().Parameters["game"])["01_first_launch"])["01_01_app_launch"];
            // 90.5 minutes lies just above the 01:30 bucket and goes up to 02:00. The stored start
            // time has moved to the present moment, so the span already counted is not added
            // twice.
            Assert.Equal("02:00", times["PlayTime"]);
            Assert.Equal("02:00", times["Realtime"]);
            Assert.Equal(_now, DateTimeOffset.Parse(_preferences.GetString(FunnelState.StartTimeKey), CultureInfo.InvariantCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A value on a bucket's edge stays there, as 5 and 90 do; one in between goes up to the next,
    /// so 7 becomes 10 and 121 becomes three hours.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(7, "00:10")]
    [InlineData(90, "01:30")]
    [InlineData(121, "03:00")]
    public void PlayTimeFallsIntoItsBucket(double minutes, string bucket) =>
        Assert.Equal(bucket, FunnelState.FormatTime(FunnelState.Bucket(minutes)));

    [Fact]
    public void TimeWithoutFocusIsNoPlayTimeButCountsSinceTheFirstLaunch()
    {
        var lifecycle = new ApplicationLifecycle();
        FunnelState.StartTimeCount(lifecycle);
        _now += TimeSpan.FromMinutes(3);
        lifecycle.NotifyFocus(false);
        _now += TimeSpan.FromMinutes(50);
        lifecycle.NotifyFocus(true);
        _now += TimeSpan.FromMinutes(1);
        // Adds the last minute, which is still running. Play time is then 3 + 1 = 4 minutes, while
        // the time since the first launch includes the 50 without focus: 54, which the bucket
        // raises to an hour.
        FunnelState.UpdateTotalTimeSpent();

        Assert.Equal(4, FunnelState.GetTotalTimeSpent().TotalMinutes, 3);
        Assert.Equal(54, FunnelState.GetTimeSinceInitialLaunch().TotalMinutes, 3);
        Assert.Equal("00:04", FunnelState.GetRoundedTimeSpent());
        Assert.Equal("01:00", FunnelState.GetCurrentDeviceTime());
    }

    // A culture that writes 1,5 and 31.12.2026: what a device may be set to.
    private static CultureInfo CommaDecimal()
    {
        // The invariant culture is read-only, so a writable clone is changed. The group separator
        // changes too, since it is a comma by default and would clash with the new decimal one.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.DateTimeFormat.DateSeparator = ".";
        culture.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        return culture;
    }

    /// <summary>
    /// A named method and not a lambda, so that Dispose can remove the same handler.
    /// </summary>
    private void OnReported(string name, IReadOnlyDictionary<string, object> parameters) => _reports.Add((name, parameters));
}
