/*
 * Plugs the two serialized dictionary bases into System.Text.Json, which reaches this factory
 * through the attribute on those types. The serializer asks CanConvert, then CreateConverter,
 * which closes one of two private converters over the concrete dictionary type. Both converters go
 * through ReadLists, Add and WriteLists, so layout and errors are the same for both; the second
 * also passes keys and values through the dictionary's own conversion methods.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Core.l10n;

/// <summary>Reads and writes the "m_Keys"/"m_Values" form of both serialized dictionary kinds.</summary>
public sealed class SerializedDictionaryJsonConverterFactory : JsonConverterFactory
{
    public const string KeysName = "m_Keys";
    public const string ValuesName = "m_Values";

    public override bool CanConvert(Type typeToConvert) => FindBase(typeToConvert) != null;

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        // Not null here, because the serializer asks for a converter only after CanConvert has
        // returned true.
        var baseType = FindBase(typeToConvert)!;
        var args = baseType.GetGenericArguments();
        // The base's argument count picks the converter: SerializedDictionary<int, string> has two
        // and gives PlainConverter<SerializedDictionary<int, string>, int, string>. Passing
        // typeToConvert rather than baseType makes reading create the concrete subclass.
        var converterType = args.Length == 2
            ? typeof(PlainConverter<,,>).MakeGenericType(typeToConvert, args[0], args[1])
            : typeof(ConvertingConverter<,,,,>).MakeGenericType(typeToConvert, args[0], args[1], args[2], args[3]);
        return (JsonConverter)Activator.CreateInstance(converterType)!;
    }

    /// <summary>
    /// Climbs the inheritance chain, so a non-generic subclass is matched too, and returns the
    /// closed base, whose arguments are the ones the converters need.
    /// </summary>
    private static Type? FindBase(Type? type)
    {
        for (; type != null; type = type.BaseType)
        {
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(SerializedDictionary<,>) || def == typeof(SerializedDictionary<,,,>))
                {
                    return type;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the matching closing brace, as the
    /// serializer requires of a converter.
    /// </summary>
    private static (List<TK> Keys, List<TV> Values) ReadLists<TK, TV>(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"expected an object with \"{KeysName}\" and \"{ValuesName}\"");
        }

        List<TK>? keys = null;
        List<TV>? values = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (name == KeysName)
            {
                keys = JsonSerializer.Deserialize<List<TK>>(ref reader, options);
            }
            else if (name == ValuesName)
            {
                values = JsonSerializer.Deserialize<List<TV>>(ref reader, options);
            }
            else
            {
                // Steps over a nested object or array whole; otherwise the names inside it would
                // be read as members of this object.
                reader.Skip();
            }
        }

        // A missing or null array counts as empty.
        keys ??= [];
        values ??= [];
        // Callers index values by key position. Three keys with two values fail here, while two
        // keys with three values pass and the third value is dropped.
        if (values.Count < keys.Count)
        {
            throw new JsonException($"\"{KeysName}\" has {keys.Count} entries but \"{ValuesName}\" only {values.Count}");
        }

        return (keys, values);
    }

    private static void Add<TKey, TValue>(Dictionary<TKey, TValue> target, TKey key, TValue value)
        where TKey : notnull
    {
        // Compares keys after conversion, so two different stored keys that convert to the same
        // key also fail the read.
        if (!target.TryAdd(key, value))
        {
            throw new JsonException($"repeated key '{key}' in \"{KeysName}\"");
        }
    }

    /// <summary>
    /// Pairs are matched by position only, so both sequences must enumerate in the same order, as a
    /// dictionary's Keys and Values do.
    /// </summary>
    private static void WriteLists<TK, TV>(Utf8JsonWriter writer, IEnumerable<TK> keys, IEnumerable<TV> values, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(KeysName);
        JsonSerializer.Serialize(writer, keys, options);
        writer.WritePropertyName(ValuesName);
        JsonSerializer.Serialize(writer, values, options);
        writer.WriteEndObject();
    }

    private sealed class PlainConverter<TDict, TKey, TValue> : JsonConverter<TDict>
        where TDict : SerializedDictionary<TKey, TValue>, new()
        where TKey : notnull
    {
        public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (keys, values) = ReadLists<TKey, TValue>(ref reader, options);
            var result = new TDict();
            for (var i = 0; i < keys.Count; i++)
            {
                Add(result, keys[i], values[i]);
            }

            return result;
        }

        public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options) =>
            WriteLists(writer, value.Keys, value.Values, options);
    }

    private sealed class ConvertingConverter<TDict, TKey, TValue, TStoredKey, TStoredValue> : JsonConverter<TDict>
        where TDict : SerializedDictionary<TKey, TValue, TStoredKey, TStoredValue>, new()
        where TKey : notnull
    {
        public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (keys, values) = ReadLists<TStoredKey, TStoredValue>(ref reader, options);
            // Created before the loop because the conversions are instance methods of the
            // dictionary being filled.
            var result = new TDict();
            for (var i = 0; i < keys.Count; i++)
            {
                Add(result, result.DeserializeKey(keys[i]), result.DeserializeValue(values[i]));
            }

            return result;
        }

        /// <summary>
        /// Select is lazy, so the conversions run while the arrays are being written, keys first
        /// and then values.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options) =>
            WriteLists(writer, value.Keys.Select(value.SerializeKey), value.Values.Select(value.SerializeValue), options);
    }
}
