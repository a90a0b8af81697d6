/*
 * Loads and saves the store's transaction list as indented JSON. The constructor fills _ledger
 * through ReadLedger; each later payment or confirmation changes that list first and then calls
 * WriteLedger, which writes it whole. Entries stay in payment order, since new ones are appended.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Store;

public sealed partial class DesktopStore
{
    private static readonly JsonSerializerOptions LedgerJson = new() { WriteIndented = true };

    /// <summary>The ledger as written; a damaged one is kept aside and the store starts with none.</summary>
    private static List<LedgerEntry> ReadLedger(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            var file = JsonSerializer.Deserialize<LedgerFile>(File.ReadAllText(path), LedgerJson);
            // JSON null or a missing list gives an empty ledger; entries without an id or product
            // are dropped.
            return file?.Transactions?.Where(e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.Product)).ToList() ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged";
            Log.Error($"[store] the ledger '{path}' cannot be read ({e.Message}); kept as '{aside}'");
            try
            {
                // Moved away so that the next WriteLedger does not replace it; an older damaged
                // copy is overwritten.
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error("[store] the damaged ledger could not be moved aside: " + move.Message);
            }

            return [];
        }
    }

    /// <summary>
    /// Failures are not caught here: PurchaseAsync needs them to take its new entry back.
    /// </summary>
    private void WriteLedger() =>
        AtomicFile.WriteAllText(LedgerPath, JsonSerializer.Serialize(new LedgerFile { Transactions = _ledger }, LedgerJson));

    private sealed class LedgerFile
    {
        [JsonPropertyName("transactions")]
        public List<LedgerEntry>? Transactions { get; set; }
    }

    private sealed class LedgerEntry
    {
        [JsonPropertyName("id")]
        public string Id { get; set; } = string.Empty;

        [JsonPropertyName("product")]
        public string Product { get; set; } = string.Empty;

        [JsonPropertyName("time")]
        public DateTimeOffset Time { get; set; }

        /// <summary>
        /// False until ConfirmPendingPurchase sets it; Initialize hands over entries still false,
        /// including those whose JSON lacks this field.
        /// </summary>
        [JsonPropertyName("confirmed")]
        public bool Confirmed { get; set; }
    }
}
