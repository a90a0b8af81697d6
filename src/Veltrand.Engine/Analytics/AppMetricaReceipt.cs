namespace Veltrand.Engine.Analytics;

/// <summary>The store receipt attached to a revenue record: its data and signature, or its transaction id.</summary>
public sealed class AppMetricaReceipt
{
    public string? Data { get; set; }

    public string? Signature { get; set; }

    public string? TransactionId { get; set; }
}
