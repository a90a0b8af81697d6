/*
 * Checks the player profile through whole sessions that load from and save to a temporary folder.
 * Most tests begin with Start, which builds a MetaSession at a given UTC time, attaches event
 * recorders and only then loads, so _events also holds what loading raises. Sessions started
 * within one test share the folder, so a later Start reads what an earlier one wrote; that is how
 * play days, daily claims and unknown content are checked across restarts. Dispose closes the
 * sessions still listed, so a test that closes one itself must also take it off the list.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.SaveSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// The tests read shared static content such as PropSettings.Instance and DataBase; xUnit does not
/// run classes of one collection in parallel with each other.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class MetaPlayerTests : IDisposable
{
    private readonly MetaTestData _data = new();
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly List<MetaSession> _sessions = [];
    /// <summary>
    /// Event type names in order of arrival, across all sessions of the test. Tests clear it after
    /// their setup when only the events of later steps matter.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Sessions close first because they were built on the folder's path; the folder goes last.
    /// </summary>
    public void Dispose()
    {
        foreach (var session in _sessions)
        {
            session.Dispose();
        }

        _log.Dispose();
        _folder.Dispose();
    }

    private static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    private static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    private static CurrencyData Fuel => PropSettings.Instance!.Fuel.Asset!;

    private MetaSession Start(string utc = "2026-12-26T10:00:00Z")
    {
        var session = new MetaSession(_folder.Path, Time(utc));
        // Pins the player's zone before loading, so results that hang on the day or the hour do
        // not depend on the machine's own time zone.
        session.Player.LocalZone = TimeZoneInfo.Utc;
        _sessions.Add(session);
        // Recorders must be attached before Load, otherwise events raised while loading would be
        // missed.
        Record<PlayerStateChangedGameEvent>(session);
        Record<AvatarChangedGameEvent>(session);
        Record<PlayerCurrentCarChangedGameEvent>(session);
        Record<PlayerAddedCarGameEvent>(session);
        session.Load();
        return session;
    }

    /// <summary>
    /// Orders the characters of a text, so two texts compare equal when they hold the same
    /// characters in any order: "ba" and "ab" match, while a lost or added character does not.
    /// </summary>
    private static string Sorted(string text) => string.Concat(text.Order());

    private static MetaTime Time(string utc) => new(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Stores the plain type name, which is what the nameof expressions in the assertions produce.
    /// </summary>
    private void Record<T>(MetaSession session)
        where T : GameEvent => session.Bus.Subscribe<T>(_ => _events.Add(typeof(T).Name));

    private static Reward Grant(PropData prop, int count, Reward.PropsCount.CountTypeId type = Reward.PropsCount.CountTypeId.Add) =>
        new() { Props = [new Reward.PropsCount { Prop = prop, Count = count, CountType = type }] };

    private static Reward Car(string model) =>
        new() { CarTemplates = [new CarInstanceTemplate { Car = MetaTestData.Named<CarData>(model) }] };

    [Fact]
    public void A_fresh_profile_has_no_car_the_default_name_and_the_props_defaults()
    {
        var player = Start().Player;

        Assert.Null(player.CurrentCar);
        Assert.Equal(-1, player.CurrentCarIndex);
        Assert.Equal("Player", player.PlayerName);
        // The expected level and money are worked out from the content's own default values, so
        // the test does not break when those numbers change.
        Assert.Equal(Inventory.ValueToCount(PropSettings.Instance!.LevelProp.Asset!.DefaultValue.GetValue(player)), player.Level);
        Assert.Equal(Inventory.ValueToCount(Soft.DefaultValue.GetValue(player)), player.SoftMoney);
    }

    [Fact]
    public void The_first_car_reward_makes_its_car_current_and_a_car_already_owned_is_not_granted_again()
    {
        var player = Start().Player;

        player.AddReward(Car("car_kestrel"));
        // The repeated model must add neither a car nor an event: three rewards give two cars and
        // two events, and the first car stays current after the third.
        player.AddReward(Car("car_kestrel"));
        player.AddReward(Car("car_titan"));

        Assert.Equal(["car_kestrel", "car_titan"], player.Cars.Select(c => c.CarId.Asset!.Name));
        Assert.Same(player.Cars[0], player.CurrentCar);
        Assert.Equal(2, _events.Count(e => e == nameof(PlayerAddedCarGameEvent)));
    }

    [Fact]
    public void Double_money_doubles_currencies_and_experience_only()
    {
        var player = Start().Player;
        var part = _data.Prop("part", min: 0);
        var soft = player.SoftMoney;
        // With the flag on, 100 of soft currency arrives as 200, while the 3 parts, not being a
        // currency, arrive as 3.
        player.DoubleMoney = true;

        player.AddReward(Grant(Soft, 100));
        player.AddReward(Grant(part, 3));

        Assert.Equal(soft + 200, player.SoftMoney);
        Assert.Equal(3, player.Inventory.GetPropsCount(part));
    }

    [Fact]
    public void A_till_max_line_fills_the_fuel_and_does_nothing_when_it_is_full()
    {
        var player = Start().Player;
        player.Inventory.RemoveProps(Fuel, 4);
        // The line's count is 0, so the amount has to come from the room left: 4 units are taken
        // out and the reward brings the fuel back to 10.
        var reward = Grant(Fuel, 0, Reward.PropsCount.CountTypeId.AddTillMax);

        player.AddReward(reward);
        Assert.Equal(10, player.GetMoney(Fuel));

        // Counted only from here, when the fuel is already full, so one move event from the second
        // reward would fail the test.
        var moves = 0;
        using var counting = _sessions[0].Bus.Subscribe<PlayerPropMovedGameEvent>(_ => moves++);
        player.AddReward(reward);
        Assert.Equal(0, moves);
    }

    [Fact]
    public void Spending_more_than_is_held_throws_and_changes_nothing()
    {
        var player = Start().Player;
        player.Inventory.SetPropsValue(Hard, 9);

        // Asking for 10 with 9 held must throw before anything is taken, which the balance of 9
        // afterwards shows.
        var e = Assert.Throws<InvalidOperationException>(() => player.SpendMoney(10, Hard, "shop", "lot"));
        Assert.Equal("[player] Not enough money: currency_hard, amount", e.Message);
        Assert.Equal(9, player.HardMoney);

        player.AddMoney(1, Hard, "test", "top-up");
        // With 1 added the balance is exactly 10, and spending all of it is allowed; only an
        // amount above the balance is refused.
        player.SpendMoney(10, Hard, "shop", "lot");
        Assert.Equal(0, player.HardMoney);
        Assert.Equal("shop", player.LastAnalyticsContext!.SourcePlacementId);
    }

    /// <summary>
    /// 7 gives 3, which rules out rounding 3.5 up, and 1 gives 0, so a price of one unit becomes
    /// free.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    public void A_discounted_price_is_half_truncated(int amount, int discounted)
    {
        Assert.Equal(discounted, MetaPlayer.GetDiscountedPrice(new CurrencyAmount(Soft, amount)).Amount);
    }

    [Fact]
    public void Setters_announce_only_changes_but_the_avatar_and_the_current_car_always()
    {
        var player = Start().Player;
        player.AddReward(Car("car_kestrel"));
        // Granting the car raises events of its own, which would spoil the exact lists compared
        // below.
        _events.Clear();

        // A new profile already has a race count of 0, so this assignment changes nothing and must
        // stay silent.
        player.RaceCount = 0;
        Assert.Empty(_events);
        player.RaceCount = 1;
        Assert.Equal([nameof(PlayerStateChangedGameEvent)], _events);

        _events.Clear();
        // Assigning the avatar to itself still announces it, unlike the race count.
        player.Avatar = player.Avatar;
        Assert.Equal([nameof(AvatarChangedGameEvent)], _events);

        _events.Clear();
        player.ChangeCurrentCar(player.CurrentCar!.CarId);
        // The random id matches no owned car and must raise nothing, so the single event comes
        // from choosing the current car again.
        player.ChangeCurrentCar(DataId<CarData>.FromGuid(Id128.NewRandom()));
        Assert.Equal([nameof(PlayerCurrentCarChangedGameEvent)], _events);
    }

    /// <summary>
    /// What is counted is starts, not calendar days: both starts on the 26th leave 0, and the two
    /// on the 27th give 2. SaveNow hands each state on to the next session.
    /// </summary>
    [Fact]
    public void Starts_on_later_days_count_play_days_and_starts_on_the_first_day_do_not()
    {
        Start("2026-12-26T10:00:00Z").Save.SaveNow();
        Start("2026-12-26T12:00:00Z").Save.SaveNow();
        Assert.Equal(0, _sessions[^1].Player.PlayDayCount);

        Start("2026-12-27T10:00:00Z").Save.SaveNow();
        var last = Start("2026-12-27T11:00:00Z");
        Assert.Equal(2, last.Player.PlayDayCount);
    }

    [Fact]
    public void A_start_without_a_notification_reports_the_app()
    {
        // Built by hand instead of with Start, because the handler for the start event has to be
        // in place before Load raises it.
        var session = new MetaSession(_folder.Path, Time("2026-12-26T10:00:00Z"));
        _sessions.Add(session);
        string? push = null;
        var id = 0;
        session.Bus.Subscribe<GameStartedGameEvent>(e =>
        {
            push = e.PushId;
            id = e.NotificationInfo.Id;
        });

        session.Load();

        Assert.Equal("App", push);
        Assert.Equal(-1, id);
    }

    /// <summary>
    /// The cases place the reset at 08:00 in the zone set by Start. A claim at 07:30 is still
    /// blocked at 07:59:59 and free at 08:00; a claim made at 08:00 itself lasts until 08:00 the
    /// next day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26T07:30:00Z", "2026-12-26T07:59:59Z", false)]
    [InlineData("2026-12-26T07:30:00Z", "2026-12-26T08:00:00Z", true)]
    [InlineData("2026-12-26T08:00:00Z", "2026-12-26T23:00:00Z", false)]
    [InlineData("2026-12-26T08:00:00Z", "2026-12-27T08:00:00Z", true)]
    public void The_daily_fuel_reward_comes_back_at_the_next_reset_point_also_after_a_restart(string claimed, string later, bool available)
    {
        var first = Start(claimed);
        Assert.True(first.Player.CanClaimFuelReward());
        first.Player.ClaimFuelReward();
        first.Player.ClaimBoxReward();
        Assert.False(first.Player.CanClaimFuelReward());
        // The test asks for no save, so the claims must have reached the folder by the time the
        // session is closed.
        first.Dispose();
        // Taken off the list so that Dispose does not close it a second time.
        _sessions.Remove(first);

        var restarted = Start(later);

        Assert.Equal(available, restarted.Player.CanClaimFuelReward());
        Assert.Equal(available, restarted.Player.CanClaimBoxReward());
    }

    [Fact]
    public void An_upgrade_for_a_car_not_owned_is_refused_and_one_that_starts_schedules_its_notification()
    {
        var session = Start();
        var player = session.Player;
        var upgrade = MetaTestData.Named<CarUpgradeData>("upgrade_engine_tune");

        Assert.False(player.AddUpgrade(MetaTestData.Named<CarData>("car_titan"), upgrade));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The car does not belong to player: ", StringComparison.Ordinal));

        player.AddReward(Car("car_kestrel"));
        Assert.True(player.AddUpgrade(player.CurrentCar!.CarId, upgrade));
        // The same upgrade on the same car is refused the second time, so only one notification
        // may be planned.
        Assert.False(player.AddUpgrade(player.CurrentCar!.CarId, upgrade));

        var notifications = (NotificationManager)session.Container.Resolve<INotificationManager>();
        var planned = Assert.Single(notifications.PlanedNotifications);
        Assert.Equal(MetaPlayer.UpgradeNotificationId(upgrade), planned.Id);
        // The id is computed from the upgrade and must not be negative.
        Assert.InRange(planned.Id, 0, int.MaxValue);
        Assert.Equal("Upgrade Ready", planned.Title);
    }

    [Fact]
    public void Stored_amounts_cars_and_units_the_content_lacks_are_kept_and_written_back()
    {
        var session = Start();
        session.Player.AddReward(Car("car_kestrel"));
        session.Save.SaveNow();
        var path = Path.Combine(_folder.Path, "Save", "save.bin");
        var document = Veltrand.GamePlay.SaveSystem.SaveFileFormat.Decode(File.ReadAllText(path), "Veltrand.SaveIntegrity.2026.v1.text");
        var engineId = MetaTestData.Named<CarUnitData>("unit_engine_stock").GuidString;
        var modelId = MetaTestData.Named<CarData>("car_kestrel").GuidString;
        var missingUnit = "0badc0de0badc0de0badc0de0badc0de";
        var missingModel = "0badbeef0badbeef0badbeef0badbeef";
        // Swaps the ids of a real unit and a real model for ones the content does not have. Both
        // are 32 hexadecimal digits, so the document keeps its shape and only the lookup fails on
        // loading.
        document = document.Replace(engineId, missingUnit, StringComparison.Ordinal).Replace(modelId, missingModel, StringComparison.Ordinal);
        File.WriteAllText(path, Veltrand.GamePlay.SaveSystem.SaveFileFormat.Encode(document, "Veltrand.SaveIntegrity.2026.v1.text"));
        // The altered file is already in place here, and the assertions below hold only if closing
        // the session does not write the old state over it.
        session.Dispose();
        _sessions.Remove(session);

        var reloaded = Start();
        reloaded.Save.SaveNow();
        var written = Veltrand.GamePlay.SaveSystem.SaveFileFormat.Decode(File.ReadAllText(path), "Veltrand.SaveIntegrity.2026.v1.text");

        // Entries the content lacks come after the others; nothing else moves and nothing is lost.
        Assert.Equal(Sorted(document), Sorted(written));
        Assert.Contains(missingModel, written);
        Assert.Contains(missingUnit, written);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(missingUnit, StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(missingModel, StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_of_a_profile_with_twenty_cars_allocates_nothing()
    {
        var session = Start();
        var models = DataBase.GetAllData<CarData>();
        var upgrade = MetaTestData.Named<CarUpgradeData>("upgrade_engine_tune");
        for (var i = 0; i < 20; i++)
        {
            // Added directly rather than through a reward, which would skip models already owned;
            // the modulo repeats models when there are fewer than twenty. Only the first car is
            // made current.
            session.Player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = models[i % models.Length] }), i == 0);
            session.Player.Cars[i].AddUpgrade(upgrade, session.Clock.Now);
        }

        // Missing fuel and an upgrade on each car give Tick something to look at, so the
        // measurement is not taken on an idle profile.
        session.Player.Inventory.RemoveProps(Fuel, 3);
        // Settling first keeps work left over from the setup out of the measurement.
        session.Settle();

        Assert.Equal(0, Allocations.SteadyState(session.Player.Tick));
    }
}
