/*
 * Translates game events into analytics events, each a name followed by a path of texts.
 * SubscribeAll ties event types to handlers through On; the handlers read the event and often the
 * live _player, then send through Flat, or through Map when the path ends in a number.
 * OnFocusChanged and the two A/B-test handlers are not subscribed there and have to be invoked
 * separately. Because player state is read when the event arrives, counters such as RewardAdsCount
 * must be up to date before the event is raised.
 */
using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.AbTestTool;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.UIBase;

namespace Veltrand.Analytics;

public sealed partial class AppMetricaManager
{
    private void SubscribeAll()
    {
        On<RaceRequestedGameEvent>(_ => SendEventBuffer());
        On<PlayerPropMovedGameEvent>(OnPropMoved);
        On<RaceFinishedGameEvent>(OnRaceFinished);
        // Without a tournament the name and race count go out as null parts, so the place keeps
        // its position in the path.
        On<TournamentFinishedGameEvent>(e => Flat(
            "campaign.completed",
            e.Tournament?.Name,
            e.Tournament == null ? null : Number(e.Tournament.FastRaces.Count),
            "place_" + Number(e.TournamentPlace)));
        On<GameSettingsChangedEvent>(e => Flat("settings", e.SettingName, e.SettingValue));
        On<PlayerAddedCarGameEvent>(e => Flat("car", "get", CarTitle(e.Car)));
        On<PlayerAddedCarUpgradeGameEvent>(e => Flat(
            "module", "module_upgrade", CarTitle(e.Car), AssetName(e.Upgrade.Upgrade), "soft", e.Upgrade.Upgrade is { } upgrade ? Number(upgrade.Price.Amount) : null));
        On<PlayerCarUpgradeActivatedGameEvent>(e => Flat(
            "module",
            "car_module_delivery",
            CarTitle(e.Car),
            AssetName(e.Upgrade.Upgrade),
            "money_spended." + (e.Upgrade.MoneySpended ? "True" : "False"),
            "ads_watched." + Number(e.Upgrade.AdsSpeedUp)));
        On<AdAppearedEvent>(e => Flat("video_ad", e.Placement, "appeared"));
        On<OfferImpressionEvent>(e => Flat("ad.impression.offer", e.Placement, e.PlacementId));
        On<AdImpressionEvent>(OnAdImpression);
        On<AdInterstitialImpressionEvent>(e => Flat("ad.impression.interstitial", "ad_place", e.Placement, e.PlacementId));
        On<AdUnavailableEvent>(e => Flat("ad.impression.vast.unavailable", "Fail", e.Placement));
        On<AdPreloadEvent>(_ => Flat("ad.preload.vast.complete"));
        On<PurchaseSuccessGameEvent>(OnPurchase);
        On<GameStartedGameEvent>(OnGameStarted);
        On<AllContentDownloadedGameEvent>(_ => Flat("download.asset", "Success"));
        On<ContentDownloadingFailedGameEvent>(e => Flat("download.asset", "Fail", "CriticalError: " + (e.CriticalError ? "True" : "False")));
        On<UIViewActivatedGameEvent>(OnViewActivated);
        // Without content the path ends at the variant instead of carrying a trailing null.
        On<UiWarningGameEvent>(e => Flat("ui", e.Content == null ? ["WarningPopup", "open", e.Variant] : ["WarningPopup", "open", e.Variant, e.Content]));
        On<UiStateGameEvent>(e => Flat("ui", e.UIConfigName, "state", e.WindowVariant, e.ContentId));
        // Quality is a number in text form, read with a decimal point whatever the culture: "1.6"
        // is sent as 2, and a missing or unreadable text as 0.
        On<AutoGraphicsEvent>(e => Flat("graphics", Number((int)Math.Round(double.TryParse(e.Quality, NumberStyles.Float, CultureInfo.InvariantCulture, out var q) ? q : 0))));
        On<CarUnitPartInstalledGameEvent>(e => Map(
            "car", "node.install_part", CarTitle(e.Car), e.Unit?.Title + "." + e.Part?.Title, CurrencyToString(e.Currency), e.Price));
        On<CarUnitLeveledUpGameEvent>(OnUnitLeveledUp);
        On<ItemsCraftedGameEvent>(OnItemsCrafted);
        On<RaceCheckpointClearedEvent>(OnCheckpoint);
        On<RaceStartedAnalyticsGameEvent>(OnRaceStarted);
        On<PurchasingInitializedGameEvent>(_ => Flat("shop.initialized"));
        On<RateUsGameEvent>(e => Flat("game.rate.us", e.Action));
        On<SendImpressionDataEvent>(_ => { });
    }

