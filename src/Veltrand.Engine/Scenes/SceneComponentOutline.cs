using System.Text.Json;

namespace Veltrand.Engine.Scenes;

/// <summary>One component of a <see cref="SceneObjectOutline"/>: its type and its fields as the file writes them.</summary>
public sealed record SceneComponentOutline(Type Type, IReadOnlyDictionary<string, JsonElement> Fields);
