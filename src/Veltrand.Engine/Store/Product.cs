namespace Veltrand.Engine.Store;

/// <summary>
/// A product of the store. The store's own list holds one per id; each bought transaction is handed over as a
/// copy carrying that transaction's id, receipt and test flag, so two open transactions of one product stay apart.
/// </summary>
public sealed class Product
{
    public Product(ProductDefinition definition, ProductMetadata metadata)
    {
        Definition = definition;
        Metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
    }

    public ProductDefinition Definition { get; }

    public ProductMetadata Metadata { get; }

    /// <summary>The transaction this copy was handed over for; none on the store's list.</summary>
    public string? TransactionId { get; private init; }

    /// <summary>The store's receipt text (JSON with Store, TransactionID and Payload); none on the store's list.</summary>
    public string? Receipt { get; private init; }

    /// <summary>A transaction in which no money moved.</summary>
    public bool IsTest { get; private init; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);

    /// <summary>The copy handed over for one transaction.</summary>
    public Product ForTransaction(string transactionId, string? receipt, bool isTest) =>
        new(Definition, Metadata) { TransactionId = transactionId, Receipt = receipt, IsTest = isTest };
}
