/*
 * Writes an object's stored fields as JSON in the form that the reading half accepts. WriteValue
 * chooses by the value's runtime type first, then by the declared type, which also tells what to
 * write for a null. Output goes straight to the writer, so an exception leaves a partial document;
 * TryBuild then returns null, and BuildDocumentUtf8 resets the writer for the next save.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Core.Services;

namespace Veltrand.GamePlay.SaveSystem;

public static partial class SaveRecord
{
    /// <summary>The stored form of a <see cref="DataId{T}"/>: both id fields in 32 hexadecimal digits and the asset's name.</summary>
    public const string GuidField = "_guid";
    /// <summary>
    /// Written with the same digits as the first id field, and read only when that one gives no id.
    /// </summary>
    public const string Guid2Field = "_guid2";
    public const string NameField = "_id";

    /// <summary>The stored form of a <see cref="MetaTime"/>.</summary>
    public const string TimeField = "_time";

    private static void WriteObject(Utf8JsonWriter writer, object obj)
    {
        // Must come before the fields are read, so that what the callback changes is stored.
        if (obj is IStoredCallbacks callbacks)
        {
            callbacks.OnBeforeWrite();
        }

        writer.WriteStartObject();
        foreach (var field in StoredFields(obj.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(obj), field);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The field serves only the error text of Finite; for list items it is the field that holds
    /// the list.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value, FieldInfo field)
    {
        switch (value)
        {
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case double d:
                writer.WriteNumberValue(Finite(d, field));
                return;
            case float f:
                // The cast back to float loses nothing and keeps the number short: 0.1f is written
                // as 0.1, not with the extra digits of its double value.
                writer.WriteNumberValue((float)Finite(f, field));
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case MetaTime time:
                writer.WriteStartObject();
                writer.WriteNumber(TimeField, time.UnixMilliseconds);
                writer.WriteEndObject();
                return;
            case Id128 id:
                writer.WriteStringValue(Hex(id, stackalloc char[Id128.HexLength]));
                return;
            case IDataId dataId:
                Span<char> guid = stackalloc char[Id128.HexLength];
                Hex(dataId.Guid, guid);
                writer.WriteStartObject();
                writer.WriteString(GuidField, guid);
                writer.WriteString(Guid2Field, guid);
                writer.WriteString(NameField, dataId.Id);
                writer.WriteEndObject();
                return;
        }

        // Only a null string gets here; it is stored, and so read back, as an empty one.
        if (type == typeof(string))
        {
            writer.WriteStringValue(string.Empty);
            return;
        }

        if (type.IsEnum)
        {
            // Stored by number, so members can be renamed freely, but renumbering them changes
            // what existing saves mean.
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (type.IsPrimitive)
        {
            WriteInteger(writer, value!);
            return;
        }

        if (ElementType(type) is { } element)
        {
            writer.WriteStartArray();
            // A null list becomes an empty array and comes back as an empty list.
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    WriteValue(writer, element, item, field);
                }
            }

            writer.WriteEndArray();
            return;
        }

        // A missing nested object is written as a new one, so reading it back gives its defaults.
        WriteObject(writer, value ?? Activator.CreateInstance(type)!);
    }

    // The 32 hexadecimal digits of an id, as Id128.ToString writes them, without a string.
    private static ReadOnlySpan<char> Hex(Id128 id, Span<char> digits)
    {
        // Each word fills eight digits, padded with zeros: 0x2a becomes "0000002a". Without the
        // padding the digits would not line up. The whole span is returned, so it must be exactly
        // 32 characters long.
        id.Word0.TryFormat(digits[0..8], out _, "x8", System.Globalization.CultureInfo.InvariantCulture);
        id.Word1.TryFormat(digits[8..16], out _, "x8", System.Globalization.CultureInfo.InvariantCulture);
        id.Word2.TryFormat(digits[16..24], out _, "x8", System.Globalization.CultureInfo.InvariantCulture);
        id.Word3.TryFormat(digits[24..32], out _, "x8", System.Globalization.CultureInfo.InvariantCulture);
        return digits;
    }

    private static void WriteInteger(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case uint u:
                writer.WriteNumberValue(u);
                break;
            case ulong ul:
                writer.WriteNumberValue(ul);
                break;
            default:
                // Smaller integers such as byte and short widen to Int64 without loss; ulong has
                // its own case because its upper half would overflow here.
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities. Throwing here names the field at fault;
    /// TryBuild logs it and that save is not written.
    /// </summary>
    private static double Finite(double value, FieldInfo field) =>
        double.IsFinite(value)
            ? value
            : throw new InvalidOperationException($"[save] {field.DeclaringType?.Name}.{field.Name} holds {value}, which a save cannot store");
}
