using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

/// <summary>What every store lot of the bank does alike: start the purchase, and after it the way back to the lobby.</summary>
internal static class BankPurchase
{
    /// <summary>Starts the store purchase; a store that is not ready only logs (the press is lost, nothing is paid).</summary>
    public static void Start(KyIapManager iap, string storeId)
    {
        try
        {
            iap.PurchaseProduct(storeId, null);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("[gameui] " + e.Message + " (" + storeId + ")");
        }
    }

    /// <summary>The store's price of <paramref name="storeId"/> on a price label (the data's price while the store is not ready).</summary>
    public static void WritePrice(TextElement? label, KyIapManager iap, string? storeId)
    {
        if (label != null && storeId != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(label, UiStrings.Instance?.CountDown ?? "{0}", iap.GetLocalizedPrice(storeId));
        }
    }

    /// <summary>
    /// What a shown lot listens to: new store prices rewrite its label, and the success of its own product (the one
    /// <paramref name="storeId"/> names at that moment) leads back to the lobby.
    /// </summary>
    public static Subscriptions Listen(IGameEventListener listener, UIViewManager manager, Func<string?> storeId, Action writePrice) =>
        Listen(listener, storeId, writePrice, () => ReturnToLobby(manager));

    /// <summary>
    /// New store prices rewrite the label (<paramref name="writePrice"/>), and the success of the product
    /// <paramref name="storeId"/> names at that moment runs <paramref name="bought"/>.
    /// </summary>
    public static Subscriptions Listen(IGameEventListener listener, Func<string?> storeId, Action writePrice, Action bought)
    {
        var subs = default(Subscriptions);
        subs += listener.Subscribe<PurchasingProductsAreUpdatedGameEvent>(_ => writePrice());
        subs += listener.Subscribe<PurchaseSuccessGameEvent>(e =>
        {
            if (storeId() is { } id && e.ProductId == id)
            {
                bought();
            }
        });
        return subs;
    }

    /// <summary>Closes the bank and the offer popup and opens the lobby, where the purchase's congratulation shows.</summary>
    public static void ReturnToLobby(UIViewManager manager)
    {
        if (ViewConfigStore.Instance is not { } store)
        {
            return;
        }

        foreach (var config in new[] { store.BankScreen.Asset, store.OfferPopup.Asset })
        {
            if (config != null && manager.GetView(config) != null)
            {
                manager.Hide(config);
            }
        }

        if (store.LobbyScreen.Asset is { } lobby)
        {
            manager.Show(lobby);
        }
    }
}
