using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Content;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Commands;

/// <summary>
/// Writes what the content server offers beside the files of remote/: "bundles/manifest.json" (each bundle file
/// with its size, SHA-256 and the label "content"), "ecs/catalog.json" (each simulation-content file with its set,
/// the first folder of its path) and "ecs/version_VERSION.info" (the bytes of the downloaded set). A design-data
/// asset whose id or singleton class the shipped set has, or a path the game would refuse, fails it naming the file.
/// </summary>
public sealed class BuildRemoteCommand : IToolCommand
{
    public const string BundlesFolder = "bundles";

    public const string EcsFolder = "ecs";

    public string Name => "build-remote";

    public string Usage => "build-remote              write remote/bundles/manifest.json, remote/ecs/catalog.json and the version file";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = DataFolders.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? DataFolders.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("Cannot find the repository: run from inside it (the folder holding Veltrand.slnx).");
            return 1;
        }

        var (files, problems) = Compose(root);
        foreach (var problem in problems)
        {
            error.WriteLine(problem);
        }

        if (problems.Count > 0)
        {
            return 1;
        }

        foreach (var (path, text) in files)
        {
            AtomicFile.WriteAllText(path, text);
            output.WriteLine("Wrote " + path);
        }

        return 0;
    }

    /// <summary>The files to write (full path and text), or the problems that stop it.</summary>
    public static (IReadOnlyList<(string Path, string Text)> Files, IReadOnlyList<string> Problems) Compose(string repositoryRoot)
    {
        var remote = Path.Combine(repositoryRoot, "remote");
        var bundles = Path.Combine(remote, BundlesFolder);
        var ecs = Path.Combine(remote, EcsFolder);
        var problems = new List<string>();
        var bundleEntries = Entries(bundles, f => f == BundleCatalog.ManifestName, _ => ContentBundleManager.ContentKey, problems);
        var ecsEntries = Entries(ecs, f => f == ContentDelivery.CatalogName || (f.StartsWith("version_", StringComparison.Ordinal) && f.EndsWith(".info", StringComparison.Ordinal)), p => p.Split('/')[0], problems);
        problems.AddRange(ClashesWithShipped(Path.Combine(repositoryRoot, "content", "data"), bundles));
        var setBytes = ecsEntries.Where(e => e.Group == EcsContentDownloadService.ContentSet).Sum(e => e.Size);
        return (
            [
                (Path.Combine(bundles, BundleCatalog.ManifestName), new ContentManifest(bundleEntries).ToJson(BundleCatalog.GroupKey)),
                (Path.Combine(ecs, ContentDelivery.CatalogName), new ContentManifest(ecsEntries).ToJson(ContentDelivery.GroupKey)),
                (Path.Combine(ecs, BuildProfileVars.EcsVersionInfoFile), setBytes.ToString(CultureInfo.InvariantCulture)),
            ],
            problems);
    }

    // Every file under the folder but the generated ones, in ordinal order of its '/'-separated path.
    private static List<ContentEntry> Entries(string folder, Func<string, bool> generated, Func<string, string> group, List<string> problems)
    {
        var entries = new List<ContentEntry>();
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: no such folder");
            return entries;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var path = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!path.Contains('/') && generated(path))
            {
                continue;
            }

            if (ContentPaths.Problem(path) is { } problem)
            {
                problems.Add($"{file}: refused: {problem}");
                continue;
            }

            var bytes = File.ReadAllBytes(file);
            entries.Add(new ContentEntry(path, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), group(path)));
        }

        return entries;
    }

    // The downloaded design data may only add: an id or a singleton class the shipped set has would change it.
    private static IEnumerable<string> ClashesWithShipped(string shippedData, string bundles)
    {
        var types = DesignDataStore.CreateTypeRegistry();
        var shipped = Headers(shippedData).ToList();
        var ids = shipped.Select(h => h.Id).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var singletons = shipped.Select(h => types.Find(h.Type)).Where(t => t != null && typeof(SingletonDataObject).IsAssignableFrom(t)).ToHashSet();
        foreach (var (file, id, type) in Headers(bundles))
        {
            if (ids.Contains(id))
            {
                yield return $"{file}: the id {id} is the shipped set's";
            }

            if (types.Find(type) is { } found && singletons.Contains(found))
            {
                yield return $"{file}: the shipped set has the singleton {type} already";
            }
        }
    }

    // The id and type of each asset file; a file without them is no asset, and the game's own check names it.
    private static IEnumerable<(string File, string Id, string Type)> Headers(string folder)
    {
        foreach (var file in Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
        {
            if (Path.GetFileName(file) == BundleCatalog.ManifestName || ReadHeader(file) is not { } header)
            {
                continue;
            }

            yield return (file, header.Id, header.Type);
        }
    }

    private static (string Id, string Type)? ReadHeader(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && root.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                ? (id.GetString()!, type.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
