using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The content folder under check and what several rules share: the design-data store over its "data" folder,
/// and the problems of reading that data (found once). Main thread only.
/// </summary>
public sealed class ContentSet
{
    private FileAssetStore? _store;
    private IReadOnlyList<AssetLoadException>? _readProblems;

    public ContentSet(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder (the one that holds data/, entities/, scenes/ and l10n/).</summary>
    public string Root { get; }

    public string Data => Path.Combine(Root, "data");

    public string Entities => Path.Combine(Root, "entities");

    public string Scenes => Path.Combine(Root, "scenes");

    public string L10n => Path.Combine(Root, "l10n");

    public AssetTypeRegistry Types { get; } = DesignDataStore.CreateTypeRegistry();

    /// <summary>The design data, as the game reads it.</summary>
    public FileAssetStore Store => _store ??= DesignDataStore.Create(Types, Data);

    /// <summary>Every problem of reading the design-data files; while there is one, what needs the whole set loaded waits.</summary>
    public IReadOnlyList<AssetLoadException> ReadProblems => _readProblems ??= Store.Check();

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
}
