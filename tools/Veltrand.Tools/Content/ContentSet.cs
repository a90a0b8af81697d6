using System.Globalization;
using System.Text.RegularExpressions;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The content folder under check and what several rules share: the design-data store over its "data" folder,
/// and the problems of reading that data (found once). Main thread only.
/// </summary>
public sealed partial class ContentSet
{
    private FileAssetStore? _store;
    private IReadOnlyList<AssetLoadException>? _readProblems;
    private IReadOnlySet<UInt128>? _entitySceneIds;
    private string? _remote;

    // Ids of asset classes the game does not have yet: named, but only a warning until their class exists.
    private static readonly HashSet<string> UncheckableKeys = new(StringComparer.Ordinal) { "TutorialDataObject" };

    /// <param name="root">The content folder.</param>
    /// <param name="fixture">
    /// A folder of design data that joins the shipped data, as a developer scene adds its own fixture for the run;
    /// null for the shipped data alone.
    /// </param>
    public ContentSet(string root, string? fixture = null)
    {
        Root = Path.GetFullPath(root);
        Fixture = fixture == null ? null : Path.GetFullPath(fixture);
    }

    /// <summary>The content folder (the one that holds data/, entities/, scenes/ and l10n/).</summary>
    public string Root { get; }

    /// <summary>The fixture folder joined with the design data, or null.</summary>
    public string? Fixture { get; }

    /// <summary>The developer scenes' fixture folders (one folder each under fixtures/), in ordinal order.</summary>
    public IEnumerable<string> FixtureFolders =>
        Directory.Exists(Path.Combine(Root, "fixtures"))
            ? Directory.EnumerateDirectories(Path.Combine(Root, "fixtures")).Order(StringComparer.Ordinal)
            : [];

    public string Data => Path.Combine(Root, "data");

    public string Entities => Path.Combine(Root, "entities");

    public string Scenes => Path.Combine(Root, "scenes");

    public string L10n => Path.Combine(Root, "l10n");

    /// <summary>
    /// What the content server offers (remote/ beside the content folder; for a copy of the content without one,
    /// the repository's): its design data and entity scenes are checked with the shipped ones, as the game uses both.
    /// </summary>
    public string Remote => _remote ??= Engine.Application.DataFolders.FindRemoteFolder(Root);

    public string RemoteData => Path.Combine(Remote, "bundles", "data");

    public string RemoteEntities => Path.Combine(Remote, "ecs");

    public AssetTypeRegistry Types { get; } = DesignDataStore.CreateTypeRegistry();

    /// <summary>The design data, as the game reads it.</summary>
    public FileAssetStore Store
    {
        get
        {
            IsDesignDataRead = true;
            return _store ??= DesignDataStore.Create(Types, [Data, .. Directory.Exists(RemoteData) ? [RemoteData] : Array.Empty<string>(), .. Fixture is { } fixture ? [fixture] : Array.Empty<string>()]);
        }
    }

    /// <summary>Set once <see cref="Store"/> is asked for; the command clears it to learn which rules read the design data.</summary>
    internal bool IsDesignDataRead { get; set; }

    /// <summary>Every problem of reading the design-data files; while there is one, what needs the whole set loaded waits.</summary>
    public IReadOnlyList<AssetLoadException> ReadProblems
    {
        get
        {
            IsDesignDataRead = true;
            return _readProblems ??= Store.Check();
        }
    }

    /// <summary>The files of <paramref name="folder"/> (recursively) with the extension <paramref name="extension"/>, in ordinal order.</summary>
    public static IEnumerable<string> FilesOf(string folder, string extension = "*.json") =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];

    /// <summary>
    /// <paramref name="problem"/> with the line of its field in the asset file, when the field is a path in the file
    /// ("fields.Speeds[1].Time"; a baker's name such as "AxleMap[0] axle" is read up to its first blank).
    /// </summary>
    public static ContentProblem WithFieldLine(ContentProblem problem)
    {
        if (problem.Line != null || problem.Field is not { } field || !File.Exists(problem.FilePath))
        {
            return problem;
        }

        var blank = field.IndexOf(' ', StringComparison.Ordinal);
        var path = blank < 0 ? field : field[..blank];
        try
        {
            return problem with { Line = JsonLines.LineOf(File.ReadAllBytes(problem.FilePath), path) };
        }
        catch (IOException)
        {
            return problem;
        }
    }

    /// <summary>The 1-based line of the first occurrence of <paramref name="text"/> in the file, or null when it is not there.</summary>
    public static int? LineOf(string file, string text)
    {
        try
        {
            var content = File.ReadAllText(file);
            var at = content.IndexOf(text, StringComparison.Ordinal);
            return at < 0 ? null : content[..at].Count(c => c == '\n') + 1;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds a problem for every id-shaped text ("Key": "32 hex digits") of the file at <paramref name="path"/> that
    /// names no design-data asset, no entity scene and no blob of the file itself; the file's own ids ("id") name nothing.
    /// </summary>
    public void CheckNamedIds(string path, List<ContentProblem> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return;
        }

        foreach (Match match in IdValue().Matches(text))
        {
            var id = match.Groups["value"].Value;
            if (match.Groups["key"].Value == "id" || IsKnownId(id) || text.Contains($"\"id\": \"{id}\"", StringComparison.Ordinal))
            {
                continue;
            }

            var line = text[..match.Index].Count(c => c == '\n') + 1;
            var key = match.Groups["key"].Value;
            problems.Add(new ContentProblem(path, key, $"names '{id}', which is no design-data asset, entity scene or blob of this file")
            {
                Line = line,
                IsWarning = UncheckableKeys.Contains(key),
            });
        }
    }

    private bool IsKnownId(string id)
    {
        _entitySceneIds ??= EntitySceneIds();
        if (_entitySceneIds.Contains(UInt128.Parse(id, NumberStyles.HexNumber, CultureInfo.InvariantCulture)))
        {
            return true;
        }

        try
        {
            return Store.FindHeader(id) != null;
        }
        catch (AssetLoadException)
        {
            // The data does not index; its own problems say so, and nothing here can be told apart.
            return true;
        }
    }

    private HashSet<UInt128> EntitySceneIds()
    {
        try
        {
            HashSet<UInt128> ids = Directory.Exists(Entities) ? [.. new EntitySceneCatalog(Entities).Paths.Keys] : [];
            // One folder per content set; the catalogue and version file beside them are no scenes.
            foreach (var set in Directory.Exists(RemoteEntities) ? Directory.EnumerateDirectories(RemoteEntities) : [])
            {
                ids.UnionWith(new EntitySceneCatalog(set).Paths.Keys);
            }

            return ids;
        }
        catch (EntitySceneException)
        {
            return [];
        }
    }

    [GeneratedRegex("\"(?<key>[A-Za-z_][A-Za-z0-9_]*)\"\\s*:\\s*\"(?<value>[0-9a-f]{32})\"")]
    private static partial Regex IdValue();
}
