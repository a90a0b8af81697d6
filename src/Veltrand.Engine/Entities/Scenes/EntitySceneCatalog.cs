using Veltrand.Engine.Assets;
using System.Text.Json;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Entity scene files under one folder (recursively, "*.json"), indexed by the "id" of each file, with the
/// files marked "template": true among them. Built once, each file read once and scanned without building a
/// document (a track's block file is most of the folder's bytes); a file that is not valid JSON, has no
/// readable id, or shares one with another file fails the catalog naming the files.
/// </summary>
public sealed class EntitySceneCatalog : IEntitySceneSource
{
    private readonly Dictionary<UInt128, string> _paths = [];
    private readonly Dictionary<UInt128, string> _templatePaths = [];

    public EntitySceneCatalog(string folder)
    {
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            return;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var (id, isTemplate) = ReadHeader(path);
            if (!_paths.TryAdd(id, path))
            {
                throw new EntitySceneException($"{path}: id {id:x32} is used by {_paths[id]} already");
            }

            if (isTemplate)
            {
                _templatePaths.Add(id, path);
            }
        }
    }

    public string Folder { get; }

    public IReadOnlyDictionary<UInt128, string> Paths => _paths;

    /// <summary>The files marked "template": true, by id.</summary>
    public IReadOnlyDictionary<UInt128, string> TemplatePaths => _templatePaths;

    // Read synchronously: the streaming runs it on a worker already, or inline where the frame of arrival must be known.
    public Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default) =>
        Task.FromResult(_paths.TryGetValue(id, out var path) ? ReadText(path) : null);

    public string Describe(UInt128 id) => _paths.TryGetValue(id, out var path) ? path : $"entity scene {id:x32}";

    // The file's top-level "id" and "template" flag; every other value is skipped, but read to its end, so
    // broken JSON anywhere in the file fails here as it would in a full parse.
    private static (UInt128 Id, bool IsTemplate) ReadHeader(string path)
    {
        var bytes = ContentText.WithoutByteOrderMark(File.ReadAllBytes(path)).Span;
        if (ContentText.FindInvalidUtf8(bytes) is { } problem)
        {
            throw new EntitySceneException($"{path}: {problem}");
        }

        string? id = null;
        var hasId = false;
        var isTemplate = false;
        try
        {
            var reader = new Utf8JsonReader(bytes, EntitySceneReader.ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new EntitySceneException($"{path}: field 'id' is missing");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isId = !hasId && reader.ValueTextEquals("id"u8);
                var isFlag = reader.ValueTextEquals("template"u8);
                reader.Read();
                if (isId)
                {
                    hasId = true;
                    id = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                }
                else if (isFlag)
                {
                    isTemplate = reader.TokenType == JsonTokenType.True;
                }

                reader.Skip();
            }

            while (reader.Read())
            {
                // Anything after the root object is an error the reader reports.
            }
        }
        catch (JsonException exception)
        {
            throw new EntitySceneException($"{path}: not valid JSON ({exception.Message})", exception);
        }

        return hasId
            ? (EntitySceneReader.ParseId(id, path), isTemplate)
            : throw new EntitySceneException($"{path}: field 'id' is missing");
    }

    private static string ReadText(string path)
    {
        try
        {
            return ContentText.ReadAllText(path);
        }
        catch (InvalidDataException exception)
        {
            throw new EntitySceneException($"{path}: {exception.Message}", exception);
        }
    }
}
