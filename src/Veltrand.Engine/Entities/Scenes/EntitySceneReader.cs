/*
 * Turns the JSON text of an entity scene into an EntitySceneFile, checking its structure but
 * leaving blob values, transforms, bodies and component and buffer contents as raw JSON elements.
 * Parse is the entry point: it takes the id, template flag, blobs and entities in that order,
 * hands each entity to ParseEntity, and throws an EntitySceneException naming the path when a
 * check fails. SceneSystem runs it while preparing a load, before the world is touched. ReadBlob
 * is a separate, later step that turns one raw blob value into a typed object through SceneJson.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Reads the header and the shape of an entity scene file (no world needed; safe on a worker thread):
/// <code>
/// { "id": "32 hex digits", "template": false,
///   "blobs": [ { "id": "…", "type": "RoadBlob", "value": { … } } ],
///   "entities": [ { "name": "car", "template": "…", "transform": { "position": [0,0,0], "rotation": [0,0,0,1], "euler": [0,90,0], "scale": 1, "parent": "other" },
///                   "components": { "Speed": { "Value": 3 }, "SomeTag": {} }, "disabled": ["SomeEnableable"],
///                   "buffers": { "Item": [ { … } ] }, "body": { "motion": "dynamic", "mass": 20 } } ] }
/// </code>
/// Unknown keys are errors naming the file and the key.
/// </summary>
public static class EntitySceneReader
{
    /// <summary>
    /// JsonDocument refuses comments and trailing commas by default, so without these options a
    /// scene file holding either would fail to parse.
    /// </summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    internal static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// These lists are what CheckKeys accepts. A field newly read below must also be listed here,
    /// or files that use it are refused.
    /// </summary>
    private static readonly string[] FileKeys = ["id", "template", "blobs", "entities"];
    private static readonly string[] EntityKeys = ["name", "template", "transform", "components", "disabled", "buffers", "body"];
    private static readonly string[] BlobKeys = ["id", "type", "value"];

    public static EntitySceneFile Parse(string text, string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException exception)
        {
            // Rewrapped so that SceneSystem's Prepare, which catches EntitySceneException but not
            // JsonException, records a failed load with the path in its message.
            throw new EntitySceneException($"{path}: not valid JSON ({exception.Message})", exception);
        }

        // The elements are kept past this call, so the document is cloned element by element and not disposed early.
        var root = document.RootElement.Clone();
        // The clone owns its memory, so the elements taken from root below stay readable after
        // this. Elements taken from document.RootElement itself would throw
        // ObjectDisposedException once used.
        document.Dispose();
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new EntitySceneException($"{path}: the file must hold one JSON object");
        }

        CheckKeys(root, FileKeys, path, "file");
        if (!root.TryGetProperty("id", out var idElement))
        {
            throw new EntitySceneException($"{path}: field 'id' is missing");
        }

        var id = ParseId(idElement, path);
        // A missing flag means false, while a present one must be a real boolean: "template":
        // "true" throws.
        var isTemplate = root.TryGetProperty("template", out var templateFlag) && Bool(templateFlag, path, "template");
        var blobs = new List<EntitySceneBlob>();
        if (root.TryGetProperty("blobs", out var blobArray))
        {
            foreach (var blob in Array(blobArray, path, "blobs"))
            {
                CheckKeys(blob, BlobKeys, path, "blob");
                // The id is read first so that the two checks after it can name the blob in their
                // messages.
                var blobId = blob.TryGetProperty("id", out var b) ? ParseId(b, path, "blobs[].id") : throw new EntitySceneException($"{path}: a blob has no 'id'");
                var type = blob.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new EntitySceneException($"{path}: blob {blobId:x32} has no 'type'");
                var value = blob.TryGetProperty("value", out var v) ? v : throw new EntitySceneException($"{path}: blob {blobId:x32} has no 'value'");
                blobs.Add(new EntitySceneBlob(blobId, type, value));
            }
        }

        var entities = new List<EntitySceneEntity>();
        // Names must be unique because entity references in component values are resolved by name.
        // The comparison is ordinal, so "Car" and "car" may stand side by side.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (root.TryGetProperty("entities", out var entityArray))
        {
            foreach (var element in Array(entityArray, path, "entities"))
            {
                // Each parsed entity is added or the whole parse fails, so entities.Count equals
                // the position of this element in the array.
                var entity = ParseEntity(element, entities.Count, path, isTemplate);
                if (!names.Add(entity.Name))
                {
                    throw new EntitySceneException($"{path}: two entities are named '{entity.Name}'");
                }

                entities.Add(entity);
            }
        }

        // SceneSystem takes the first loaded entity of a template file as its root, so an empty
        // list would leave nothing to instantiate.
        if (isTemplate && entities.Count == 0)
        {
            throw new EntitySceneException($"{path}: a template file needs at least one entity (the root)");
        }

        return new EntitySceneFile { Path = path, Id = id, IsTemplate = isTemplate, Blobs = blobs, Entities = entities };
    }

    private static EntitySceneEntity ParseEntity(JsonElement element, int index, string path, bool inTemplateFile)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new EntitySceneException($"{path}: entities[{index}] must be an object");
        }

        CheckKeys(element, EntityKeys, path, $"entities[{index}]");
        // A missing or null name becomes the position, so the third entity is "#2". It then takes
        // part in the duplicate check like a written name.
        var name = element.TryGetProperty("name", out var n) ? n.GetString() ?? $"#{index}" : $"#{index}";
        // Leaving the key out means no template. Writing "template": null is an error, because
        // ParseId accepts nothing but a string of 32 digits.
        UInt128? template = element.TryGetProperty("template", out var t) ? ParseId(t, path, $"{name}.template") : null;
        // Templates are one level deep: SceneSystem reads the template files named by the
        // requested scene only, and loads a template with a resolver that returns null for every
        // id.
        if (template is not null && inTemplateFile)
        {
            throw new EntitySceneException($"{path}: entity '{name}': a template file cannot instantiate templates");
        }

        // Transform and body pass through unchecked, whereas components and buffers must be
        // objects and disabled an array of strings. Absent collections become empty, so readers of
        // the entity need no null check for them.
        return new EntitySceneEntity
        {
            Name = name,
            Template = template,
            Transform = element.TryGetProperty("transform", out var transform) ? transform : null,
            Body = element.TryGetProperty("body", out var body) ? body : null,
            Components = element.TryGetProperty("components", out var components) ? Object(components, path, $"{name}.components") : [],
            Buffers = element.TryGetProperty("buffers", out var buffers) ? Object(buffers, path, $"{name}.buffers") : [],
            Disabled = element.TryGetProperty("disabled", out var disabled)
                ? [.. Array(disabled, path, $"{name}.disabled").Select(d => d.GetString() ?? throw new EntitySceneException($"{path}: entity '{name}': 'disabled' holds type names"))]
                : [],
        };
    }

    /// <summary>A 128-bit id written as 32 hexadecimal digits.</summary>
    /// <summary>A blob's value read as <typeparamref name="T"/> by the same rules as loading a scene (vectors as arrays, fields by name).</summary>
    /// <exception cref="EntitySceneException">The value is no <typeparamref name="T"/>.</exception>
    public static T ReadBlob<T>(EntitySceneBlob blob, string path)
    {
        ArgumentNullException.ThrowIfNull(blob);
        try
        {
            // A JSON null read as a reference type gives null and is reported as empty. Fields
            // holding entity names or blob ids also need a context set by SceneJson.Use on this
            // thread.
            return blob.Value.Deserialize<T>(SceneJson.Options) ?? throw new EntitySceneException($"{path}: blob {blob.Id:x32} is empty");
        }
        catch (JsonException exception)
        {
            throw new EntitySceneException($"{path}: blob {blob.Id:x32} is no {typeof(T).Name} ({exception.Message})", exception);
        }
    }

    /// <summary>
    /// Every value that is not a string becomes null here, so a number, null or object gets the
    /// same message as malformed text.
    /// </summary>
    public static UInt128 ParseId(JsonElement element, string path, string field = "id") =>
        ParseId(element.ValueKind == JsonValueKind.String ? element.GetString() : null, path, field);

    /// <summary>An id from its text (null when the value was no string).</summary>
    public static UInt128 ParseId(string? text, string path, string field = "id")
    {
        // 32 hexadecimal digits are exactly 128 bits, so the parse cannot overflow. The length
        // test makes leading zeros mandatory: "ff" is refused, and 30 zeros followed by "ff" gives
        // 255. AllowHexSpecifier admits neither a "0x" prefix nor surrounding spaces.
        if (text is null || text.Length != 32 || !UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var id))
        {
            throw new EntitySceneException($"{path}: field '{field}' must be 32 hexadecimal digits");
        }

        return id;
    }

    /// <summary>
    /// Catches misspelt keys that would otherwise be ignored and leave a default in place. The
    /// match is case-sensitive, so "Name" is unknown where "name" is allowed.
    /// </summary>
    private static void CheckKeys(JsonElement element, string[] allowed, string path, string where)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
            {
                throw new EntitySceneException($"{path}: {where}: unknown field '{property.Name}'");
            }
        }
    }

    private static bool Bool(JsonElement element, string path, string field) =>
        element.ValueKind is JsonValueKind.True or JsonValueKind.False ? element.GetBoolean() : throw new EntitySceneException($"{path}: field '{field}' must be true or false");

    private static JsonElement.ArrayEnumerator Array(JsonElement element, string path, string field) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw new EntitySceneException($"{path}: field '{field}' must be an array");

    /// <summary>
    /// Returns a list rather than a dictionary, which keeps the pairs in file order and does not
    /// merge repeated keys.
    /// </summary>
    private static List<KeyValuePair<string, JsonElement>> Object(JsonElement element, string path, string field) =>
        element.ValueKind == JsonValueKind.Object
            ? [.. element.EnumerateObject().Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value))]
            : throw new EntitySceneException($"{path}: field '{field}' must be an object");
}
