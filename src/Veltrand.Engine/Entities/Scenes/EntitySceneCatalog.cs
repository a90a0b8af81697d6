using Veltrand.Engine.Assets;
using System.Text.Json;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Entity scene files under one folder (recursively, "*.json"), indexed by the "id" of each file. Built once;
/// a file without a readable id, or two files with one id, fail the catalog naming the files.
/// </summary>
public sealed class EntitySceneCatalog : IEntitySceneSource
{
    private readonly Dictionary<UInt128, string> _paths = [];

    public EntitySceneCatalog(string folder)
    {
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            return;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var id = ReadId(path);
            if (!_paths.TryAdd(id, path))
            {
                throw new EntitySceneException($"{path}: id {id:x32} is used by {_paths[id]} already");
            }
        }
    }

    public string Folder { get; }

    public IReadOnlyDictionary<UInt128, string> Paths => _paths;

    // Read synchronously: the streaming runs it on a worker already, or inline where the frame of arrival must be known.
    public Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default) =>
        Task.FromResult(_paths.TryGetValue(id, out var path) ? ReadText(path) : null);

    public string Describe(UInt128 id) => _paths.TryGetValue(id, out var path) ? path : $"entity scene {id:x32}";

    private static UInt128 ReadId(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(ReadText(path), EntitySceneReader.DocumentOptions);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("id", out var id)
                ? EntitySceneReader.ParseId(id, path)
                : throw new EntitySceneException($"{path}: field 'id' is missing");
        }
        catch (JsonException exception)
        {
            throw new EntitySceneException($"{path}: not valid JSON ({exception.Message})", exception);
        }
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
