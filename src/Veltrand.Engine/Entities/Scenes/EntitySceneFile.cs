using System.Text.Json;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>A parsed entity scene file: its header and its entities as JSON, not yet in any world.</summary>
public sealed class EntitySceneFile
{
    public required string Path { get; init; }

    public required UInt128 Id { get; init; }

    /// <summary>Every entity of the file is a template; the first is the root and holds the linked group.</summary>
    public bool IsTemplate { get; init; }

    public IReadOnlyList<EntitySceneBlob> Blobs { get; init; } = [];

    public IReadOnlyList<EntitySceneEntity> Entities { get; init; } = [];

    /// <summary>Content ids of the templates the entities instantiate.</summary>
    public IEnumerable<UInt128> TemplateIds => Entities.Where(e => e.Template is not null).Select(e => e.Template!.Value).Distinct();
}

/// <summary>A blob defined inline: added to the blob store under its id when the file loads (unless present).</summary>
public sealed record EntitySceneBlob(UInt128 Id, string TypeName, JsonElement Value);

/// <summary>One entity of a file, as written.</summary>
public sealed class EntitySceneEntity
{
    public required string Name { get; init; }

    public UInt128? Template { get; init; }

    public JsonElement? Transform { get; init; }

    public JsonElement? Body { get; init; }

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Components { get; init; } = [];

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Buffers { get; init; } = [];

    public IReadOnlyList<string> Disabled { get; init; } = [];
}
