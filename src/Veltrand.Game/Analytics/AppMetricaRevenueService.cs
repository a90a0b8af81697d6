using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;

namespace Veltrand.Analytics;

/// <summary>
/// Reports the revenue of each purchase the player makes: price, currency, product and the store's receipt. Test
/// purchases are only logged unless the debug flag is set. A receipt that is not the expected JSON is logged and the
/// revenue reported without it.
/// </summary>
public sealed class AppMetricaRevenueService : IDisposable
{
    private readonly AppMetricaClient _appMetrica;
    private readonly bool _debug;
    private bool _disposed;

    public AppMetricaRevenueService(AppMetricaClient appMetrica, bool debug)
    {
        _appMetrica = appMetrica ?? throw new ArgumentNullException(nameof(appMetrica));
        _debug = debug;
    }

    /// <summary>Reports one purchase the player started.</summary>
    public void Report(Product product, bool isTest)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_disposed)
        {
            return;
        }

        if (isTest && !_debug)
        {
            Log.Info("[AppMetricaRevenueService] Test purchase: " + product.Definition.Id + " - " + product.Metadata.LocalizedPriceString);
            return;
        }

        var revenue = new AppMetricaRevenue(product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode) { ProductId = product.Definition.Id };
        if (product.HasReceipt)
        {
            revenue.Receipt = ReadReceipt(product.Receipt!);
        }

        _appMetrica.ReportRevenue(revenue);
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "[{0}] Report -> productId:{1}, currency:{2}, price:{3}",
            nameof(AppMetricaRevenueService),
            revenue.ProductId,
            revenue.Currency,
            revenue.Price));
    }

    public void Dispose() => _disposed = true;

    // The desktop store writes receipts in the Android form: its payload holds the purchase JSON and its signature.
    private static AppMetricaReceipt? ReadReceipt(string text)
    {
        if (StoreReceipt.TryParse(text) is not { } receipt)
        {
            Log.Warning("[AppMetricaRevenueService] receipt is not a store receipt: reported without one");
            return null;
        }

        try
        {
            using var payload = JsonDocument.Parse(receipt.Payload);
            if (payload.RootElement.ValueKind == JsonValueKind.Object
                && payload.RootElement.TryGetProperty("Json", out var json) && json.ValueKind == JsonValueKind.String)
            {
                var signature = payload.RootElement.TryGetProperty("Signature", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                return new AppMetricaReceipt { Data = json.GetString(), Signature = signature };
            }
        }
        catch (JsonException)
        {
            // Falls through to the log line below.
        }

        Log.Warning("[AppMetricaRevenueService] receipt payload is not the expected JSON: reported without a receipt");
        return null;
    }
}