    /// <summary>
    /// Each subscription is added to _subs, so a new event type belongs here too rather than in a
    /// direct Subscribe call, which would leave its handle out.
    /// </summary>
    private void On<T>(Action<T> handler)
        where T : GameEvent => _subs += _eventListener.Subscribe<T>(e => handler(e));

    private void Flat(string eventName, params string?[] strings) => SendAppMetricaEvent(eventName, strings);

    // A path k1 → k2 → … → value in the map form: a missing key drops the map it opens.
    private void Map(string eventName, params object?[] path) => SendAppMetricaEvent(eventName, Nest(path));

    /// <summary>
    /// Works from the end: the last element is the value, and each key before it wraps what has
    /// been built so far. For "upgrade", title, 4 it first makes title → 4, then upgrade → that
    /// map. Elements before the last must be strings or null, or the cast throws.
    /// </summary>
    private static Dictionary<string, object?>? Nest(object?[] path)
    {
        object? value = path[^1];
        for (var i = path.Length - 2; i >= 0; i--)
        {
            value = GetDictionary((string?)path[i], value);
        }

        // The cast holds because at least one key has wrapped the value; a path of a lone number
        // would throw here.
        return (Dictionary<string, object?>?)value;
    }

    /// <summary>
    /// Sends the bare tracking event, then the product with its details, and for the first purchase
    /// a second record that adds the play day. FirstPurchaseMade is set only after that record, and
    /// test purchases set it as well, so the two kinds share one first purchase.
    /// </summary>
    private void OnPurchase(PurchaseSuccessGameEvent e)
    {
        Flat("tracking.purchase");
        var placement = _player.LastAnalyticsContext?.SourcePlacement;
        var product = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["level"] = _player.Level,
            ["placement"] = placement,
            ["userId"] = _player.AppMetricaKey,
        };
        SendAppMetricaEvent(e.IsTest ? "games.purchase.test" : "games.purchase", GetDictionary(e.ProductId, product));
        if (!_player.FirstPurchaseMade)
        {
            var first = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["level"] = _player.Level,
                ["placement"] = placement,
                ["game_day"] = _player.PlayDayCount,
                ["userId"] = _player.AppMetricaKey,
            };
            SendAppMetricaEvent(e.IsTest ? "games.firstpurchase.test" : "games.firstpurchase", GetDictionary(e.ProductId, first));
            _player.FirstPurchaseMade = true;
        }
    }

    /// <summary>
    /// The count has to include this advert already, since 1 is taken as the first. A count of 1
    /// sends all five events, 2 or 5 leaves out the first-advert one, and 3 also leaves out the
    /// numbered tracking event.
    /// </summary>
    private void OnAdImpression(AdImpressionEvent e)
    {
        var n = _player.RewardAdsCount;
        Flat("video_ad", e.Placement, "impression");
        if (n == 1)
        {
            Flat("ad.impression.first_vast", "ad_place", e.Placement, e.PlacementId);
        }

        Flat("ad.impression.vast", "ad_place", e.Placement, e.PlacementId);
        if (n is 1 or 2 or 5)
        {
            Flat("tracking_ad_vast_count_" + Number(n));
        }

        Flat("tracking_ad_vast_count", Number(n));
    }

    private void OnGameStarted(GameStartedGameEvent e)
    {
        Flat("game.start", "Source", e.PushId);
        // An id of -1 stands for a start without a notification. Time is taken as minutes, so 90
        // is sent as "01:30:00".
        if (e.NotificationInfo.Id != -1)
        {
            Flat("push.tap", e.NotificationInfo.Title, e.NotificationInfo.Body, "Time Elapsed", TimeSpan.FromMinutes(e.NotificationInfo.Time).ToString("c", CultureInfo.InvariantCulture));
        }

        if (e.RollingRetention)
        {
            // The play-day count includes the first day, so a player on play day 2 sends
            // "tracking.rr1".
            Flat("tracking.rr" + Number(_player.PlayDayCount - 1));
        }
    }

    private void OnViewActivated(UIViewActivatedGameEvent e)
    {
        var name = AssetName(e.Config);
        switch (name)
        {
            case "LobbyScreen":
                Flat("ui", "LobbyScreen", "open", _player.Level < 2 ? "FTUE" : "default", CarTitle(_player.CurrentCar));
                break;
            case "GarageScreen":
                Flat("ui", "GarageScreen", "open", "default", CarTitle(_player.CurrentCar));
                break;
            case "TournamentScreen":
                Flat("ui", "TournamentScreen", "open", "default");
                break;
            // Silent on purpose: UiWarningGameEvent already reports this popup's opening with its
            // variant, and a send here would report it twice.
            case "WarningPopup":
                break;
            default:
                Flat("ui", name, "open", "default");
                break;
        }
    }

    /// <summary>
    /// Units whose slot is titled "Car Unit" send the level plus one as the value, so level 3 gives
    /// 4. Others put the level as it stands into the key, as in title.3, and send the price; a
    /// missing unit takes this way too, with the key ".0".
    /// </summary>
    private void OnUnitLeveledUp(CarUnitLeveledUpGameEvent e)
    {
        var unit = e.Unit;
        if (unit?.Slot.Asset?.Title == "Car Unit")
        {
            Map("car", "upgrade", CarTitle(e.Car), unit.CurrentLevel + 1);
        }
        else
        {
            Map("car", "node.upgrade", CarTitle(e.Car), unit?.Title + "." + Number(unit?.CurrentLevel ?? 0), CurrencyToString(e.Currency), e.Price);
        }
    }

    private void OnItemsCrafted(ItemsCraftedGameEvent e)
    {
        // Only a paid craft with exactly one output on the car, and that a car unit, is reported;
        // the list pattern rejects none, several or a null one.
        if (e.Price == 0 || e.Currency == null || e.Craft?.OutputOnCar is not [{ } output] || output.Prop.Asset is not CarUnitData unit)
        {
            return;
        }

        var quality = unit.Quality.Asset;
        var qualityText = quality == null ? "null" : AssetName(quality) + " (" + quality.GetType().FullName + ")";
        Map("car", "node.upgrade_color", CarTitle(e.Car), unit.Title + "_" + qualityText, CurrencyToString(e.Currency), e.Price);
    }

    /// <summary>
    /// Acts only when focus is lost. The last-race funnel needs a race finished in this session,
    /// and the notification summary needs at least one planned.
    /// </summary>
    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            return;
        }

        SendEventBuffer();
        if (_player.RaceInSessionFinished)
        {
            var race = _player.LastRace;
            Flat("funnel", "last_day", Number(_player.PlayDayCount), race?.Track.Asset?.Title, AssetName(race?.Mood.Asset));
        }

        var planned = _player.PlanedNotifications;
        if (planned.Count > 0)
        {
            // Both start from the first entry, which the count check guarantees. The comparisons
            // are strict, so among equal times the earlier entry in the list stays, and a single
            // notification is both earliest and latest.
            var earliest = planned[0];
            var latest = planned[0];
            foreach (var notification in planned)
            {
                earliest = notification.Time < earliest.Time ? notification : earliest;
                latest = notification.Time > latest.Time ? notification : latest;
            }

            Flat(
                "push.schedule",
                "count_" + Number(planned.Count),
                "earliest_" + earliest.Title,
                "earliest_" + earliest.Time.ToString(CultureInfo.CurrentCulture),
                "latest_" + latest.Title,
                "latest_" + latest.Time.ToString(CultureInfo.CurrentCulture));
        }
    }

    private void HandleNewAbTest(AbTestChange change) => Flat("ab.test", "onboarding", change.AbTestUid, change.GroupUid);

    private void HandleAbTestError(string message) => Flat("ab.test", "error", message);

    /// <summary>
    /// Null when the car, its id's asset or the title is missing; callers pass that on as a null
    /// part or key.
    /// </summary>
    private static string? CarTitle(RovakDesc? car) => car?.CarId.Asset?.Title;

    private static string? AssetName(DataObject? asset) => asset?.Name;

    /// <summary>
    /// Plain integer formatting has no group separators, so 1500 stays "1500" in event names and
    /// keys; the culture can change only the minus sign.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.CurrentCulture);
}
