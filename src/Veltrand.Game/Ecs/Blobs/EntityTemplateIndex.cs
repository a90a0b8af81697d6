/*
 * Builds an in-memory lookup from template name to content id, file path and wheel sockets. The
 * constructor does all the file work: it walks the catalog's template paths, parses each file, and
 * has ReadSockets turn the root entity's socket list into structs, with Floats checking the vector
 * arrays. After that the dictionary is only read, so the lookup methods touch no files. A
 * duplicate name or a bad socket entry aborts construction, so no partly filled index is handed
 * out.
 */
using System.Numerics;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The entity templates of a content folder by name, for the blob baker: a template's name is its file's name
/// without ".json", its content id the file's "id". A chassis template lists its wheel sockets as the
/// <see cref="ChassisWheelSocketEcs"/> buffer of its first (root) entity. Read once, at construction, from the
/// files the catalog found marked as templates only.
/// </summary>
public sealed class EntityTemplateIndex : IEntityTemplateSource
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Ordinal keys make names case-sensitive. Path is kept only so that a name clash can mention
    /// the earlier file.
    /// </summary>
    private readonly Dictionary<string, (UInt128 Id, string Path, ChassisWheelSocketEcs[] Sockets)> _templates = new(StringComparer.Ordinal);

    /// <exception cref="DataBlobBakeException">Two templates share a name, or a socket list is broken; the message names the file.</exception>
    public EntityTemplateIndex(EntitySceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // Sorting by path fixes which of two clashing files is reported: the ordinally later one
        // fails and names the earlier.
        foreach (var (id, path) in catalog.TemplatePaths.OrderBy(t => t.Value, StringComparer.Ordinal))
        {
            using var document = JsonDocument.Parse(ContentText.ReadAllText(path), ReadOptions);
            var root = document.RootElement;
            var name = Path.GetFileNameWithoutExtension(path);
            // The folder is not part of the name, so a/x.json and b/x.json clash as "x".
            if (_templates.TryGetValue(name, out var other))
            {
                throw new DataBlobBakeException($"[dbbake] {path}: template name '{name}' is used by {other.Path} already");
            }

            _templates[name] = (id, path, ReadSockets(root, path));
        }
    }

    /// <summary>The templates under <paramref name="folder"/> (every "*.json" below it).</summary>
    public static EntityTemplateIndex FromFolder(string folder) => new(new EntitySceneCatalog(folder));

    public int Count => _templates.Count;

    public UInt128? FindTemplate(string name) => _templates.TryGetValue(name, out var t) ? t.Id : null;

    /// <summary>
    /// Null means an unknown template; an empty list means a known one without sockets. The list is
    /// the index's own array, not a copy.
    /// </summary>
    public IReadOnlyList<ChassisWheelSocketEcs>? GetWheelSockets(string chassisTemplate) =>
        _templates.TryGetValue(chassisTemplate, out var t) ? t.Sockets : null;

    private static ChassisWheelSocketEcs[] ReadSockets(JsonElement file, string path)
    {
        // The checks run left to right, each guarding the next, so entities[0] is reached only in
        // a non-empty array. A template without a socket list is valid and gets no sockets.
        if (!file.TryGetProperty("entities", out var entities) || entities.ValueKind != JsonValueKind.Array || entities.GetArrayLength() == 0
            || !entities[0].TryGetProperty("buffers", out var buffers)
            || !buffers.TryGetProperty(nameof(ChassisWheelSocketEcs), out var list))
        {
            return [];
        }

        var sockets = new List<ChassisWheelSocketEcs>();
        foreach (var item in list.EnumerateArray())
        {
            // The count so far equals this item's index, since a failing item ends the read: the
            // third item is reported as [2].
            var field = $"{nameof(ChassisWheelSocketEcs)}[{sockets.Count}]";
            try
            {
                // Fields the item omits stay zero: a missing Scale is 0, and a missing Rotation is
                // (0, 0, 0, 0), not the identity.
                var socket = default(ChassisWheelSocketEcs);
                foreach (var property in item.EnumerateObject())
                {
                    switch (property.Name)
                    {
                        case nameof(ChassisWheelSocketEcs.Position):
                            var p = Floats(property.Value, 3);
                            socket.Position = new Vector3(p[0], p[1], p[2]);
                            break;
                        case nameof(ChassisWheelSocketEcs.Rotation):
                            var q = Floats(property.Value, 4);
                            socket.Rotation = new Quaternion(q[0], q[1], q[2], q[3]);
                            break;
                        case nameof(ChassisWheelSocketEcs.Scale):
                            socket.Scale = property.Value.GetSingle();
                            break;
                        case nameof(ChassisWheelSocketEcs.Axle):
                            socket.Axle = Id128.Parse(property.Value.GetString());
                            break;
                        default:
                            // Rejecting unknown names stops a misspelled field from silently
                            // leaving its zero default.
                            throw new FormatException($"unknown field '{property.Name}'");
                    }
                }

                sockets.Add(socket);
            }
            catch (Exception exception) when (exception is FormatException or InvalidOperationException)
            {
                // GetSingle and EnumerateObject throw InvalidOperationException on the wrong JSON
                // kind; wrapping it adds the file and item.
                throw new DataBlobBakeException($"[dbbake] {path}: {field}: {exception.Message}", exception);
            }
        }

        return [.. sockets];
    }

    private static float[] Floats(JsonElement array, int count)
    {
        // The exact length check lets callers index the result without bounds checks of their own.
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
        {
            throw new FormatException($"expected an array of {count} numbers");
        }

        return [.. array.EnumerateArray().Select(e => e.GetSingle())];
    }
}
