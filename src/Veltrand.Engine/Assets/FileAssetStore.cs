using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Assets;

/// <summary>
/// The asset store over folders of design-data files (one JSON file per asset, found recursively).
/// The folders are indexed on first use: every header is read, and a broken header, an unknown type or a
/// duplicate id fails that use (and every later one, until the content is mended) with the file named.
/// Fields are read when an asset is first loaded; the instance is then kept for the store's life.
/// Not thread-safe beyond what the main thread needs: call it from one thread at a time.
/// </summary>
public sealed class FileAssetStore : IAssetStore
{
    private readonly AssetTypeRegistry _types;
    private readonly List<string> _folders;
    private readonly JsonSerializerOptions _options;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly object _indexGate = new();
    private AssetIndex? _index;

    /// <param name="types">The game's asset classes, by short name.</param>
    /// <param name="folders">Folders searched recursively for "*.json" files.</param>
    /// <param name="converters">The game's own converters (ids, polymorphic values, curves), tried before the built-in ones.</param>
    public FileAssetStore(AssetTypeRegistry types, IEnumerable<string> folders, IEnumerable<JsonConverter>? converters = null)
    {
        _types = types ?? throw new ArgumentNullException(nameof(types));
        _folders = [.. folders.Select(Path.GetFullPath)];
        _options = CreateSerializerOptions(converters ?? []);
    }

    /// <summary>The store over the design-data folder ("data" under the read-only folder).</summary>
    public static FileAssetStore ForDesignData(DataFolders folders, AssetTypeRegistry types, IEnumerable<JsonConverter>? converters = null) =>
        new(types, [folders.DesignData], converters);

    /// <summary>
    /// Where the awaitable loads index the folders and read files: the thread pool, or inline (tests, headless
    /// runs, replays), where an awaitable load is finished when it returns. Set it before the first load.
    /// </summary>
    public BackgroundWork Work { get; set; } = BackgroundWork.ThreadPool;

    /// <summary>The folders searched, in order.</summary>
    public IReadOnlyList<string> Folders => _folders;

    /// <summary>The options the fields of every asset are read with; frozen. Tools use them to write fields the store accepts.</summary>
    public JsonSerializerOptions SerializerOptions => _options;

