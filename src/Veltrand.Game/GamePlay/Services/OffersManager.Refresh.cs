/*
 * Keeps the lists of offers and advert lots in step with the loaded game data and works out when
 * Tick must next act. A pass awaits the data, then compares each definition with its entry:
 * missing ones are added, and expired offers go through Expire, which renews or removes them.
 * Changes to the lists are followed by a recalculation of the matching due time, which Tick polls
 * to start the next pass. The busy flags are plain fields without a lock, so calls must stay on
 * the main thread.
 */
using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class OffersManager
{
    /// <summary>Offers new entries, expires and renews old ones, then sorts them; a call during a refresh runs once more after it.</summary>
    public async Task RefreshOffers()
    {
        if (_refreshing)
        {
            // This caller's task completes at once, before the extra pass has run. Several calls
            // during one pass collapse into a single repeat.
            _refreshAgain = true;
            return;
        }

        _refreshing = true;
        try
        {
            do
            {
                // Cleared before the await, so that a request arriving while the data loads
                // survives until the loop condition reads it.
                _refreshAgain = false;
                await RefreshOffersOnce();
            }
            while (_refreshAgain);
        }
        finally
        {
            _refreshing = false;
            // Runs after a failed pass too, so the due time matches the entries as they now stand.
            UpdateRefreshOffersTime();
        }
    }

    public async Task RefreshAdsOffers()
    {
        if (_refreshingAds)
        {
            // Unlike RefreshOffers, a call during a running refresh is dropped and not repeated.
            return;
        }

        _refreshingAds = true;
        try
        {
            var lots = await DataBase.GetAllDataAsync<AdsLotData>();
            var now = _timeService.Time;
            foreach (var lot in lots)
            {
                var entry = _adsOffers.Find(a => a.Id == lot);
                if (entry == null)
                {
                    _adsOffers.Add(new AdsOfferInfo { Id = lot, Status = AdsOfferInfo.OfferStatus.Available });
                    UpdateRefreshAdsOffersTime();
                }
                else if (entry.IsReady(now))
                {
                    UpdateRefreshAdsOffersTime();
                }
            }

            _adsOffers.Sort((a, b) => (a.Id.Asset?.SortOrder ?? 0).CompareTo(b.Id.Asset?.SortOrder ?? 0));
        }
        finally
        {
            _refreshingAds = false;
        }
    }

    private async Task RefreshOffersOnce()
    {
        Log.Info("TimeService: RefreshOffers");
        var offers = await DataBase.GetAllDataAsync<GameOfferData>();
        // Read after the await, so loading time counts, and the whole pass judges expiry by one
        // moment.
        var now = _timeService.Time;
        foreach (var offer in offers)
        {
            var entry = _offers.Find(o => o.Id == offer);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: RefreshOffers {1}, guid: {2}, Exist {3}", nameof(OffersManager), ((DataObject)offer).Name, offer.GuidString, entry != null));
            // An entry of any status blocks a second one for the same offer.
            if (entry == null)
            {
                if (IsOfferAvailable(offer))
                {
                    _offers.Add(new OfferInfo { Id = offer, ActivationTime = now, Status = OfferInfo.OfferStatus.Available });
                    UpdateRefreshOffersTime();
                    _eventSender.SendEvent<OfferAvailableGameEvent>(e => e.Offer = offer);
                    _eventSender.SendEmptyEvent<OffersChangedGameEvent>();
                }
            }
            else if (entry.IsActuallyExpired(now))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Time: [OffersManager] Offer expired: {0}, CurrentTime: {1}, ExpirationTime: {2}", offer.Name, now, entry.ExpirationTime));
                Expire(entry, offer, now);
            }
        }

        // An entry on sale whose offer was switched off would stay due for ever: it expires.
        foreach (var entry in _offers.FindAll(o => o.Status == OfferInfo.OfferStatus.Available && !Array.Exists(offers, d => o.Id == d)))
        {
            Log.Info("[offerman] Offer no longer on sale: " + entry.Id);
            // FindAll returned a separate list, so Expire can remove from _offers during this
            // loop. The asset may be null here.
            Expire(entry, entry.Id.Asset, now);
        }

        // An entry without a loaded asset sorts as 0, and entries with equal order may swap places
        // because List.Sort is not stable.
        _offers.Sort((a, b) => (a.Id.Asset?.SortOrder ?? 0).CompareTo(b.Id.Asset?.SortOrder ?? 0));
    }

    private void Expire(OfferInfo entry, GameOfferData? offer, MetaTime now)
    {
        // Sent before the entry is renewed or removed.
        _eventSender.SendEvent<OfferExpiredGameEvent>(e => e.Offer = offer);
        if (offer is { AutoRenew: true, IsEnabled: true })
        {
            // The new period starts at the pass, not at the old end: an offer that ended at 10:00
            // and is refreshed at 12:00 runs from 12:00.
            entry.ActivationTime = now;
            entry.Status = OfferInfo.OfferStatus.Available;
        }
        else
        {
            _offers.Remove(entry);
        }

        UpdateRefreshOffersTime();
        _eventSender.SendEmptyEvent<OffersChangedGameEvent>();
    }

    private void UpdateRefreshOffersTime()
    {
        // Starting from null lets the first expiring offer be taken unconditionally. Ends of
        // 12:00, none and 11:00 give 12:00, then 11:00; with no active offer it stays null and
        // Tick starts nothing.
        _refreshOffersTime = null;
        foreach (var offer in GetActiveOffers())
        {
            if (offer.ExpirationTime is { } expiration && (_refreshOffersTime is not { } earliest || expiration < earliest))
            {
                _refreshOffersTime = expiration;
            }
        }
    }

    private void UpdateRefreshAdsOffersTime()
    {
        _refreshAdsOffersTime = null;
        foreach (var lot in GetAdsOffers())
        {
            if (lot.ReadyTime is { } ready && (_refreshAdsOffersTime is not { } earliest || ready < earliest))
            {
                _refreshAdsOffersTime = ready;
            }
        }
    }
}
