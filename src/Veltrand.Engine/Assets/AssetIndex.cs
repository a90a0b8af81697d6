/*
 * Scans content folders once and answers lookups by key, or by class and labels, from memory.
 * Build walks the files, has each parsed by AssetFile, resolves its type name through the registry
 * and rejects repeated ids. The result is not changed after construction, so FileAssetStore picks
 * up new folders by building another index.
 */
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Assets;

/// <summary>Headers of every asset file under the store's folders, by key and in key order.</summary>
internal sealed class AssetIndex
{
    private readonly Dictionary<string, Entry> _byKey;
    private readonly Entry[] _all;

    private AssetIndex(Dictionary<string, Entry> byKey)
    {
        _byKey = byKey;
        // Ordinal key order makes query results independent of folder order and of the machine's
        // culture.
        _all = [.. byKey.Values.OrderBy(e => e.Header.Key, StringComparer.Ordinal)];
    }

    public IReadOnlyList<Entry> All => _all;

    /// <summary>
    /// Reads every header. With <paramref name="problems"/> null the first problem throws; otherwise problems are
    /// collected and the broken files left out.
    /// </summary>
    public static AssetIndex Build(IReadOnlyList<string> folders, AssetTypeRegistry types, List<AssetLoadException>? problems)
    {
        var byKey = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var path in EnumerateFiles(folders))
        {
            try
            {
                var entry = ReadEntry(path, types);
                if (byKey.TryGetValue(entry.Header.Key, out var other))
                {
                    // The file met first keeps the id and the later one is the problem, so
                    // enumeration order decides which is named. Thrown inside the try so that it
                    // is collected like any other failure.
                    throw new AssetLoadException(path, "id", $"'{entry.Header.Key}' is already the id of {other.Header.FilePath}");
                }

                // Reached only by a file that passed every check, so a broken one leaves no trace
                // in the index.
                byKey.Add(entry.Header.Key, entry);
            }
            catch (AssetLoadException e) when (problems != null)
            {
                problems.Add(e);
            }
        }

        return new AssetIndex(byKey);
    }

    public Entry? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>
    /// Matches the class itself, its subclasses and, for an interface, its implementers. Results
    /// keep the key order of _all, and an empty label list filters nothing out.
    /// </summary>
    public List<Entry> Entries(Type type, IReadOnlyList<string> labels)
    {
        var result = new List<Entry>();
        foreach (var entry in _all)
        {
            if (type.IsAssignableFrom(entry.Type) && HasAll(entry.Header.Labels, labels))
            {
                result.Add(entry);
            }
        }

        return result;
    }

    public IReadOnlyList<AssetLocation> Locations(Type type, IReadOnlyList<string> labels) =>
        Entries(type, labels).ConvertAll(e => new AssetLocation(e.Header.Key, e.Header.TypeName, e.Header.FilePath));

    /// <summary>
    /// Every wanted label must be present, compared by exact case: an asset with data and start
    /// matches [start] but not [start, extra].
    /// </summary>
    private static bool HasAll(IReadOnlyList<string> have, IReadOnlyList<string> wanted)
    {
        foreach (var label in wanted)
        {
            var found = false;
            foreach (var h in have)
            {
                if (string.Equals(h, label, StringComparison.Ordinal))
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Folders go in the given order and files in ordinal path order within each, which keeps the
    /// first reported problem and the duplicate winner repeatable. A missing folder costs a
    /// warning, not a failure.
    /// </summary>
    private static IEnumerable<string> EnumerateFiles(IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                Log.Warning($"[assets] content folder not found: {folder}");
                continue;
            }

            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                yield return file;
            }
        }
    }

    private static Entry ReadEntry(string path, AssetTypeRegistry types)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            // Wrapped so that Build can collect an unreadable file along with malformed ones.
            throw new AssetLoadException(path, null, $"cannot be read: {e.Message}", e);
        }

        // The whole file is parsed but its fields are dropped; the store reads the file again when
        // the asset is loaded.
        var header = AssetFile.Parse(path, bytes).Header;
        var type = types.Find(header.TypeName)
            ?? throw new AssetLoadException(path, "type", $"unknown type '{header.TypeName}'");
        return new Entry(header, type);
    }

    /// <summary>
    /// Holds the resolved class beside the header, so queries and loads need no further registry
    /// lookup.
    /// </summary>
    public sealed record Entry(AssetHeader Header, Type Type);
}
