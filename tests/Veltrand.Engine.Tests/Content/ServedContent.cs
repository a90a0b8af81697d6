using System.Security.Cryptography;
using System.Text;
using Veltrand.ContentServer;
using Veltrand.Engine.Content;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Content;

/// <summary>
/// A real content server over a folder of its own ("served/"), and a cache folder beside it ("cache/"): files are
/// added, a manifest of them is served, and the test checks what reached the cache.
/// </summary>
internal sealed class ServedContent : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private ContentServer.ContentServer? _server;

    public string Folder => _folder.Path;

    public string Served => Path.Combine(_folder.Path, "served");

    public string Cache => Path.Combine(_folder.Path, "cache");

    public ServerLog Log { get; } = new();

    public ContentServer.ContentServer Server => _server ?? throw new InvalidOperationException("start the server first");

    public ContentFaultPlan Faults => Server.Faults;

    public Uri Root(string prefix) => new(Server.BaseAddress, prefix);

    public static async Task<ServedContent> StartAsync()
    {
        var content = new ServedContent();
        Directory.CreateDirectory(content.Served);
        content._server = await ContentServer.ContentServer.StartAsync(new ContentServerOptions
        {
            Root = content.Served,
            Address = new Uri("http://127.0.0.1:0/"),
            Log = content.Log.Add,
        });
        return content;
    }

    /// <summary>Bytes that differ from file to file, <paramref name="size"/> of them.</summary>
    public static byte[] Bytes(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public ContentEntry AddFile(string prefix, string path, byte[] bytes, string group)
    {
        var full = Path.Combine(Served, prefix, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return new ContentEntry(path, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), group);
    }

    public void Serve(string prefix, string name, IReadOnlyList<ContentEntry> entries, string groupKey) =>
        ServeText(prefix, name, new ContentManifest(entries).ToJson(groupKey));

    public void ServeText(string prefix, string name, string text)
    {
        var full = Path.Combine(Served, prefix, name);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, Encoding.UTF8);
    }

    /// <summary>What the cache holds besides partial files, relative and '/'-separated, in order.</summary>
    public IReadOnlyList<string> CachedFiles() =>
        Directory.Exists(Cache)
            ? [.. Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories)
                .Where(f => !ContentPaths.IsPartial(Path.GetFileName(f)))
                .Select(f => Path.GetRelativePath(Cache, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal)]
            : [];

    /// <summary>Every file of the test's folder outside served/ and cache/: none may be there.</summary>
    public IReadOnlyList<string> StrayFiles() =>
        [.. Directory.EnumerateFileSystemEntries(Folder).Where(f => Path.GetFileName(f) is not ("served" or "cache"))];

    public async ValueTask DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }

        _folder.Dispose();
    }
}
