/*
 * Holds the System.Text.Json setup that turns raw scene values into engine types. Options carries
 * the rules and converters and is shared, while whatever belongs to a single load, the entity
 * names and the blob store, sits in a per-thread LoadContext. A loader calls Use with that
 * context, deserializes on the same thread, and disposes the result to put the earlier context
 * back. EntityConverter and BlobHandleConverter look references up in the context, whereas the
 * vector, quaternion and id converters need none. Bad values surface as JsonException, which
 * callers such as EntitySceneReader.ReadBlob wrap with the file's path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Engine.Physics;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// How component values read from scene files: public fields by their C# names, unknown fields refused,
/// vectors and quaternions as arrays, ids as 32 hex digits, enums by name, entities by the name of an entity
/// of the same file, blob handles by blob id (colliders may also be written inline).
/// </summary>
internal static class SceneJson
{
    /// <summary>
    /// Each thread has its own slot, so loads on different threads do not see each other's names. A
    /// context set on one thread is missing on another, so no await that may change threads can
    /// come between Use and its Dispose.
    /// </summary>
    [ThreadStatic]
    private static LoadContext? _context;

    /// <summary>
    /// One shared instance, because the serializer caches type metadata and converters per options
    /// object. It becomes read-only on first use, so converters must be added in CreateOptions.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>What the converters resolve names and blob ids against while one file loads.</summary>
    internal sealed class LoadContext(IReadOnlyDictionary<string, Entity> names, BlobStore blobs)
    {
        public IReadOnlyDictionary<string, Entity> Names { get; } = names;

        public BlobStore Blobs { get; } = blobs;
    }

    /// <summary>
    /// Calls may nest: with A active, Use(B) makes B current and disposing its result brings A
    /// back. Dispose in reverse order, or an outdated context becomes current again.
    /// </summary>
    public static IDisposable Use(LoadContext context)
    {
        var previous = _context;
        _context = context;
        return new Restore(previous);
    }

    /// <summary>
    /// Reached only when a value really needs a lookup, so plain numbers, vectors and null
    /// references can be read with no context set.
    /// </summary>
    private static LoadContext Context => _context ?? throw new InvalidOperationException("Scene values are read outside a scene load.");

    private static JsonSerializerOptions CreateOptions()
    {
        // Fields must be included because serialization covers only properties by default, and
        // component data such as SceneReference is public fields. Disallowing unmapped members
        // turns a misspelt field name into an error instead of a silent default.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        // Converters listed here take precedence over the serializer's own handling. Without the
        // vector ones, IncludeFields would have these types read as objects with X and Y fields.
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new IdConverter());
        options.Converters.Add(new EntityConverter());
        options.Converters.Add(new BlobHandleConverterFactory());
        // Enum values must be written as names. A bare number is refused, so reordering an enum
        // cannot silently change what a file means.
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        return options;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, which is where
    /// the serializer requires a converter to stop.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"{what} must be an array of {count} numbers");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            // An array that is too short fails here: for a count of 3, [1,2] yields the closing
            // bracket on the third read. The string "NaN", which the options allow for plain float
            // fields, is refused too, as its token is not a number.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"{what} must be an array of {count} numbers");
            }

            values[i] = reader.GetSingle();
        }

        // Refuses surplus entries: for a count of 3, the 4 in [1,2,3,4] arrives where the closing
        // bracket must be.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException($"{what} must be an array of {count} numbers");
        }

        return values;
    }

    private static void WriteFloats(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var value in values)
        {
            // The writer throws on NaN and infinity, so only finite components can be written.
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Holds the context that was current when Use was called, which is null for the outermost
    /// call.
    /// </summary>
    private sealed class Restore(LoadContext? previous) : IDisposable
    {
        public void Dispose() => _context = previous;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, "a 2-vector");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 3, "a 3-vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 4, "a 4-vector");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z, value.W);
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The scalar part comes last, so no rotation is [0,0,0,1]. The four numbers are used
            // as given, without normalizing.
            var v = ReadFloats(ref reader, 4, "a quaternion [x, y, z, w]");
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) => WriteFloats(writer, value.X, value.Y, value.Z, value.W);
    }

    private sealed class IdConverter : JsonConverter<UInt128>
    {
        public override UInt128 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ParseId(reader.TokenType == JsonTokenType.String ? reader.GetString() : null);

        /// <summary>
        /// Padding to 32 digits keeps the text readable by ParseId, which checks the length: 255
        /// becomes 30 zeros followed by "ff".
        /// </summary>
        public override void Write(Utf8JsonWriter writer, UInt128 value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString("x32", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Applies the same rule as EntitySceneReader.ParseId but throws JsonException, since a
    /// converter does not know the file's path. Null, passed for tokens that are not strings, fails
    /// the length pattern.
    /// </summary>
    internal static UInt128 ParseId(string? text) =>
        text is { Length: 32 } && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new JsonException("an id must be 32 hexadecimal digits");

    private sealed class EntityConverter : JsonConverter<Entity>
    {
        public override Entity Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return Entity.Null;
            }

            var name = reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException("an entity reference is the name of an entity of the same file, or null");
            // The names must already map to entities when values are read, so a component can
            // refer to an entity that appears later in the file.
            return Context.Names.TryGetValue(name, out var entity) ? entity : throw new JsonException($"no entity named '{name}' in this file");
        }

        public override void Write(Utf8JsonWriter writer, Entity value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }

    /// <summary>
    /// A converter serves one closed type, so this factory builds one for each kind of handle:
    /// BlobHandle&lt;RoadBlob&gt; gets a BlobHandleConverter&lt;RoadBlob&gt;.
    /// </summary>
    private sealed class BlobHandleConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(BlobHandle<>);

        /// <summary>
        /// The handle's single type argument becomes the converter's. Reflection is needed because
        /// that type is known only at run time, and it relies on the converter having a
        /// parameterless constructor.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(BlobHandleConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
    }

    private sealed class BlobHandleConverter<T> : JsonConverter<BlobHandle<T>>
        where T : class
    {
        public override BlobHandle<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return default;
            }

            // Only colliders may be written inline. For any other T an object falls through to
            // ParseId, which gets null and throws.
            if (reader.TokenType == JsonTokenType.StartObject && typeof(T) == typeof(Collider))
            {
                var description = JsonSerializer.Deserialize<ColliderDescription>(ref reader, options) ?? throw new JsonException("a collider description is empty");
                // The compiler cannot see that T is Collider here, so the cast goes through
                // object. The handle is built directly from the description, without consulting
                // the context's blob store.
                return (BlobHandle<T>)(object)new BlobHandle<Collider>(description.ToCollider());
            }

            var id = ParseId(reader.TokenType == JsonTokenType.String ? reader.GetString() : null);
            if (!Context.Blobs.TryGet<T>(id, out var handle))
            {
                // The typed lookup fails both for an unknown id and for a blob of another type, so
                // Contains is asked to pick the message that fits.
                throw new JsonException(Context.Blobs.Contains(id)
                    ? $"blob {id:x32} is not a {typeof(T).Name}"
                    : $"no blob {id:x32} in the blob store");
            }

            return handle;
        }

        public override void Write(Utf8JsonWriter writer, BlobHandle<T> value, JsonSerializerOptions options) => writer.WriteNullValue();
    }
}
