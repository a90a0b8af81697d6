/*
 * Lets the serializer read and write references to data assets of different classes through one
 * factory, which builds a converter for the asset class of the DataId at hand. Reading only parses
 * text and looks up no asset, so an id that matches nothing is still accepted. Malformed input
 * surfaces as JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Core.Data;

/// <summary>
/// JSON form of <see cref="DataId{T}"/>: a string, "" for the null id, "NAME: 32hexdigits" as
/// <see cref="DataId{T}.ToString"/> writes it, or a bare 32-digit id.
/// </summary>
public sealed class DataIdJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(DataId<>);

    /// <summary>
    /// The type argument already meets the DataObject constraint, because DataId&lt;T&gt; demands
    /// the same one.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(DataIdJsonConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class DataIdJsonConverter<T> : JsonConverter<DataId<T>>
        where T : DataObject
    {
        public override DataId<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return default;
            }

            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"a reference to {typeof(T).Name} must be a string (\"Name: id\", an id or \"\"), not {reader.TokenType}");
            }

            var text = reader.GetString() ?? string.Empty;
            if (text.Length == 0)
            {
                return default;
            }

            // The bare id needs its own branch below because DataId<T>.Parse returns the null id
            // for text without a colon, which would silently drop the reference.
            if (text.Contains(':', StringComparison.Ordinal))
            {
                try
                {
                    return DataId<T>.Parse(text);
                }
                catch (FormatException e)
                {
                    throw new JsonException($"bad reference to {typeof(T).Name}: {e.Message}", e);
                }
            }

            if (Id128.TryParse(text.AsSpan().Trim(), out var guid))
            {
                return DataId<T>.FromGuid(guid);
            }

            throw new JsonException($"bad reference to {typeof(T).Name}: '{text}' is neither \"Name: id\" nor {Id128.HexLength} hexadecimal digits");
        }

        /// <summary>
        /// A reference without a name is written as ": " plus its digits, which Read takes through
        /// the colon branch; a zero id becomes "" and loses its name.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, DataId<T> value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
