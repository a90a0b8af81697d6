/*
 * Fills an existing object from a JSON record by reflection. ApplyObject matches each property to
 * a stored field, ReadValue converts it to the field's type, and the result is set on the field at
 * once, so a failure midway leaves the earlier fields changed. Nested objects come back to
 * ApplyObject and list items to ReadValue, while the path grows with each step to name the failing
 * spot in the error.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Core.Services;

namespace Veltrand.GamePlay.SaveSystem;

public static partial class SaveRecord
{
    private static void ApplyObject(JsonElement record, object target, string path)
    {
        var fields = StoredFields(target.GetType());
        foreach (var property in record.EnumerateObject())
        {
            var field = Find(fields, property.Name);
            // A property that no field claims is skipped, so records holding removed fields still
            // load.
            if (field == null)
            {
                continue;
            }

            var fieldPath = path + "." + field.Name;
            field.SetValue(target, ReadValue(property.Value, field.FieldType, field.GetValue(target), fieldPath));
        }

        // Runs after the fields are set, and for nested objects before the callback of the object
        // that holds them.
        if (target is IStoredCallbacks callbacks)
        {
            callbacks.OnAfterRead();
        }
    }

    /// <summary>
    /// Current names are searched before former ones: if one field is now called "x" and another
    /// once was, "x" goes to the first. When a record holds both names of one field, a plain value
    /// that comes later in the record wins.
    /// </summary>
    private static FieldInfo? Find(IReadOnlyList<FieldInfo> fields, string name)
    {
        foreach (var field in fields)
        {
            if (string.Equals(field.Name, name, StringComparison.Ordinal))
            {
                return field;
            }
        }

        foreach (var field in fields)
        {
            foreach (var former in field.GetCustomAttributes<FormerlyStoredAsAttribute>(inherit: false))
            {
                if (string.Equals(former.Name, name, StringComparison.Ordinal))
                {
                    return field;
                }
            }
        }

        return null;
    }

    private static object? ReadValue(JsonElement value, Type type, object? current, string path)
    {
        try
        {
            return ReadValueUnchecked(value, type, current, path);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // An error from a nested value already carries its full path and passes unchanged;
            // wrapping it again at each level would bury it.
            if (e is FormatException && e.Message.StartsWith("[save]", StringComparison.Ordinal))
            {
                throw;
            }

            throw new FormatException($"[save] {path}: {value.ValueKind} does not fit {type.Name}: {e.Message}", e);
        }
    }

    private static object? ReadValueUnchecked(JsonElement value, Type type, object? current, string path)
    {
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.Null ? string.Empty : value.GetString();
        }

        if (type == typeof(bool))
        {
            return value.GetBoolean();
        }

        if (type == typeof(double))
        {
            return value.GetDouble();
        }

        if (type == typeof(float))
        {
            return value.GetSingle();
        }

        if (type.IsEnum)
        {
            // WriteValue stores enums as numbers; names are accepted too, with exact case. A
            // number is not checked against the defined members, but an unknown name fails.
            return value.ValueKind == JsonValueKind.String
                ? Enum.Parse(type, value.GetString()!, ignoreCase: false)
                : Enum.ToObject(type, value.GetInt64());
        }

        if (type.IsPrimitive)
        {
            // A ulong can exceed the Int64 range, so it is read directly. The others are
            // range-checked by ChangeType: 300 for a byte overflows, and ReadValue reports it with
            // the path.
            return type == typeof(ulong) ? value.GetUInt64() : Convert.ChangeType(value.GetInt64(), type, CultureInfo.InvariantCulture);
        }

        if (type == typeof(MetaTime))
        {
            // Takes a bare number or the stored object; an object without the time field gives 0.
            return value.ValueKind == JsonValueKind.Number
                ? new MetaTime(value.GetInt64())
                : new MetaTime(value.TryGetProperty(TimeField, out var time) ? time.GetInt64() : 0);
        }

        if (type == typeof(Id128))
        {
            return value.ValueKind == JsonValueKind.Null ? Id128.Zero : Id128.Parse(value.GetString());
        }

        if (IsDataId(type))
        {
            return ReadDataId(value, type);
        }

        if (ElementType(type) is { } element)
        {
            // Unlike a nested object, a list is rebuilt from the record alone, and the current
            // items are dropped.
            return ReadList(value, type, element, path);
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null leaves a nested object as it was, defaults included.
            return current;
        }

        // Nested objects are read into the current one, so fields the record lacks keep their values.
        var target = current ?? Activator.CreateInstance(type)!;
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"[save] {path}: expected an object, found {value.ValueKind}");
        }

        // For a struct, target is a boxed copy, so the changes reach the owner only through the
        // returned value.
        ApplyObject(value, target, path);
        return target;
    }

    // The stored object form, completing one id from the other when a file holds only one; also the
    // design-data text form "NAME: id".
    private static object ReadDataId(JsonElement value, Type type)
    {
        var guid = Id128.Zero;
        var name = string.Empty;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                break;
            case JsonValueKind.String:
                var text = value.GetString() ?? string.Empty;
                // Only the first colon splits: "Coupe: " followed by an id gives the name "Coupe"
                // and the trimmed id. Text without a colon is an id alone, and empty text leaves
                // the id zero.
                var colon = text.IndexOf(':', StringComparison.Ordinal);
                if (colon >= 0)
                {
                    name = text[..colon];
                    guid = Id128.Parse(text.AsSpan(colon + 1).Trim());
                }
                else if (text.Length > 0)
                {
                    guid = Id128.Parse(text.AsSpan().Trim());
                }

                break;
            default:
                var first = value.TryGetProperty(GuidField, out var g) && g.GetString() is { Length: > 0 } s ? Id128.Parse(s) : Id128.Zero;
                var second = value.TryGetProperty(Guid2Field, out var g2) && g2.GetString() is { Length: > 0 } s2 ? Id128.Parse(s2) : Id128.Zero;
                // The second id counts only when the first is missing, null, empty or zero.
                guid = first.IsZero ? second : first;
                name = value.TryGetProperty(NameField, out var n) ? n.GetString() ?? string.Empty : string.Empty;
                break;
        }

        return Activator.CreateInstance(type, name, guid)!;
    }

    private static object ReadList(JsonElement value, Type type, Type element, string path)
    {
        var items = new List<object?>();
        if (value.ValueKind != JsonValueKind.Null)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"[save] {path}: expected an array, found {value.ValueKind}");
            }

            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Class items start from a new instance, so a null in the array becomes an object
                // with its defaults, not a null entry. Strings and data ids ignore the current
                // value and need none.
                var fresh = element.IsValueType || element == typeof(string) || element.IsPrimitive || IsDataId(element) ? null : Activator.CreateInstance(element);
                items.Add(ReadValue(item, element, fresh ?? (element.IsValueType ? Activator.CreateInstance(element) : null), $"{path}[{i++}]"));
            }
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // Needs a list type whose constructor takes a capacity; the list starts empty and Add
        // fills it in array order.
        var list = (IList)Activator.CreateInstance(type, items.Count)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }
}