    /// <summary>
    /// The options of every asset file's fields: public fields included, member names exactly as written in C#
    /// (a <see cref="JsonPropertyNameAttribute"/> renames), a JSON member with no C# member is an error.
    /// </summary>
    public static JsonSerializerOptions CreateSerializerOptions(IEnumerable<JsonConverter> converters)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            PropertyNamingPolicy = null,
            WriteIndented = true,
        };
        foreach (var converter in converters)
        {
            options.Converters.Add(converter);
        }

        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Adds a folder (e.g. downloaded content), once, and drops the index so the next use sees it; loaded assets stay.</summary>
    public void AddFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (_indexGate)
        {
            if (!_folders.Contains(full))
            {
                _folders.Add(full);
            }

            _index = null;
        }
    }

    /// <summary>The header of the asset with this key, or null.</summary>
    public AssetHeader? FindHeader(string key) => GetIndex().Find(key)?.Header;

    public T? Load<T>(string key)
        where T : class
    {
        var entry = GetIndex().Find(key);
        if (entry == null || !typeof(T).IsAssignableFrom(entry.Type))
        {
            return null;
        }

        if (TryGetLoaded(entry.Header.Key, out var existing))
        {
            return (T)existing;
        }

        var bytes = ReadFile(entry.Header.FilePath);
        return (T)Publish(entry, Materialize(entry, bytes));
    }

    public async Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class
    {
        var index = await GetIndexAsync().WaitAsync(cancellationToken);
        var entry = index.Find(key);
        if (entry == null || !typeof(T).IsAssignableFrom(entry.Type))
        {
            return null;
        }

        return (T)await LoadEntryAsync(entry, cancellationToken);
    }

    public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) => GetIndex().Locations(type, labels);

    public async Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) =>
        (await GetIndexAsync()).Locations(type, labels);

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class
    {
        var entries = GetIndex().Entries(typeof(T), labels);
        var result = new T[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            result[i] = TryGetLoaded(entry.Header.Key, out var existing)
                ? (T)existing
                : (T)Publish(entry, Materialize(entry, ReadFile(entry.Header.FilePath)));
        }

        return result;
    }

    public async Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class
    {
        var index = await GetIndexAsync().WaitAsync(cancellationToken);
        var entries = index.Entries(typeof(T), labels);
        var loads = new Task<object>[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            loads[i] = LoadEntryAsync(entries[i], cancellationToken);
        }

        var loaded = await Task.WhenAll(loads);
        var result = new T[loaded.Length];
        for (var i = 0; i < loaded.Length; i++)
        {
            result[i] = (T)loaded[i];
        }

        return result;
    }

    /// <summary>
    /// Reads every file and every asset's fields without keeping them; gives every problem found, in file order,
    /// every refused field of a file included. For content checks: the game itself fails at the first problem.
    /// </summary>
    public IReadOnlyList<AssetLoadException> Check()
    {
        var problems = new List<AssetLoadException>();
        var index = AssetIndex.Build(_folders, _types, problems);
        foreach (var entry in index.All)
        {
            try
            {
                var bytes = ReadFile(entry.Header.FilePath);
                try
                {
                    Materialize(entry, bytes, notify: false);
                }
                catch (AssetLoadException e) when (e.Field != null && e.Field.StartsWith("fields", StringComparison.Ordinal))
                {
                    // The serializer stops at the first refused field; read again member by member to name them all.
                    var each = JsonFieldCheck.Collect(entry.Header.FilePath, AssetFile.Parse(entry.Header.FilePath, bytes).Fields, entry.Type, _options);
                    problems.AddRange(each.Count > 0 ? each : [e]);
                }
            }
            catch (AssetLoadException e)
            {
                problems.Add(e);
            }
        }

        return problems;
    }

    private async Task<object> LoadEntryAsync(AssetIndex.Entry entry, CancellationToken cancellationToken)
    {
        if (TryGetLoaded(entry.Header.Key, out var existing))
        {
            return existing;
        }

        byte[] bytes;
        if (Work.IsInline)
        {
            bytes = ReadFile(entry.Header.FilePath);
        }
        else
        {
            try
            {
                // The read runs on a library thread; the await resumes on the caller's context (the main thread).
                bytes = await File.ReadAllBytesAsync(entry.Header.FilePath, cancellationToken);
            }
            catch (IOException e)
            {
                throw new AssetLoadException(entry.Header.FilePath, null, $"cannot be read: {e.Message}", e);
            }
        }

        cancellationToken.ThrowIfCancellationRequested();
        return Publish(entry, Materialize(entry, bytes));
    }

    private bool TryGetLoaded(string key, out object asset)
    {
        lock (_loaded)
        {
            return _loaded.TryGetValue(key, out asset!);
        }
    }

    // Two loads of one key may race (a blocking load while an awaitable one reads); the first to finish wins.
    private object Publish(AssetIndex.Entry entry, object asset)
    {
        lock (_loaded)
        {
            if (_loaded.TryGetValue(entry.Header.Key, out var existing))
            {
                return existing;
            }

            _loaded.Add(entry.Header.Key, asset);
            return asset;
        }
    }

    private object Materialize(AssetIndex.Entry entry, byte[] bytes, bool notify = true)
    {
        var path = entry.Header.FilePath;
        var file = AssetFile.Parse(path, bytes);
        if (file.Header.Key != entry.Header.Key || file.Header.TypeName != entry.Header.TypeName)
        {
            throw new AssetLoadException(path, null, "changed on disk since the content was indexed");
        }

        object? asset;
        try
        {
            asset = file.Fields.Deserialize(entry.Type, _options);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "fields" : "fields." + e.Path.TrimStart('$', '.');
            throw new AssetLoadException(path, field, JsonMessages.WithoutPosition(e.Message), e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new AssetLoadException(path, "fields", $"cannot be read as {entry.Type.Name}: {e.Message}", e);
        }

        if (asset == null)
        {
            throw new AssetLoadException(path, "fields", $"cannot be read as {entry.Type.Name}");
        }

        if (notify && asset is IAssetHeaderReceiver receiver)
        {
            receiver.OnAssetLoaded(entry.Header);
        }

        return asset;
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new AssetLoadException(path, null, $"cannot be read: {e.Message}", e);
        }
    }

    private AssetIndex GetIndex()
    {
        lock (_indexGate)
        {
            return _index ??= AssetIndex.Build(_folders, _types, problems: null);
        }
    }

    private Task<AssetIndex> GetIndexAsync()
    {
        lock (_indexGate)
        {
            if (_index != null)
            {
                return Task.FromResult(_index);
            }
        }

        // Indexing reads every header: off the main thread in the game; the caller's await resumes on its own context.
        return Work.Run(GetIndex);
    }
}
