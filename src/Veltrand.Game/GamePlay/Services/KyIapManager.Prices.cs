/*
 * Answers price queries for product ids, preferring the store's metadata and falling back to the
 * handlers' data prices. KnownProduct makes that choice: it yields null while purchasing is not
 * initialized or the id is unknown, which sends Price, PriceDecimal and LocalizedCurrency to their
 * fallbacks. GetProductPrice has no fallback, and GetLocalizedPrice builds on Price. The queries
 * change no state, so an answer can differ once the store becomes ready.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;

namespace Veltrand.GamePlay.Services;

public sealed partial class KyIapManager
{
    /// <summary>
    /// The lookahead protects thousands groups: in "1,000.00" the ",00" is followed by a digit and
    /// stays, while ".00" goes, leaving "1,000". "4.50" is untouched.
    /// </summary>
    private static readonly Regex ZeroDecimals = new(@"[.,]00(?!\d)", RegexOptions.CultureInvariant);
    /// <summary>
    /// Removes digits, separators and white space one character at a time, so "1 299,00 kr" leaves
    /// "kr".
    /// </summary>
    private static readonly Regex NumberCharacters = new(@"[\d\.\,\s]", RegexOptions.CultureInvariant);

    /// <summary>The price text for a button: <see cref="Price"/> without a zero decimal part; "-" when there is none.</summary>
    public string GetLocalizedPrice(string id)
    {
        Check("GetLocalizedPrice", "START", id);
        var price = Price(id);
        // Only the store's text can be empty here, since the fallback text starts with "$".
        if (string.IsNullOrEmpty(price))
        {
            Log.Error("[KyIapManager] no price for " + id);
            return "-";
        }

        var text = ZeroDecimals.Replace(price, string.Empty);
        Check("GetLocalizedPrice", "COMPLETE", id);
        return text;
    }

    /// <summary>The store's price text, else "$" and the data price in the current culture's number format.</summary>
    public string Price(string id)
    {
        Check("Price", "START", id);
        // The fallback number has no fixed count of decimals: 4.5 gives "$4.5", and 9.99 gives
        // "$9,99" in a culture with a decimal comma.
        var text = KnownProduct(id) is { } product
            ? product.Metadata.LocalizedPriceString
            : "$" + GetFallbackPrice(id).ToString(CultureInfo.CurrentCulture);
        Check("Price", "COMPLETE", id);
        return text;
    }

    public decimal PriceDecimal(string id)
    {
        Check("PriceDecimal", "START", id);
        // The fallback applies to a missing product, not to a zero price: a known product priced 0
        // returns 0.
        var price = KnownProduct(id)?.Metadata.LocalizedPrice ?? (decimal)GetFallbackPrice(id);
        Check("PriceDecimal", "COMPLETE", id);
        return price;
    }

    /// <summary>The currency sign of the store's price text, else "$".</summary>
    public string LocalizedCurrency(string id)
    {
        Check("LocalizedCurrency", "START", id);
        var currency = KnownProduct(id) is { } product ? NumberCharacters.Replace(product.Metadata.LocalizedPriceString, string.Empty) : "$";
        Check("LocalizedCurrency", "COMPLETE", id);
        return currency;
    }

    public void GetPrice(string id, out float price, out string currency)
    {
        // Both values come from the same source as long as the store's state does not change
        // between the two calls.
        price = (float)PriceDecimal(id);
        currency = LocalizedCurrency(id);
    }

    /// <summary>The ISO code, a blank and the store's price number; none while the store is not ready, empty for an unknown product.</summary>
    public string? GetProductPrice(string id)
    {
        Check("GetProductPrice", "START", id);
        // Null means ask again later, whereas the empty string below means the ready store does
        // not know the id.
        if (!IsPurchasingInitialized || _controller == null)
        {
            return null;
        }

        var text = _controller.Products.WithId(id) is { } product
            ? product.Metadata.IsoCurrencyCode + " " + product.Metadata.LocalizedPrice.ToString(CultureInfo.CurrentCulture)
            : string.Empty;
        Check("GetProductPrice", "COMPLETE", id);
        return text;
    }

    /// <summary>The data price of the first handler that knows the id; 9.99 when none does.</summary>
    public float GetFallbackPrice(string id)
    {
        Check("GetFallbackPrice", "START", id);
        // Stays in force when no handler matches; a handler's out value is ignored if it returns
        // false, so its own default cannot win.
        var price = HandleBankPurchase.DefaultPrice;
        foreach (var handler in _purchaseHandlers)
        {
            var name = handler.GetType().Name;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PRICE_CHECKER][GetFallbackPrice] checking purchase handler {0}, sub = {1}, store is initialized = {2}", name, id, IsPurchasingInitialized));
            if (handler.GetFallbackPrice(id, out var found))
            {
                price = found;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[PRICE_CHECKER][GetFallbackPrice] found fallback price in handler {0}, price = {1}, sub = {2}, store is initialized = {3}", name, found, id, IsPurchasingInitialized));
                // Handlers are asked in list order, so the earlier one decides if two know the
                // same id.
                break;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PRICE_CHECKER][GetFallbackPrice] not found fallback price in handler {0}, sub = {1}, store is initialized = {2}", name, id, IsPurchasingInitialized));
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PRICE_CHECKER][GetFallbackPrice] COMPLETE, price = {0}, sub = {1}, store is initialized = {2}", price, id, IsPurchasingInitialized));
        return price;
    }

    private Product? KnownProduct(string id) => IsPurchasingInitialized ? _controller?.Products.WithId(id) : null;

    private void Check(string operation, string stage, string id) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PRICE_CHECKER][{0}] {1}, sub = {2}, store is initialized = {3}", operation, stage, id, IsPurchasingInitialized));
}
