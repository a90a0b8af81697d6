using System.Numerics;
using System.Text.Json;

namespace Veltrand.Engine.Scenes;

/// <summary>A parsed and checked scene or template file: its objects, components and serialized field values.</summary>
internal sealed class SceneDescription(SceneLibrary library, string name, string file)
{
    public SceneLibrary Library { get; } = library;

    public string Name { get; } = name;

    /// <summary>The file it came from, for messages.</summary>
    public string File { get; } = file;

    public List<ObjectDescription> Roots { get; } = [];

    public Dictionary<string, ObjectDescription> ById { get; } = new(StringComparer.Ordinal);
}

internal sealed class ObjectDescription
{
    public string? Id { get; init; }

    public required string Name { get; init; }

    /// <summary>Names from the file's root, joined by "/", for messages.</summary>
    public required string Path { get; init; }

    public string Tag { get; set; } = string.Empty;

    public bool Active { get; set; } = true;

    public int Layer { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentDescription> Components { get; } = [];

    public List<ObjectDescription> Children { get; } = [];
}

internal sealed class ComponentDescription(Type type)
{
    public Type Type { get; } = type;

    public bool Enabled { get; set; } = true;

    public List<(SerializedMember Member, JsonElement Value)> Fields { get; } = [];
}
