/*
 * Checks how timed shop offers appear, expire, renew and are bought, using a StoreRig that holds
 * the session, player, content switch and log. Tests change the level or the time and then let the
 * rig settle or pass time, so the offers manager can refresh; the outcome is read through Entry,
 * recorded events, preferences and the saved file. Both standard offers need level 3, so level 2
 * is the state before they are listed. Restart builds on what was saved, which shows what survives
 * and that no reward is given twice.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// Keeps these tests from running in parallel with the other classes of the collection, which use
/// the same content database.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class OffersManagerTests : IDisposable
{
    /// <summary>
    /// Has to match how long the offers built by StoreRig.Offer last, since expiry and refresh
    /// times are computed from it.
    /// </summary>
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(3000);

    private readonly StoreRig _rig;
    /// <summary>
    /// Set inside the callback passed to StoreRig, which must run it during construction because
    /// the tests use both offers at once.
    /// </summary>
    private GameOfferData _plain = null!;
    private GameOfferData _renewing = null!;

    public OffersManagerTests() => _rig = new StoreRig(d =>
    {
        _plain = StoreRig.Offer("offer_plain", "offer.plain", 3, soft: 1000);
        _renewing = StoreRig.Offer("offer_renewing", "offer.renewing", 3, soft: 2000, autoRenew: true);
        d.Set(_plain, _renewing);
    });

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Null means the manager holds no entry for the offer, as before its level is reached or after
    /// it expired without renewing.
    /// </summary>
    private OfferInfo? Entry(GameOfferData offer) => _rig.Offers.Offers.FirstOrDefault(o => o.Id == offer);

    [Fact]
    public void Offers_of_a_level_appear_when_the_player_reaches_it_and_are_saved()
    {
        _rig.Level = 2;
        _rig.Settle();
        Assert.Empty(_rig.Offers.GetActiveOffers());
        // Recording starts after the first settle, so only the offers brought by level 3 are seen.
        var available = _rig.Record<OfferAvailableGameEvent, string>(e => e.Offer!.StoreId);
        // A baseline, since earlier steps may have written already; the refresh itself must cause
        // one more write.
        var writes = _rig.Session.Save.WritesCompleted;

        _rig.Level = 3;
        _rig.Settle();

        Assert.Equal(["offer.plain", "offer.renewing"], available);
        Assert.Equal(EconomyRig.Now, Entry(_plain)!.ActivationTime);
        Assert.True(_rig.Session.Save.WritesCompleted > writes);
        Assert.Contains("offer_plain", _rig.SavedFile(), StringComparison.Ordinal);
        Assert.Equal(EconomyRig.Now + Duration, _rig.Offers.RefreshOffersTime);
    }

    [Fact]
    public void At_the_end_of_its_time_an_offer_renews_at_once_or_leaves_until_a_later_refresh()
    {
        _rig.Level = 3;
        _rig.Settle();
        var expired = _rig.Record<OfferExpiredGameEvent, string>(e => e.Offer!.StoreId);

        // The end is inclusive: at exactly 3000 seconds nothing has expired, and one second later
        // both have.
        _rig.Pass(Duration);
        Assert.Empty(expired);

        _rig.Pass(TimeSpan.FromSeconds(1));
        var now = _rig.Session.Clock.Now;
        Assert.Equal(["offer.plain", "offer.renewing"], expired);
        Assert.Null(Entry(_plain));
        Assert.Equal(OfferInfo.OfferStatus.Available, Entry(_renewing)!.Status);
        // Renewal counts from the moment the expiry is noticed, second 3001, not from the nominal
        // end.
        Assert.Equal(now, Entry(_renewing)!.ActivationTime);

        // The next refresh while the level still qualifies offers it again, from then on.
        _rig.Pass(TimeSpan.FromSeconds(10));
        // Ten seconds alone do not bring the offer back; the level change causes the refresh that
        // does.
        _rig.Level = 4;
        _rig.Settle();
        Assert.Equal(now + TimeSpan.FromSeconds(10), Entry(_plain)!.ActivationTime);
    }

    [Fact]
    public void A_saved_offer_past_its_end_expires_at_the_next_start_without_a_download()
    {
        _rig.Level = 3;
        _rig.Settle();
        // The clock is set directly rather than through Pass, so the expiry is left for the
        // restart to find: 2 hours is 7200 seconds, well past 3000.
        _rig.Session.Clock.Now += TimeSpan.FromHours(2);

        _rig.Restart();

        Assert.Null(Entry(_plain));
        Assert.Equal(_rig.Session.Clock.Now, Entry(_renewing)!.ActivationTime);
    }

    [Fact]
    public void The_offers_record_round_trips_through_the_save()
    {
        _rig.Level = 3;
        _rig.Settle();
        // Buying one offer gives the two entries different statuses, so mixing them up on loading
        // would show.
        _rig.Offers.PurchaseOffer(_plain, false);
        var before = _rig.Offers.Offers.Select(o => (o.Id, o.Status, o.ActivationTime)).ToList();

        _rig.Restart();

        Assert.Equal(before, _rig.Offers.Offers.Select(o => (o.Id, o.Status, o.ActivationTime)).ToList());
        // The raw text is checked as well, so a change to field names or their order in the save
        // is caught even if the round trip still works.
        Assert.Contains("\"_offers\":[{\"_status\":2", _rig.SavedFile(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_offer_switched_off_expires_instead_of_refreshing_every_frame()
    {
        _rig.Level = 3;
        _rig.Settle();
        // Takes the plain offer out of the data while its entry is still running, so it reaches
        // its end with nothing on sale behind it.
        _rig.Data.Set(_renewing);
        _rig.Pass(Duration + TimeSpan.FromSeconds(1));
        // Baseline for the refreshes already logged; twenty further one-second passes must add
        // none.
        var refreshes = _rig.Log.Lines.Count(l => l.Message == "TimeService: RefreshOffers");

        for (var i = 0; i < 20; i++)
        {
            _rig.Pass(TimeSpan.FromSeconds(1));
        }

        Assert.Null(Entry(_plain));
        Assert.Equal(refreshes, _rig.Log.Lines.Count(l => l.Message == "TimeService: RefreshOffers"));
    }

    [Fact]
    public void A_second_double_money_offer_queues_no_second_congratulation()
    {
        var first = StoreRig.Offer("offer_double_a", "double.a", 1, doubleMoney: true);
        var second = StoreRig.Offer("offer_double_b", "double.b", 1, doubleMoney: true);
        _rig.Data.Set(first, second);
        _rig.Level = 2;
        _rig.Settle();
        var congratulations = _rig.Session.Service<CongratulationsManager>();
        // Reaching level 2 may queue entries of its own, so the check is relative to this count.
        var before = congratulations.PendingCongratulations.Count;

        _rig.Offers.PurchaseOffer(first, false);
        _rig.Offers.PurchaseOffer(second, false);

        Assert.True(_rig.Player.DoubleMoney);
        Assert.Equal(before + 1, congratulations.PendingCongratulations.Count);
        Assert.Equal("Double money forever!", congratulations.PendingCongratulations[^1].Text);
    }

    [Fact]
    public void A_restored_purchase_already_flagged_is_marked_purchased_again_without_a_reward()
    {
        _rig.Level = 3;
        _rig.Settle();
        // The preference key is "OfferRestored_" followed by the store id. With 1 stored, a
        // restored purchase changes the status but pays nothing.
        _rig.Session.Preferences.SetInt("OfferRestored_offer.plain", 1);
        var soft = _rig.Player.SoftMoney;

        _rig.Offers.PurchaseOffer(_plain, true);

        Assert.Equal(soft, _rig.Player.SoftMoney);
        Assert.Equal(OfferInfo.OfferStatus.Purchased, Entry(_plain)!.Status);
    }

    [Fact]
    public void A_restored_purchase_flags_its_offer_only_once_the_save_holding_the_grant_is_written()
    {
        _rig.Level = 3;
        _rig.Settle();
        var soft = _rig.Player.SoftMoney;

        _rig.Offers.PurchaseOffer(_plain, true);
        // The flag waits for the save. If it were set first and the program stopped before the
        // write, the next restore would skip a reward the player does not have.
        Assert.Equal(0, _rig.Session.Preferences.GetInt("OfferRestored_offer.plain"));
        _rig.Settle();

        Assert.Equal(soft + 1000, _rig.Player.SoftMoney);
        Assert.Equal(1, _rig.Session.Preferences.GetInt("OfferRestored_offer.plain"));
    }

    [Fact]
    public void An_offer_paid_after_its_time_ran_out_is_still_granted()
    {
        _rig.Level = 2;
        _rig.Settle();
        var soft = _rig.Player.SoftMoney;
        var purchased = _rig.Record<OfferPurchasedGameEvent, string>(e => e.Offer!.StoreId);

        // Level 2 is below the required 3, so the manager has no entry at all. The purchase is
        // still paid out in full, gets a Purchased entry and leaves a warning in the log.
        _rig.Offers.PurchaseOffer(_plain, false);

        Assert.Equal(soft + 1000, _rig.Player.SoftMoney);
        Assert.Equal(OfferInfo.OfferStatus.Purchased, Entry(_plain)!.Status);
        Assert.Equal(["offer.plain"], purchased);
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "[offerman] Purchase of an offer no longer on sale is granted: 'offer_plain'"));
    }

    [Fact]
    public void A_purchase_while_content_is_missing_waits_and_is_granted_once_after_the_download()
    {
        _rig.Level = 3;
        _rig.Settle();
        _rig.Content.Downloaded = false;
        var soft = _rig.Player.SoftMoney;

        // With content missing, the store id is only put into a preference; no money moves and no
        // offers are active.
        _rig.Offers.PurchaseOffer(_plain, false);
        Assert.Equal("offer.plain", _rig.Session.Preferences.GetString("PendingOffers"));
        Assert.Empty(_rig.Offers.GetActiveOffers());
        Assert.Equal(soft, _rig.Player.SoftMoney);

        // Switched on before the event is sent, so handlers of the event already find the content
        // present.
        _rig.Content.Downloaded = true;
        ((IGameEventSender)_rig.Session.Bus).SendEmptyEvent<AllContentDownloadedGameEvent>();
        _rig.Settle();
        _rig.Restart();
        _rig.Settle();

        // The preference keeps the id, so the next start processes it again: the restored flag stops a second reward.
        Assert.Equal(soft + 1000, _rig.Player.SoftMoney);
        Assert.Equal(OfferInfo.OfferStatus.Purchased, Entry(_plain)!.Status);
    }

    [Fact]
    public void No_advert_lot_is_ever_listed()
    {
        // The level is high enough for both standard offers, so the empty advert list is not just
        // a lack of offers.
        _rig.Level = 3;
        _rig.Settle();

        Assert.Empty(_rig.Offers.GetAdsOffers());
        Assert.False(new KyAdsManager().IsRewardedVideoAvailable);
    }
}
