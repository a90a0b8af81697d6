using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class OffersManager
{
    /// <summary>
    /// Grants a bought offer and marks it Purchased; while content is missing it is kept as pending instead. A paid
    /// offer without an entry (it expired during the store's dialogue) is granted too. A restored purchase whose
    /// "OfferRestored_" flag is set gives no reward again; the flag is set once the save holding the grant is written.
    /// </summary>
    public void PurchaseOffer(GameOfferData offer, bool isRestore)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Log.Info("OffersManager PurchaseOffer: " + ((DataObject)offer).Name);
        if (!IsAllContentDownloaded)
        {
            Log.Info("OffersManager PurchaseOffer: AddPendingOffer " + offer.StoreId);
            AddPendingOffer(offer.StoreId);
            return;
        }

        var entry = _offers.Find(o => o.Id == offer);
        if (entry == null)
        {
            // Paid for: the player gets it even though its time ran out meanwhile.
            Log.Warning("[offerman] Purchase of an offer no longer on sale is granted: '" + ((DataObject)offer).Name + "'");
            entry = new OfferInfo { Id = offer };
            _offers.Add(entry);
        }

        var restoredKey = OfferRestoredPrefix + offer.StoreId;
        if (offer.Offer is { } reward && !(isRestore && _preferences.GetInt(restoredKey) == 1))
        {
            _player.AddReward(reward, new AnalyticsContext("offer", offer.StoreId));
        }

        if (offer.DoubleMoney && !_player.DoubleMoney)
        {
            _player.DoubleMoney = true;
            _congratulationsManager?.AddCongratulations(
                new CongratulationsManager.CongratulationsInfo
                {
                    Text = UiStrings.Instance?.DoubleDeal ?? "Double money forever!",
                    Rewards = offer.Offer is { } doubled ? [RewardSerial.FromReward(doubled)] : [],
                },
                false);
        }

        entry.Status = OfferInfo.OfferStatus.Purchased;
        entry.ActivationTime = _timeService.Time;
        if (isRestore)
        {
            if (_history != null)
            {
                _history.AfterWritten(() => _preferences.SetInt(restoredKey, 1));
            }
            else
            {
                _preferences.SetInt(restoredKey, 1);
            }
        }

        UpdateRefreshOffersTime();
        _eventSender.SendEvent<OfferPurchasedGameEvent>(e => e.Offer = offer);
        _eventSender.SendEmptyEvent<OffersChangedGameEvent>();
    }

    /// <summary>Gives an advert lot's reward and starts its cool-down.</summary>
    public void ActivateAdsOffer(AdsLotData lot)
    {
        ArgumentNullException.ThrowIfNull(lot);
        var entry = _adsOffers.Find(a => a.Id == lot);
        if (entry == null)
        {
            Log.Error("[offerman] Cannot activate ads offer: '" + lot.Name + "'");
            return;
        }

        _player.AddReward(lot.Reward);
        entry.Status = AdsOfferInfo.OfferStatus.NotAvailable;
        entry.AwardedTime = _timeService.Time;
        UpdateRefreshAdsOffersTime();
    }

    private void AddPendingOffer(string storeId)
    {
        Log.Info("OffersManager: AddPendingOffer " + storeId);
        if (_pendingOffers.Contains(storeId))
        {
            return;
        }

        _pendingOffers.Add(storeId);
        _preferences.SetString(PendingOffersKey, string.Join(",", _pendingOffers));
    }

    // The preference keeps the ids: they come back after the next content refresh, and the restored flag keeps
    // their rewards from being given twice.
    private void ProcessPendingOffers()
    {
        var pending = _pendingOffers;
        _pendingOffers = [];
        foreach (var id in pending)
        {
            Log.Info("OffersManager ProcessPendingOffers: " + id);
            if (_offers.Find(o => o.Id.Asset?.StoreId == id)?.Id.Asset is { } offer)
            {
                PurchaseOffer(offer, true);
            }
        }
    }
}
