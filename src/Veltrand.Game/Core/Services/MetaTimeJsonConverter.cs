/*
 * Reads and writes a MetaTime as a one-field JSON object, refusing unknown or missing fields; the
 * number's range is not checked here, so an instant outside years 1 to 9999 loads and throws only
 * when converted or moved.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Core.Services;

/// <summary>Stores a <see cref="MetaTime"/> as its one field: <c>{"_time": N}</c>.</summary>
public sealed class MetaTimeJsonConverter : JsonConverter<MetaTime>
{
    private const string FieldName = "_time";

    public override MetaTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"a MetaTime must be an object {{\"{FieldName}\": milliseconds}}, not {reader.TokenType}");
        }

        // Null means the field has not been seen, so {} is rejected while {"_time": 0} gives the
        // epoch.
        long? time = null;
        // Stops on the closing brace, where the serializer requires a converter to leave the
        // reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (name != FieldName)
            {
                throw new JsonException($"unknown field '{name}' in a MetaTime");
            }

            time = reader.GetInt64();
        }

        return time is { } value ? new MetaTime(value) : throw new JsonException($"a MetaTime needs its field '{FieldName}'");
    }

    public override void Write(Utf8JsonWriter writer, MetaTime value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(FieldName, value.UnixMilliseconds);
        writer.WriteEndObject();
    }
}
