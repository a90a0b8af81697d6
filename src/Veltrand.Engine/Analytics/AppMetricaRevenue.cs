namespace Veltrand.Engine.Analytics;

/// <summary>One purchase's revenue as the analytics service takes it: price, ISO currency, product and an optional receipt.</summary>
public sealed class AppMetricaRevenue(decimal price, string currency)
{
    public decimal Price { get; } = price;

    public string Currency { get; } = currency ?? throw new ArgumentNullException(nameof(currency));

    public string? ProductId { get; set; }

    public AppMetricaReceipt? Receipt { get; set; }
}
