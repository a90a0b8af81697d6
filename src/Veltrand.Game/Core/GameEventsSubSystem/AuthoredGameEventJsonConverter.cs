using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// The file form of an event authored in scene data: <c>{"type": "RaceResumedGameEvent", "fields": {...}}</c>.
/// The type is the short (or full) name of a concrete event class; fields are its public fields, by name;
/// an unknown type or field is an error naming it.
/// </summary>
public sealed class AuthoredGameEventJsonConverter : JsonConverter<GameEvent>
{
    private static readonly JsonSerializerOptions FieldOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public override GameEvent? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new JsonException("an authored event needs a \"type\" naming its class");
        }

        var name = typeName.GetString()!;
        var type = FindEventType(name) ?? throw new JsonException($"'{name}' is not an event class");
        if (!typeToConvert.IsAssignableFrom(type))
        {
            throw new JsonException($"'{name}' is not a {typeToConvert.Name}");
        }

        if (!root.TryGetProperty("fields", out var fields))
        {
            return (GameEvent)Activator.CreateInstance(type)!;
        }

        try
        {
            return (GameEvent?)fields.Deserialize(type, FieldOptions) ?? throw new JsonException($"'{name}': \"fields\" is null");
        }
        catch (JsonException e)
        {
            throw new JsonException($"'{name}': {e.Message}", e);
        }
    }

    public override void Write(Utf8JsonWriter writer, GameEvent value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("type", value.GetType().Name);
        writer.WritePropertyName("fields");
        JsonSerializer.Serialize(writer, value, value.GetType(), FieldOptions);
        writer.WriteEndObject();
    }

    /// <summary>The concrete event class of that short or full name among the loaded assemblies, or null.</summary>
    public static Type? FindEventType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if ((type.Name == name || type.FullName == name) && type.IsSubclassOf(typeof(GameEvent)) && !type.IsAbstract)
                {
                    return type;
                }
            }
        }

        return null;
    }

    // An unrelated assembly whose dependencies are missing must not hide the event classes of the others.
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
