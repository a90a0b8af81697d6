using System.Buffers;
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Core.Services;

namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// The record format of the save file: an object's stored fields as compact JSON, each under its declared
/// name, in declaration order (base class first). Stored are public fields of a storable type (unless
/// <see cref="NotStoredAttribute"/>) and private fields marked <see cref="StoredAttribute"/>. Storable
/// are numbers, booleans, strings, enumerations, <see cref="DataId{T}"/>, <see cref="MetaTime"/>,
/// <see cref="Id128"/>, structures and classes of storable fields, and arrays and lists of these. Doubles
/// and floats read back bit-exact. Main thread only.
/// </summary>
public static partial class SaveRecord
{
    /// <summary>Compact, and letters outside ASCII kept as they are.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    private static readonly Dictionary<Type, FieldInfo[]> Fields = [];

    /// <summary>The record of <paramref name="obj"/>, after the before-write step of every stored object in it.</summary>
    public static string Write(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteObject(writer, obj);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the record of <paramref name="obj"/> as one JSON value.</summary>
    public static void Write(Utf8JsonWriter writer, object obj)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(obj);
        WriteObject(writer, obj);
    }

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> that the record holds and keeps the others; names the
    /// object does not have are ignored; an empty text changes nothing. Runs the after-read steps.
    /// </summary>
    /// <exception cref="FormatException">The record is not a JSON object, or a value does not fit its field; the message names the field.</exception>
    public static void Apply(string? record, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrEmpty(record))
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(record);
        }
        catch (JsonException e)
        {
            throw new FormatException($"a record of {target.GetType().Name} is not JSON: {e.Message}", e);
        }

        using (document)
        {
            Apply(document.RootElement, target);
        }
    }

    /// <inheritdoc cref="Apply(string?, object)"/>
    public static void Apply(JsonElement record, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (record.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"a record of {target.GetType().Name} must be a JSON object, not {record.ValueKind}");
        }

        ApplyObject(record, target, target.GetType().Name);
    }

    /// <summary>The stored fields of <paramref name="type"/> in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Fields.TryGetValue(type, out var known))
        {
            return known;
        }

        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                var chosen = field.IsPublic
                    ? !field.IsInitOnly && !field.IsDefined(typeof(NotStoredAttribute), inherit: false)
                    : field.IsDefined(typeof(StoredAttribute), inherit: false);
                if (chosen && IsStorable(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        var result = fields.ToArray();
        Fields[type] = result;
        return result;
    }

    private static bool IsStorable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(MetaTime) || type == typeof(Id128) || IsDataId(type))
        {
            return type != typeof(IntPtr) && type != typeof(UIntPtr) && type != typeof(char);
        }

        if (ElementType(type) is { } element)
        {
            return IsStorable(element);
        }

        if (type.IsArray || type.IsInterface || type.IsAbstract || type.IsPointer || typeof(Delegate).IsAssignableFrom(type)
            || typeof(IDictionary).IsAssignableFrom(type) || typeof(DataObject).IsAssignableFrom(type) || type.IsGenericTypeDefinition)
        {
            return false;
        }

        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return false;
        }

        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static bool IsDataId(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DataId<>);
}
