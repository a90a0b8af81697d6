/*
 * Builds an InputActionAsset from JSON text and stops at the first error with an
 * InputActionAssetException that carries the path of the offending field. FromJson parses the text
 * and hands the maps to ReadMap one by one, which reads a map's actions before its bindings
 * because ReadBinding looks its action up by name. Three things are passed down the calls: one set
 * of ids for the whole document, a path string that grows with the depth, and the composite that
 * later parts attach to. The order of bindings in the document therefore carries meaning. The
 * helpers at the end check kinds, keys, names and ids.
 */
using System.Text.Json;

namespace Veltrand.Engine.Input;

public sealed partial class InputActionAsset
{
    /// <summary>
    /// These lists are what CheckKeys accepts, spelled exactly. A key added here without code that
    /// reads it would be accepted and then silently ignored.
    /// </summary>
    private static readonly string[] RootKeys = ["name", "maps", "controlSchemes"];
    private static readonly string[] MapKeys = ["name", "id", "actions", "bindings"];
    private static readonly string[] ActionKeys = ["name", "type", "id", "expectedControlType", "processors", "interactions", "initialStateCheck"];
    private static readonly string[] BindingKeys = ["name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite"];

    /// <summary>
    /// A new instance of the document <paramref name="json"/> over <paramref name="devices"/>, nothing enabled.
    /// The whole document is checked: every key, type, id, path, processor, interaction and composite.
    /// </summary>
    /// <exception cref="InputActionAssetException">The document is broken; the exception names the field.</exception>
    public static InputActionAsset FromJson(string json, InputDevices devices)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(devices);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InputActionAssetException(string.Empty, $"is not valid JSON: {e.Message}");
        }

        // The JSON elements are only valid until the document is disposed, so whatever the asset
        // keeps must be taken out as strings, Guids or enums inside this block.
        using (document)
        {
            var root = document.RootElement;
            Expect(root, JsonValueKind.Object, string.Empty);
            CheckKeys(root, RootKeys, string.Empty);
            var asset = new InputActionAsset(Text(root, "name", string.Empty, required: true), devices);
            // An absent key and an empty array both pass; an explicit null does not, since it is
            // not an array.
            if (Member(root, "controlSchemes", string.Empty) is { } schemes && Expect(schemes, JsonValueKind.Array, "controlSchemes").GetArrayLength() > 0)
            {
                throw new InputActionAssetException("controlSchemes", "must be empty: bindings are never filtered by control scheme here");
            }

            var maps = Member(root, "maps", string.Empty) ?? throw new InputActionAssetException("maps", "is missing");
            // Shared by maps, actions and bindings, so an action may not reuse the id of a map or
            // of a binding in another map.
            var ids = new HashSet<Guid>();
            var index = 0;
            foreach (var map in Expect(maps, JsonValueKind.Array, "maps").EnumerateArray())
            {
                asset.ReadMap(map, $"maps[{index++}]", ids);
            }

            return asset;
        }
    }

    /// <summary>
    /// The name is read before the keys are checked so that later errors can say maps[Player]
    /// rather than maps[0]; only a wrong kind or a bad name is still reported by index. The object
    /// check has to come first, because looking up a property on any other JSON kind throws
    /// InvalidOperationException.
    /// </summary>
    private void ReadMap(JsonElement element, string where, HashSet<Guid> ids)
    {
        Expect(element, JsonValueKind.Object, where);
        var name = Text(element, "name", where, required: true);
        where = $"maps[{name}]";
        CheckKeys(element, MapKeys, where);
        if (FindActionMap(name) != null)
        {
            throw new InputActionAssetException($"{where}.name", $"'{name}' is the name of an earlier map too");
        }

        var map = new InputActionMap(this, name, Id(element, where, ids));
        var index = 0;
        foreach (var action in Expect(Member(element, "actions", where) ?? throw new InputActionAssetException($"{where}.actions", "is missing"), JsonValueKind.Array, $"{where}.actions").EnumerateArray())
        {
            var actionWhere = $"{where}.actions[{index++}]";
            var description = ReadAction(action, actionWhere, ids);
            if (map.FindAction(description.Name) != null)
            {
                throw new InputActionAssetException($"{where}.actions[{description.Name}].name", $"'{description.Name}' is the name of an earlier action of the map too");
            }

            map.Add(new InputAction(map, description));
        }

        // Carries the open composite from one binding to the next. It starts at null for each map,
        // so parts cannot attach to a composite of the map before.
        BoundBinding? composite = null;
        index = 0;
        foreach (var binding in Expect(Member(element, "bindings", where) ?? throw new InputActionAssetException($"{where}.bindings", "is missing"), JsonValueKind.Array, $"{where}.bindings").EnumerateArray())
        {
            composite = ReadBinding(map, binding, $"{where}.bindings[{index++}]", ids, composite);
        }

        _maps.Add(map);
    }

    private static ActionDescription ReadAction(JsonElement element, string where, HashSet<Guid> ids)
    {
        Expect(element, JsonValueKind.Object, where);
        // The next step swaps the index for the name: maps[Player].actions[2] becomes
        // maps[Player].actions[Jump]. Cutting at the last bracket is right even if the map's name
        // contains one, as the action's index comes after it.
        var name = Text(element, "name", where, required: true);
        where = where[..where.LastIndexOf('[')] + $"[{name}]";
        CheckKeys(element, ActionKeys, where);
        var typeText = Text(element, "type", where, required: true);
        if (!TryName(typeText, out InputActionType type))
        {
            throw new InputActionAssetException($"{where}.type", $"'{typeText}' is not Button, Value or PassThrough");
        }

        // Stays null when the key is missing or its text is empty, so both mean that no control
        // type is expected.
        InputControlType? expected = null;
        var expectedText = Text(element, "expectedControlType", where, required: false);
        if (expectedText.Length > 0)
        {
            if (!TryName(expectedText, out InputControlType e))
            {
                throw new InputActionAssetException($"{where}.expectedControlType", $"'{expectedText}' is not one of {string.Join(", ", Enum.GetNames<InputControlType>())}");
            }

            expected = e;
        }

        var processors = Text(element, "processors", where, required: false);
        var interactions = Text(element, "interactions", where, required: false);
        // The text is parsed here for its deadzone, so a malformed one fails while loading; the
        // raw text is kept beside it for the action's Processors property.
        var deadzone = Parse(() => InputParameters.ReadProcessors(processors), $"{where}.processors");
        var releaseOnly = Parse(() => InputParameters.ReadReleaseOnly(interactions), $"{where}.interactions");
        // InputAction.Evaluate looks at the release-only flag after it has dealt with PassThrough
        // and Value actions, so on those types the interaction would have no effect.
        if (releaseOnly && type != InputActionType.Button)
        {
            throw new InputActionAssetException($"{where}.interactions", "a press interaction needs a Button action");
        }

        var initial = Member(element, "initialStateCheck", where) is { } check ? Bool(check, $"{where}.initialStateCheck") : false;
        return new ActionDescription(name, Id(element, where, ids), type, expected, interactions, processors, initial, releaseOnly, deadzone);
    }

    /// <summary>Reads one binding; returns the composite that following parts belong to, or null.</summary>
    private static BoundBinding? ReadBinding(InputActionMap map, JsonElement element, string where, HashSet<Guid> ids, BoundBinding? composite)
    {
        Expect(element, JsonValueKind.Object, where);
        CheckKeys(element, BindingKeys, where);
        // The id is parsed and written back, which gives it the standard lower-case, hyphenated
        // form whatever the document used. Optional texts become empty strings, not null, which
        // the null-forgiving uses below rely on.
        var data = new InputBinding
        {
            Name = Text(element, "name", where, required: false),
            Id = Id(element, where, ids).ToString(),
            Path = Text(element, "path", where, required: true),
            Interactions = Text(element, "interactions", where, required: false),
            Processors = Text(element, "processors", where, required: false),
            Groups = Text(element, "groups", where, required: false),
            Action = Text(element, "action", where, required: true),
            IsComposite = Member(element, "isComposite", where) is { } c && Bool(c, $"{where}.isComposite"),
            IsPartOfComposite = Member(element, "isPartOfComposite", where) is { } p && Bool(p, $"{where}.isPartOfComposite"),
        };
        var action = map.FindAction(data.Action!) ?? throw new InputActionAssetException($"{where}.action", $"'{data.Action}' is not an action of map '{map.Name}'");
        if (data.Interactions!.Length > 0)
        {
            throw new InputActionAssetException($"{where}.interactions", "bindings take no interactions here; give the action its interaction");
        }

        // This deadzone belongs to the binding alone; the action's own is passed in separately
        // when InputAction reads the binding.
        var deadzone = Parse(() => InputParameters.ReadProcessors(data.Processors!), $"{where}.processors");
        BoundBinding bound;
        if (data.IsComposite && data.IsPartOfComposite)
        {
            throw new InputActionAssetException($"{where}.isPartOfComposite", "a binding cannot be a composite and a part at once");
        }

        // A composite's path names its kind, not a control, so it is bound without a control path.
        // Its input comes from the parts that follow.
        if (data.IsComposite)
        {
            var kind = data.Path switch
            {
                "1DAxis" => CompositeKind.Axis1D,
                "2DVector" => CompositeKind.Vector2D,
                _ => throw new InputActionAssetException($"{where}.path", $"'{data.Path}' is not a composite kind (1DAxis, 2DVector)"),
            };
            bound = new BoundBinding(data, null, kind, CompositePart.None, deadzone);
        }
        else
        {
            if (!InputControlPath.IsKnown(data.Path, out var problem))
            {
                throw new InputActionAssetException($"{where}.path", problem);
            }

            var part = CompositePart.None;
            if (data.IsPartOfComposite)
            {
                // Parts must follow their composite without a break. For 2DVector, up, down, a
                // plain binding, then left, the plain binding resets the composite to null and
                // left is rejected here. A part that names another action is rejected too.
                if (composite == null || composite.Binding.Action != data.Action)
                {
                    throw new InputActionAssetException($"{where}.isPartOfComposite", $"a part must follow a composite binding of action '{data.Action}'");
                }

                part = PartOf(composite.Composite, data.Name!)
                    ?? throw new InputActionAssetException($"{where}.name", $"'{data.Name}' is not a part of a {composite.Binding.Path} ({PartNames(composite.Composite)})");
            }

            bound = new BoundBinding(data, InputControlPath.Parse(data.Path!), CompositeKind.None, part, deadzone);
        }

        // The action lists the data of every binding but evaluates only those that are not parts,
        // so a part reaches it solely through the Parts list filled below.
        action.AddBinding(bound, data);
        map.AddBinding(data);
        map.Asset._bound.Add(bound);
        if (data.IsPartOfComposite)
        {
            // Not null here: a part that is also a composite was refused above, so it went through
            // the branch that checks for an open composite. Returning the same composite keeps it
            // open for the next part.
            composite!.Parts.Add(bound);
            return composite;
        }

        // A composite opens itself for the bindings after it; a plain binding closes whatever was
        // open.
        return data.IsComposite ? bound : null;
    }

    // Enum.TryParse also takes numbers and lists; a document names one member.
    private static bool TryName<T>(string text, out T value)
        where T : struct, Enum
    {
        value = default;
        return Enum.GetNames<T>().Contains(text, StringComparer.Ordinal) && Enum.TryParse(text, out value);
    }

    /// <summary>
    /// Part names ignore case, unlike keys and enum names, so Up and up are the same. A name counts
    /// only for its own kind: up under a 1DAxis gives null, which the caller turns into an error.
    /// </summary>
    private static CompositePart? PartOf(CompositeKind kind, string name) => (kind, name.ToLowerInvariant()) switch
    {
        (CompositeKind.Axis1D, "negative") => CompositePart.Negative,
        (CompositeKind.Axis1D, "positive") => CompositePart.Positive,
        (CompositeKind.Vector2D, "up") => CompositePart.Up,
        (CompositeKind.Vector2D, "down") => CompositePart.Down,
        (CompositeKind.Vector2D, "left") => CompositePart.Left,
        (CompositeKind.Vector2D, "right") => CompositePart.Right,
        _ => null,
    };

    private static string PartNames(CompositeKind kind) => kind == CompositeKind.Axis1D ? "negative, positive" : "up, down, left, right";

    /// <summary>
    /// Takes a delegate so that the parsing runs inside the try and its FormatException gains the
    /// field's path. Other exceptions pass through unchanged.
    /// </summary>
    private static T Parse<T>(Func<T> read, string where)
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            throw new InputActionAssetException(where, e.Message);
        }
    }

    private static Guid Id(JsonElement element, string where, HashSet<Guid> ids)
    {
        var text = Text(element, "id", where, required: true);
        if (!Guid.TryParse(text, out var id))
        {
            throw new InputActionAssetException($"{where}.id", $"'{text}' is not a GUID");
        }

        // Ids are compared as values, so the same GUID in other casing or with braces still counts
        // as a duplicate.
        if (!ids.Add(id))
        {
            throw new InputActionAssetException($"{where}.id", $"'{text}' is the id of something earlier in the asset too");
        }

        return id;
    }

    /// <summary>
    /// Null means that the key is absent. A key given as JSON null returns an element of kind Null,
    /// which the callers' kind checks then reject.
    /// </summary>
    private static JsonElement? Member(JsonElement element, string key, string where) =>
        element.TryGetProperty(key, out var value) ? value : null;

    /// <summary>
    /// A missing optional text reads as empty, so callers cannot tell it from an empty one; a
    /// required text must be present and not empty. At the root the path is empty and the field is
    /// the key alone, without a leading dot.
    /// </summary>
    private static string Text(JsonElement element, string key, string where, bool required)
    {
        var field = where.Length == 0 ? key : $"{where}.{key}";
        if (!element.TryGetProperty(key, out var value))
        {
            return required ? throw new InputActionAssetException(field, "is missing") : string.Empty;
        }

        var text = Expect(value, JsonValueKind.String, field).GetString()!;
        return required && text.Length == 0 ? throw new InputActionAssetException(field, "is empty") : text;
    }

    /// <summary>
    /// JSON true and false are two separate value kinds, so the single-kind check in Expect cannot
    /// cover them.
    /// </summary>
    private static bool Bool(JsonElement value, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InputActionAssetException(field, "must be true or false"),
    };

    /// <summary>
    /// Returns the element it was given, so a check can be chained straight into reading the value
    /// or enumerating the array.
    /// </summary>
    private static JsonElement Expect(JsonElement element, JsonValueKind kind, string field) =>
        element.ValueKind == kind ? element : throw new InputActionAssetException(field, $"must be a JSON {kind.ToString().ToLowerInvariant()}");

    /// <summary>
    /// JsonDocument accepts repeated keys and a lookup returns the last one, so without this check
    /// an earlier value would be lost unnoticed. The comparison is case-sensitive: Name is reported
    /// as an unknown key.
    /// </summary>
    private static void CheckKeys(JsonElement element, string[] known, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var field = where.Length == 0 ? property.Name : $"{where}.{property.Name}";
            if (!seen.Add(property.Name))
            {
                throw new InputActionAssetException(field, "is given twice");
            }

            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new InputActionAssetException(field, $"unknown key (known: {string.Join(", ", known)})");
            }
        }
    }
}
