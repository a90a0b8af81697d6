/*
 * Converts ids to and from JSON strings, turning text that Id128 cannot parse into a
 * JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Core.Data;

/// <summary>
/// Writes an <see cref="Id128"/> as its 32-digit text. Reads that text, or "" for zero.
/// </summary>
public sealed class Id128JsonConverter : JsonConverter<Id128>
{
    public override Id128 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null is rejected here too, as the serializer passes null tokens to converters of
        // value types.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"a 128-bit id must be a string of {Id128.HexLength} hexadecimal digits, not {reader.TokenType}");
        }

        var text = reader.GetString() ?? string.Empty;
        if (text.Length == 0)
        {
            return Id128.Zero;
        }

        // Nothing is trimmed, so one surrounding space makes 33 characters and fails.
        if (!Id128.TryParse(text, out var id))
        {
            throw new JsonException($"'{text}' is not a 128-bit id: expected {Id128.HexLength} hexadecimal digits");
        }

        return id;
    }

    /// <summary>
    /// Zero is written as 32 zeros, not as "".
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Id128 value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
