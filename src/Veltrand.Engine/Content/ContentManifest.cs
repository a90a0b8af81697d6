using System.Text.Json;

namespace Veltrand.Engine.Content;

/// <summary>
/// The list of files a content root offers: "manifest.json" of the bundles (entries with a "label") or
/// "catalog.json" of the simulation content (entries with a "set"). Parsing refuses the whole manifest at the first
/// entry that cannot be trusted, naming it: a path that is not plain and relative, a size below 0, a hash that is
/// not SHA-256, a path listed twice. Immutable; any thread.
/// </summary>
public sealed class ContentManifest
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public ContentManifest(IReadOnlyList<ContentEntry> entries) => Entries = entries;

    public IReadOnlyList<ContentEntry> Entries { get; }

    /// <summary>Bytes of the entries of one label or set.</summary>
    public long SizeOf(string group) => Of(group).Sum(e => e.Size);

    /// <summary>The entries of one label or set, in manifest order.</summary>
    public IEnumerable<ContentEntry> Of(string group) => Entries.Where(e => string.Equals(e.Group, group, StringComparison.Ordinal));

    /// <summary>Reads a manifest.</summary>
    /// <param name="json">The manifest's bytes.</param>
    /// <param name="source">Names it in messages: its address or file.</param>
    /// <param name="groupKey">"label" for bundles, "set" for simulation content.</param>
    /// <exception cref="ContentManifestException">The manifest is refused.</exception>
    public static ContentManifest Parse(ReadOnlySpan<byte> json, string source, string groupKey)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(Assets.ContentText.WithoutByteOrderMark(json.ToArray()));
        }
        catch (JsonException e)
        {
            throw new ContentManifestException($"[content] {source}: not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("entries", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                throw new ContentManifestException($"[content] {source}: needs an object with an \"entries\" array");
            }

            var entries = new List<ContentEntry>(list.GetArrayLength());
            var paths = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var entry = ReadEntry(item, groupKey, out var problem);
                var named = entry?.Path ?? Text(item, "path");
                problem ??= ContentPaths.Problem(entry!.Path);
                if (problem == null && !paths.Add(entry!.Path))
                {
                    problem = "the path is listed twice";
                }

                if (problem != null)
                {
                    throw new ContentManifestException($"[content] {source}: entry {index} ('{named}') refused: {problem}");
                }

                entries.Add(entry!);
                index++;
            }

            return new ContentManifest(entries);
        }
    }

    /// <summary>The manifest's text, entries in the order given.</summary>
    public string ToJson(string groupKey)
    {
        var list = Entries.Select(e => new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["path"] = e.Path,
            ["size"] = e.Size,
            ["sha256"] = e.Sha256,
            [groupKey] = e.Group,
        });
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["entries"] = list }, WriteOptions) + "\n";
    }

    private static ContentEntry? ReadEntry(JsonElement item, string groupKey, out string? problem)
    {
        problem = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            problem = "an entry must be an object";
            return null;
        }

        var path = Text(item, "path");
        var hash = Text(item, "sha256");
        var group = Text(item, groupKey);
        if (path == null)
        {
            problem = "\"path\" is missing";
        }
        else if (!item.TryGetProperty("size", out var sizeValue) || !sizeValue.TryGetInt64(out var size) || size < 0)
        {
            problem = "\"size\" must be a whole number of bytes, 0 or more";
        }
        else if (hash == null || hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower))
        {
            problem = "\"sha256\" must be 64 lower-case hexadecimal digits";
        }
        else if (string.IsNullOrEmpty(group))
        {
            problem = $"\"{groupKey}\" is missing";
        }
        else
        {
            return new ContentEntry(path, size, hash, group);
        }

        return null;
    }

    private static string? Text(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
