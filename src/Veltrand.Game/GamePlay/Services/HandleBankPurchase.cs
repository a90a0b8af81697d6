/*
 * Keeps the bank lots loaded from the database and answers by store id for the purchase manager:
 * which products to list, what they cost without the store, and what a purchase grants.
 * Initialization fills the one shared array; until then it is empty, so the catalogue gets nothing
 * and each lookup misses. Granting is synchronous and has no duplicate check, so the caller must
 * pass a transaction once.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>Sells the bank lots (currency packs) as consumables: adds the lot's reward and queues "Successful purchase".</summary>
public sealed class HandleBankPurchase : AsyncInitializableBase, IPurchaseHandler
{
    /// <summary>
    /// HandleOfferPurchase and KyIapManager.GetFallbackPrice use this value too, so a change here
    /// moves the price of unknown ids in all three.
    /// </summary>
    public const float DefaultPrice = 9.99f;

    private readonly MetaPlayer _player;
    private readonly CongratulationsManager _congratulationsManager;
    private BankLotData[] _bankLots = [];

    public HandleBankPurchase(MetaPlayer player, CongratulationsManager congratulationsManager)
    {
        _player = player;
        _congratulationsManager = congratulationsManager;
    }

    public IReadOnlyList<BankLotData> BankLots => _bankLots;

    public bool TryHandlePurchase(IPurchaseHandler.Purchase purchase, bool isRestore)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Log.Info("HandleBankPurchase: TryHandlePurchase " + purchase.StoreId);
        var lot = Array.Find(_bankLots, l => l.StoreId == purchase.StoreId);
        // False passes the purchase on to the next handler; nothing has been changed yet.
        if (lot == null)
        {
            return false;
        }

        _player.AddReward(lot.Reward);
        // The flag picks just how the reward is displayed; AddReward receives the same undoubled
        // lot.Reward in both cases.
        var doubled = _player.DoubleMoney;
        _congratulationsManager.AddCongratulations(
            new CongratulationsManager.CongratulationsInfo
            {
                Text = UiStrings.Instance?.BankLotPurchased ?? "Successful purchase",
                Rewards = [doubled ? RewardSerial.FromRewardBankLotDouble(lot.Reward) : RewardSerial.FromReward(lot.Reward)],
            },
            false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[bankpurchase] Purchased bank lot: id='{0}', DoubleMoney={1}", lot.StoreId, doubled));
        return true;
    }

    public void ActiveConfirm(IPurchaseHandler.Purchase purchase)
    {
    }

    public Task FillCatalogAsync(ProductCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var lot in _bankLots)
        {
            // The float to decimal cast rounds to about seven significant digits, so 9.99f is
            // listed as 9.99.
            var item = catalog.Add(lot.StoreId, ProductType.Consumable, (decimal)lot.Price);

            // "Soft" for every lot, hard-currency lots too: the store's payout kind is not read.
            item.Payouts.Add(new PayoutDefinition("Currency", "Soft", lot.Reward.Props.Length > 0 ? lot.Reward.Props[0].Count : 0));
        }

        return Task.CompletedTask;
    }

    public bool GetFallbackPrice(string id, out float price)
    {
        var lot = Array.Find(_bankLots, l => l.StoreId == id);
        price = lot?.Price ?? DefaultPrice;
        return lot != null;
    }

    public void Unsubscribe()
    {
    }

    /// <summary>
    /// Replaces the whole array in one assignment, so readers see the empty list or the full one.
    /// </summary>
    protected override async Task DoInitializeAsync() => _bankLots = await DataBase.GetAllDataAsync<BankLotData>();
}
