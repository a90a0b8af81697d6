/*
 * Turns the raw bytes of a design-data file into a checked header plus a JSON object of still
 * unread field values. Parse does the work in a fixed order: byte-order mark, UTF-8, JSON syntax,
 * top-level keys, then each header value, and the first failure ends it with an AssetLoadException
 * naming the path. Field values are not looked into here beyond JSON syntax and duplicate names;
 * FileAssetStore deserializes them later against the asset's class. AssetIndex uses the same parse
 * but keeps just the header.
 */
using System.Text.Json;

namespace Veltrand.Engine.Assets;

/// <summary>
/// One parsed asset file: its header and its "fields" object. Reading checks the header strictly
/// (known keys only, a 32-digit lowercase hexadecimal id, string labels) so a broken file is named at once.
/// </summary>
internal sealed class AssetFile
{
    /// <summary>
    /// Top-level keys are matched by exact case, so "Type" or a misspelt "lables" is refused rather
    /// than silently ignored. A new header key must be added here as well as read in Parse.
    /// </summary>
    private static readonly string[] KnownKeys = ["type", "id", "enabled", "labels", "fields"];

    /// <summary>
    /// Private, so an instance exists only after Parse has passed every check.
    /// </summary>
    private AssetFile(AssetHeader header, JsonElement fields)
    {
        Header = header;
        Fields = fields;
    }

    public AssetHeader Header { get; }

    /// <summary>The "fields" object, detached from the document.</summary>
    public JsonElement Fields { get; }

    /// <summary>The asset's name: the file name without ".json".</summary>
    public static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    public static AssetFile Parse(string path, ReadOnlyMemory<byte> bytes)
    {
        // The mark has to go first, because the JSON parser does not accept one. Byte positions in
        // later messages therefore count from after it.
        bytes = ContentText.WithoutByteOrderMark(bytes);
        if (ContentText.FindInvalidUtf8(bytes.Span) is { } notUtf8)
        {
            throw new AssetLoadException(path, null, notUtf8.ToString()) { Line = notUtf8.Line };
        }

        JsonDocument document;
        try
        {
            // A name repeated within one object, at any depth, fails here as bad JSON instead of
            // letting one value quietly win.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            throw new AssetLoadException(path, null, $"bad JSON at line {line}, byte {(e.BytePositionInLine ?? 0) + 1}: {JsonMessages.WithoutPosition(e.Message)}", e) { Line = line };
        }

        // The document is disposed on leaving this block, so whatever goes into the result must be
        // a string, a bool or a cloned element.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(path, null, "the file must hold one JSON object");
            }

            foreach (var property in root.EnumerateObject())
            {
                if (Array.IndexOf(KnownKeys, property.Name) < 0)
                {
                    throw new AssetLoadException(path, property.Name, "unknown field");
                }
            }

            var typeName = RequireString(path, root, "type");
            if (typeName.Length == 0)
            {
                throw new AssetLoadException(path, "type", "must not be empty");
            }

            var id = RequireString(path, root, "id");
            if (!IsKey(id))
            {
                throw new AssetLoadException(path, "id", $"'{id}' is not 32 lowercase hexadecimal digits");
            }

            // An absent "enabled" means true; an explicit null is neither true nor false and is
            // refused.
            var enabled = true;
            if (root.TryGetProperty("enabled", out var enabledElement))
            {
                enabled = enabledElement.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new AssetLoadException(path, "enabled", $"expected true or false, found {enabledElement.ValueKind}"),
                };
            }

            var labels = new List<string>();
            if (root.TryGetProperty("labels", out var labelsElement))
            {
                if (labelsElement.ValueKind != JsonValueKind.Array)
                {
                    throw new AssetLoadException(path, "labels", $"expected an array of strings, found {labelsElement.ValueKind}");
                }

                foreach (var label in labelsElement.EnumerateArray())
                {
                    if (label.ValueKind != JsonValueKind.String)
                    {
                        throw new AssetLoadException(path, "labels", $"expected an array of strings, found {label.ValueKind} in it");
                    }

                    var text = label.GetString()!;
                    // Repeats are dropped and first-seen order is kept: ["data", "start", "data"]
                    // gives data, start.
                    if (!labels.Contains(text))
                    {
                        labels.Add(text);
                    }
                }
            }

            JsonElement fields;
            if (root.TryGetProperty("fields", out var fieldsElement))
            {
                if (fieldsElement.ValueKind != JsonValueKind.Object)
                {
                    throw new AssetLoadException(path, "fields", $"expected an object, found {fieldsElement.ValueKind}");
                }

                // Clone copies the element out of the document; without it, reading Fields after
                // the disposal would throw.
                fields = fieldsElement.Clone();
            }
            else
            {
                // A file without "fields" behaves like one with an empty object, so callers can
                // deserialize Fields without testing for absence.
                fields = EmptyObject();
            }

            var header = new AssetHeader(id, typeName, NameOf(path), enabled, labels.AsReadOnly(), path);
            return new AssetFile(header, fields);
        }
    }

    /// <summary>True for 32 lowercase hexadecimal digits, the form of every asset key.</summary>
    public static bool IsKey(string text)
    {
        // Digits and a to f pass, while A to F fail. With one spelling per id, ordinal string
        // comparison is enough to match keys and find duplicates.
        if (text.Length != 32)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Tells a missing key from one of the wrong kind, so a JSON null is reported as "found Null".
    /// An empty string passes; the caller decides whether that is allowed.
    /// </summary>
    private static string RequireString(string path, JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var element))
        {
            throw new AssetLoadException(path, key, "missing");
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            throw new AssetLoadException(path, key, $"expected a string, found {element.ValueKind}");
        }

        return element.GetString()!;
    }

    private static JsonElement EmptyObject()
    {
        // The clone outlives this short-lived document, as in Parse.
        using var document = JsonDocument.Parse("{}");
        return document.RootElement.Clone();
    }
}
