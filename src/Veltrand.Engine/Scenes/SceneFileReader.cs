/*
 * Turns the JSON text of a scene or template into a SceneDescription, without making any scene
 * object. The work takes two passes that share the description's ById table and a list of pending
 * fields. ReadObject first walks the object tree, registering ids and queuing the component fields
 * that ReadComponents finds. Parse then matches the queued fields to the serialized members of
 * their component type and reads each value through a CheckingResolver, which needs the finished
 * tree. The first problem found ends the read with an exception, so a description that is returned
 * has passed both passes.
 */
using System.Text.Json;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// Reads a scene or template file:
/// <code>
/// { "objects": [ { "id": "ground", "name": "Ground", "tag": "", "active": true, "layer": 0,
///     "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "MeshRenderer", "enabled": true, "fields": { "Color": "#708050" } } ],
///     "children": [ ... ] } ] }
/// </code>
/// Only "name" is required. Every key, component type and field is checked here, references and template names
/// included, so that a broken file fails when it is read, naming the file, object, component and field.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>
    /// Allows comments and trailing commas, both of which JsonDocument refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The file argument is used for messages and is not opened here; the content comes from text.
    /// SceneLibrary.Get keeps the result after this returns, so a file that fails is parsed again
    /// on the next request.
    /// </summary>
    public static SceneDescription Parse(SceneLibrary library, string name, string file, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, null, $"is not valid JSON: {e.Message}", e);
        }

        // A JsonElement is a view into its document and is unusable once that is disposed. Values
        // that outlive this block must therefore be cloned, as those put into component.Fields
        // are; the elements in pendingFields are not and must stay inside it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFileException(file, null, null, null, "must hold a JSON object with an \"objects\" array");
            }

            var description = new SceneDescription(library, name, file);
            JsonElement? objects = null;
            foreach (var property in Properties(root, file, null, null))
            {
                if (property.Name == "objects")
                {
                    objects = property.Value;
                }
                else
                {
                    throw new SceneFileException(file, null, null, property.Name, "unknown key (expected \"objects\")");
                }
            }

            // A missing "objects" key leaves null here and fails the same pattern as a value of
            // the wrong kind. An empty array passes and gives a description without roots.
            if (objects is not { ValueKind: JsonValueKind.Array } list)
            {
                throw new SceneFileException(file, null, null, "objects", "must be an array of objects");
            }

            // Fields wait here because a reference may point forward: a component of the first
            // root can name the id of the last one. Checking it during the walk would fail on an
            // id that is merely not read yet.
            var pendingFields = new List<(ObjectDescription Owner, ComponentDescription Component, string Field, JsonElement Value)>();
            foreach (var item in list.EnumerateArray())
            {
                description.Roots.Add(ReadObject(description, item, null, pendingFields));
            }

            var checker = new CheckingResolver(description, library);
            foreach (var (owner, component, field, value) in pendingFields)
            {
                var members = SerializedMember.Of(component.Type);
                if (!members.TryGetValue(field, out var member))
                {
                    var known = members.Count == 0 ? "it has no serialized fields" : "known: " + string.Join(", ", members.Keys.Order(StringComparer.Ordinal));
                    throw new SceneFileException(file, owner.Path, component.Type.Name, field, $"unknown field ({known})");
                }

                try
                {
                    // The result is dropped, since this read only has to throw on a bad value.
                    SceneValues.Read(value, member.Type, checker);
                }
                catch (SceneValues.ValueException e)
                {
                    // A ValueException knows nothing of its place, so the file, object path,
                    // component and field are added here.
                    throw new SceneFileException(file, owner.Path, component.Type.Name, field, e.Message);
                }

                // Values are kept as JSON and read again for each instance, so no two instances share an array.
                component.Fields.Add((member, value.Clone()));
            }

            return description;
        }
    }

    /// <summary>
    /// Reads one object and, by recursion, everything below it; parent is null for a root. The
    /// caller attaches the result to Roots or Children. The parser's default depth limit of 64
    /// bounds the recursion: a root object sits at depth 3 and each generation adds 2 (an array and
    /// an object), so an object 31 generations below a root, at depth 65, is already refused as
    /// invalid JSON.
    /// </summary>
    private static ObjectDescription ReadObject(
        SceneDescription scene,
        JsonElement item,
        ObjectDescription? parent,
        List<(ObjectDescription, ComponentDescription, string, JsonElement)> pendingFields)
    {
        var file = scene.File;
        // Stands in for the path until the name is known: a bad child of "Ground" is reported as
        // "Ground/(child)".
        var where = parent == null ? "(root object)" : parent.Path + "/(child)";
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFileException(file, where, null, null, "must be a JSON object");
        }

        // Name and id are read ahead of the loop over the keys, because keys may come in any order
        // while messages and children need the path.
        if (!item.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
        {
            throw new SceneFileException(file, where, null, "name", "every object needs a non-empty name");
        }

        var name = nameElement.GetString()!;
        // With a slash allowed, an object "a/b" would have the same path as a child "b" of "a".
        // Equal names among siblings are not refused, so a path need not be unique; the id is what
        // must be.
        if (name.Contains('/'))
        {
            throw new SceneFileException(file, where, null, "name", $"'{name}' contains '/', which separates path parts");
        }

        string? id = null;
        if (item.TryGetProperty("id", out var idElement))
        {
            id = idElement.ValueKind == JsonValueKind.String && idElement.GetString() is { Length: > 0 } s
                ? s
                : throw new SceneFileException(file, where, null, "id", "must be a non-empty text");
        }

        var obj = new ObjectDescription { Id = id, Name = name, Path = parent == null ? name : parent.Path + "/" + name };
        // Ids are unique across the whole file, not per parent, and case matters: "hud" and "Hud"
        // are two ids. The object is registered while its component list is still empty, so
        // references to it can't be checked until the walk is over.
        if (id != null && !scene.ById.TryAdd(id, obj))
        {
            throw new SceneFileException(file, obj.Path, null, "id", $"the id '{id}' is already used by '{scene.ById[id].Path}'");
        }

        // The null library makes this resolver refuse template names.
        var noRefs = new CheckingResolver(scene, null);
        foreach (var property in Properties(item, file, obj.Path, null))
        {
            var value = property.Value;
            // Only a ValueException is given a place below. A SceneFileException from a child or
            // component passes through unchanged, so the message keeps the innermost place.
            try
            {
                switch (property.Name)
                {
                    // Handled above; listed so that they don't fall into the unknown key case.
                    case "name":
                    case "id":
                        break;
                    case "tag":
                        obj.Tag = (string)SceneValues.Read(value, typeof(string), noRefs)!;
                        break;
                    case "active":
                        obj.Active = (bool)SceneValues.Read(value, typeof(bool), noRefs)!;
                        break;
                    case "layer":
                        var layer = (int)SceneValues.Read(value, typeof(int), noRefs)!;
                        obj.Layer = layer is >= 0 and < SceneObject.LayerCount ? layer : throw new SceneValues.ValueException($"a layer is 0 to {SceneObject.LayerCount - 1}, not {layer}");
                        break;
                    case "position":
                        obj.Position = (System.Numerics.Vector3)SceneValues.Read(value, typeof(System.Numerics.Vector3), noRefs)!;
                        break;
                    case "rotation":
                        obj.Rotation = (System.Numerics.Quaternion)SceneValues.Read(value, typeof(System.Numerics.Quaternion), noRefs)!;
                        break;
                    case "scale":
                        obj.Scale = (System.Numerics.Vector3)SceneValues.Read(value, typeof(System.Numerics.Vector3), noRefs)!;
                        break;
                    case "components":
                        ReadComponents(file, obj, value, pendingFields);
                        break;
                    case "children":
                        if (value.ValueKind != JsonValueKind.Array)
                        {
                            throw new SceneValues.ValueException("must be an array of objects");
                        }

                        foreach (var child in value.EnumerateArray())
                        {
                            obj.Children.Add(ReadObject(scene, child, obj, pendingFields));
                        }

                        break;
                    default:
                        throw new SceneFileException(file, obj.Path, null, property.Name,
                            "unknown key (expected id, name, tag, active, layer, position, rotation, scale, components, children)");
                }
            }
            catch (SceneValues.ValueException e)
            {
                throw new SceneFileException(file, obj.Path, null, property.Name, e.Message);
            }
        }

        return obj;
    }

    /// <summary>
    /// Adds the components in file order and queues their fields unchecked. A value that is not an
    /// array throws a ValueException, which ReadObject turns into an error on "components"; the
    /// other errors here already carry their place.
    /// </summary>
    private static void ReadComponents(
        string file,
        ObjectDescription obj,
        JsonElement value,
        List<(ObjectDescription, ComponentDescription, string, JsonElement)> pendingFields)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new SceneValues.ValueException("must be an array of components");
        }

        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw new SceneFileException(file, obj.Path, null, "components", "every component needs a \"type\" naming its class");
            }

            var typeName = typeElement.GetString()!;
            if (!ComponentTypes.TryResolve(typeName, out var type, out var problem))
            {
                // Names the type as the file writes it, as there is no resolved type to name.
                throw new SceneFileException(file, obj.Path, typeName, null, problem);
            }

            var component = new ComponentDescription(type);
            foreach (var property in Properties(item, file, obj.Path, type.Name))
            {
                switch (property.Name)
                {
                    case "type":
                        break;
                    case "enabled":
                        component.Enabled = property.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new SceneFileException(file, obj.Path, type.Name, "enabled", "expected true or false"),
                        };
                        break;
                    case "fields":
                        if (property.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw new SceneFileException(file, obj.Path, type.Name, "fields", "must be an object of field names and values");
                        }

                        foreach (var field in Properties(property.Value, file, obj.Path, type.Name))
                        {
                            // The queue holds the same component instance that is added to obj
                            // below, so Parse can fill its Fields later.
                            pendingFields.Add((obj, component, field.Name, field.Value));
                        }

                        break;
                    default:
                        throw new SceneFileException(file, obj.Path, type.Name, property.Name, "unknown key (expected type, enabled, fields)");
                }
            }

            obj.Components.Add(component);
        }
    }

    /// <summary>The properties of a JSON object; a key given twice is an error rather than a silent overwrite.</summary>
    private static List<JsonProperty> Properties(JsonElement element, string file, string? objectPath, string? component)
    {
        // The element must be an object, which callers check first, or EnumerateObject throws. The
        // list is complete before the caller handles its first key, so a repeated key is reported
        // before an unknown one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<JsonProperty>();
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw new SceneFileException(file, objectPath, component, property.Name, "given twice");
            }

            result.Add(property);
        }

        return result;
    }

    /// <summary>Checks references against the file's objects and template names against the library.</summary>
    private sealed class CheckingResolver(SceneDescription scene, SceneLibrary? library) : SceneValues.IResolver
    {
        public object? Reference(string id, Type type)
        {
            if (!scene.ById.TryGetValue(id, out var target))
            {
                throw new SceneValues.ValueException($"no object with id '{id}' in this file");
            }

            // Any object satisfies SceneObject; another type needs a component of that type or one
            // derived from it.
            if (type != typeof(SceneObject) && !target.Components.Exists(c => type.IsAssignableFrom(c.Type)))
            {
                throw new SceneValues.ValueException($"object '{target.Path}' (id '{id}') has no {type.Name}");
            }

            // There is no instance to hand out during a check. SceneEventBase.ReadCall relies on
            // this: without a component it returns before binding a method.
            return null;
        }

        public SceneTemplate Template(string name)
        {
            if (library == null)
            {
                throw new SceneValues.ValueException("templates are not allowed here");
            }

            // Tests that the template exists but does not parse it, so templates that name each
            // other cause no endless read. Exists is false for an invalid name, which keeps
            // Template from throwing its ArgumentException here.
            return library.Exists(name) ? library.Template(name) : throw new SceneValues.ValueException($"no template named '{name}'");
        }
    }
}
