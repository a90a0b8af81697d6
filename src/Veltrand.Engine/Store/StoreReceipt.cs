using System.Text.Json;

namespace Veltrand.Engine.Store;

/// <summary>The receipt text a store hands with a bought product: JSON with "Store", "TransactionID" and "Payload".</summary>
public sealed record StoreReceipt(string Store, string TransactionID, string Payload)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Reads a receipt; none when the text is not such a JSON object.</summary>
    public static StoreReceipt? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            return new StoreReceipt(Field(root, "Store"), Field(root, "TransactionID"), Field(root, "Payload"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Field(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
