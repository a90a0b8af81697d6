/*
 * Takes a purchase from the player's request, or from the store's own delivery, through grant,
 * save and confirmation. PurchaseProduct records the request and starts the store; the store
 * answers through ProcessPurchase or OnPurchaseFailed. ProcessPurchase leaves the transaction
 * pending while CompletePurchaseAsync offers it to the handlers, saves the grant and then
 * confirms. The saved history and the set of transactions in progress keep one transaction id from
 * being granted twice. That order matters: confirming before the save could lose a paid item.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class KyIapManager
{
    /// <summary>Starts the player's purchase of <paramref name="id"/>; the blackout overlay blocks input until the store answers.</summary>
    /// <exception cref="InvalidOperationException">"[iap] IAP not initialized" without a store; "[iap] Product not found" for an id the store does not know.</exception>
    public void PurchaseProduct(string id, AnalyticsContext? purchaseContext)
    {
        // Both checks come before any state is set, so a throw here leaves no purchase in progress
        // and no overlay up.
        var controller = _controller ?? throw new InvalidOperationException("[iap] IAP not initialized");
        var product = controller.Products.WithId(id) ?? throw new InvalidOperationException("[iap] Product not found");
        _purchaseAnalyticsContext = purchaseContext;
        // The flag and id are set before the store is called, so a callback that arrives during
        // the call already recognises the player's purchase.
        _purchaseInProgress = true;
        _purchaseProductId = id;
        _blackoutOverlay?.On();
        try
        {
            controller.InitiatePurchase(product);
        }
        catch
        {
            // When the store call throws, no answer may follow, so the request and the overlay are
            // undone here before the exception goes on.
            EndPlayersPurchase();
            _blackoutOverlay?.Off();
            throw;
        }
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        _blackoutOverlay?.On();
        var id = product.Definition.Id;
        Log.Info("[iap] ProcessPurchase: '" + id + "'");

        // Only the product the player asked for counts as theirs: anything else is the store handing over an open transaction.
        var playerStarted = _purchaseInProgress && _purchaseProductId == id;
        // The result was captured above because EndPlayersPurchase clears the fields it is
        // computed from; a second delivery of the same product then counts as the store's own.
        if (playerStarted)
        {
            EndPlayersPurchase();
            // A failed revenue report is logged and must not stop the grant of a paid product.
            try
            {
                _metricaRevenueService?.Report(product, product.IsTest);
            }
            catch (Exception e)
            {
                Log.Exception("[iap] the revenue report failed: " + e.Message, e);
            }
        }

        // Runs synchronously up to its first unfinished await, so the handler has been asked
        // before Pending is returned. Pending keeps the transaction open in the store until
        // Confirm.
        CompletePurchaseAsync(product, playerStarted).Forget();
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason) => OnPurchaseFailed(product, reason, null);

    public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason, string? message)
    {
        _blackoutOverlay?.Off();
        if (product == null)
        {
            Log.Error("[iap] OnPurchaseFailed: FAIL. Product is not found");
            SendFail(null);
            _purchaseAnalyticsContext = null;
            EndPlayersPurchase();
            return;
        }

        var id = product.Definition.Id;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[iap] OnPurchaseFailed: Purchase fail '{0}' reason: '{1}'", id, reason));
        // A duplicate is confirmed if its id is in the history or if it has no id to look up; an
        // unrecorded id stays open.
        if (reason == PurchaseFailureReason.DuplicateTransaction)
        {
            if (product.TransactionId is { } transaction && !_history.Contains(transaction))
            {
                // Confirming it would close a paid transaction that no save shows granted; open, it comes again at the next start.
                Log.Warning($"[iap] duplicate transaction {transaction} of '{id}' has no saved grant: left to the store");
            }
            else
            {
                Confirm(product);
            }
        }

        // A listener that throws must not prevent the reset below, or the next delivery of this id
        // could pass for the player's.
        try
        {
            SendFail(id);
        }
        catch (Exception e)
        {
            Log.Warning("[iap] PurchaseFailGameEvent failed: " + e.Message);
        }

        _purchaseAnalyticsContext = null;
        EndPlayersPurchase();
    }

    private async Task CompletePurchaseAsync(Product product, bool playerStarted)
    {
        _blackoutOverlay?.Off();
        var id = product.Definition.Id;
        var transaction = product.TransactionId;
        // Add returns false when another run holds this transaction. The return sits before the
        // try, so the finally block cannot remove that other run's entry.
        if (transaction != null && !_completing.Add(transaction))
        {
            Log.Info($"[iap] transaction {transaction} of '{id}' is being completed already");
            return;
        }

        try
        {
            // Covers a transaction saved earlier but not confirmed, for example after Confirm
            // failed: it is closed now without asking the handlers.
            if (transaction != null && _history.Contains(transaction))
            {
                Log.Info($"[iap] transaction {transaction} of '{id}' was granted already: confirmed without a second grant");
                Confirm(product);
                return;
            }

            var purchase = new IPurchaseHandler.Purchase(id, product);
            foreach (var handler in _purchaseHandlers)
            {
                var name = handler.GetType().Name;
                Log.Info(" [iap] TryHandlePurchase: " + name);
                bool handled;
                try
                {
                    // The second argument is isRestore: true for a delivery the player did not
                    // just ask for.
                    handled = handler.TryHandlePurchase(purchase, !playerStarted);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    _purchaseAnalyticsContext = null;
                    // A throwing handler counts as not having taken the product, and the next one
                    // is tried.
                    continue;
                }

                if (!handled)
                {
                    continue;
                }

                Log.Info($"[iap] granted transaction {transaction} of '{id}'");
                // Must finish before Confirm: if the wait throws, the transaction stays open in
                // the store, and finally still releases its id.
                await SaveGrantAsync(transaction, id);
                Confirm(product);
                Log.Info(" [iap] Purchase handled by: " + name + "ConfirmPendingPurchase");
                if (_purchaseAnalyticsContext is { } context)
                {
                    _player.LastAnalyticsContext = context;
                }

                // Purchase statistics and the success event are for requests made by the player;
                // store deliveries are granted without them.
                if (playerStarted)
                {
                    AdjustEvent.Kpi.Purchase();
                    AppsFlyerEvent.Kpi.Purchase();
                    _eventSender.SendEvent<PurchaseSuccessGameEvent>(e =>
                    {
                        e.ProductId = id;
                        e.IsTest = product.IsTest;
                    });
                }

                return;
            }

            Log.Warning("[iap] no handler takes '" + id + "': it stays open in the store");
        }
        finally
        {
            if (transaction != null)
            {
                _completing.Remove(transaction);
            }
        }
    }

    // The grant and the transaction's id reach the disk in one save before the store hears of it.
    private async Task SaveGrantAsync(string? transaction, string id)
    {
        // Without a transaction id there is nothing to record, so the caller goes on to confirm at
        // once.
        if (transaction == null)
        {
            return;
        }

        // The id is added before the save starts so that this save can include it, and the wait is
        // obtained beforehand so that a quick write is not missed.
        _history.Add(transaction, id);
        var written = _history.WhenWritten();
        _save.SaveAsync().Forget();
        await written;
        Log.Info($"[iap] the grant of transaction {transaction} is saved");
    }

    /// <summary>
    /// Store exceptions end here, so callers carry on with their events and clean-up even if
    /// confirmation failed.
    /// </summary>
    private void Confirm(Product product)
    {
        try
        {
            _controller?.ConfirmPendingPurchase(product);
        }
        catch (Exception e)
        {
            // It stays open and comes again at the next start, where its saved id confirms it.
            Log.Exception("[iap] the store could not confirm '" + product.Definition.Id + "': " + e.Message, e);
        }
    }

    /// <summary>
    /// Clears the request but not the analytics context, which CompletePurchaseAsync still needs
    /// after ProcessPurchase calls this.
    /// </summary>
    private void EndPlayersPurchase()
    {
        _purchaseInProgress = false;
        _purchaseProductId = null;
    }

    /// <summary>
    /// The id is null when the store reported a failure without a product.
    /// </summary>
    private void SendFail(string? id) => _eventSender.SendEvent<PurchaseFailGameEvent>(e =>
    {
        e.ProductId = id;
        e.IsTest = false;
    });
}
