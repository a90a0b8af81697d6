/*
 * Lists the loaded offers in the store catalogue, prices them from data and passes a bought one to
 * the offers manager, matching by store id. The offers array is empty until initialization has
 * run, and until then purchases are declined. A subscription made in the constructor lives until
 * Dispose.
 */
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>Sells the time-limited offers as non-consumables; the offers service grants them.</summary>
public sealed class HandleOfferPurchase : AsyncInitializableBase, IPurchaseHandler, IDisposable
{
    private readonly OffersManager _offersManager;
    private Subscriptions _subses;
    private GameOfferData[] _offers = [];

    public HandleOfferPurchase(OffersManager offersManager, IGameEventListener eventListener, IGameEventSender eventSender)
    {
        _offersManager = offersManager;
        // Turns a content change into a product change event for its listeners; the offers array
        // itself is not reloaded here.
        _subses += eventListener.Subscribe<DataContentChangedGameEvent>(_ => eventSender.SendEmptyEvent<PurchaseProductChangedGameEvent>());
    }

    public bool TryHandlePurchase(IPurchaseHandler.Purchase purchase, bool isRestore)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Log.Info("HandleOfferPurchase: TryHandlePurchase " + purchase.StoreId);
        var offer = Array.Find(_offers, o => o.StoreId == purchase.StoreId);
        if (offer == null)
        {
            return false;
        }

        // isRestore is passed through unchanged: KyIapManager sets it when the store delivered the
        // purchase without a matching request from the player.
        _offersManager.PurchaseOffer(offer, isRestore);
        return true;
    }

    public void ActiveConfirm(IPurchaseHandler.Purchase purchase)
    {
    }

    public Task FillCatalogAsync(ProductCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var offer in _offers)
        {
            catalog.Add(offer.StoreId, ProductType.NonConsumable, (decimal)offer.Price);
        }

        return Task.CompletedTask;
    }

    public bool GetFallbackPrice(string id, out float price)
    {
        var offer = Array.Find(_offers, o => o.StoreId == id);
        // An unknown id still yields 9.99, but the false result tells the caller to ask the next
        // handler.
        price = offer?.Price ?? HandleBankPurchase.DefaultPrice;
        return offer != null;
    }

    public void Unsubscribe()
    {
    }

    public void Dispose() => _subses.Dispose();

    protected override async Task DoInitializeAsync() => _offers = await DataBase.GetAllDataAsync<GameOfferData>();
}
