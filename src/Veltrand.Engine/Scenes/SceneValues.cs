/*
 * Converts one JSON element into an object of a requested .NET type, for filling members from a
 * scene or template file. Read is the entry: it tries the type against a fixed sequence of cases,
 * and the first match decides how the element is read. Arrays, lists and classes with serialized
 * members call back into Read for their contents, handing the same resolver down, so nesting works
 * to any depth. The resolver supplies what the JSON only names: scene objects, components and
 * templates. Bad input ends in a ValueException, whose message gains a field name or item index at
 * each level it passes on the way out.
 */
using System.Numerics;
using System.Text.Json;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// Turns a file's JSON value into a serialized member's value. Vectors are arrays of numbers; a quaternion is
/// three Euler angles in degrees (x pitch, y yaw, z roll; applied roll, pitch, yaw) or four components (x, y, z, w);
/// a colour is "#rrggbb", "#rrggbbaa" or an array of 3 or 4 channels 0..1; an enum is its member's name (a flags enum's names joined by ", "); a scene
/// object or component is {"ref": "id"} of an object in the same file; a template is its name; an event list is an
/// array of calls (<see cref="SceneEventBase"/>); a class or struct with serialized members is an object of them;
/// arrays and lists are JSON arrays; any other type is read by System.Text.Json (fields included, unknown members refused).
/// </summary>
internal static class SceneValues
{
    /// <summary>
    /// Used only by the last case of Read. A JSON member the target type lacks makes the serializer
    /// throw a JsonException, which Read turns into a ValueException.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Passed unchanged through every nested read, so a reference deep inside a list resolves just
    /// like one directly on a component. Its results are returned as they come, with no type check
    /// here.
    /// </summary>
    public interface IResolver
    {
        /// <summary>The object of id <paramref name="id"/> in this file, or its component of <paramref name="type"/>.</summary>
        object? Reference(string id, Type type);

        SceneTemplate Template(string name);
    }

    /// <summary>
    /// Carries only a message. ReadSerializable and ReadItem catch it and throw a new one with
    /// their place in front, so a fault deep down reads like "Wheels: item 2: Radius: expected a
    /// Single, found an object".
    /// </summary>
    public sealed class ValueException(string problem) : Exception(problem);

    /// <summary>
    /// The order of the cases matters: specific types come before the general ones, and the
    /// serializer gets only what nothing else claimed. A new special type belongs above the
    /// serialized-member test, or that test may take it first.
    /// </summary>
    public static object? Read(JsonElement e, Type type, IResolver resolver)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A null is accepted for reference types and for Nullable value types; a plain int or
            // Vector3 has no way to hold it.
            if (type.IsValueType && underlying == null)
            {
                throw new ValueException($"null is not a {Describe(type)}");
            }

            return null;
        }

        // From here an int? is handled as an int. The boxed result needs no rewrapping, since a
        // boxed int can be assigned to an int? by reflection.
        type = underlying ?? type;
        if (type == typeof(string))
        {
            return Expect(e, JsonValueKind.String, type).GetString();
        }

        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ValueException($"expected true or false, found {Found(e)}"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type);
        }

        // Reflection does not count decimal as a primitive, so it is named separately. Bool is a
        // primitive too, but has already returned above.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(e, type);
        }

        if (type == typeof(Vector2))
        {
            var v = Numbers(e, 2, 2);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = Numbers(e, 3, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = Numbers(e, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(e);
        }

        if (type == typeof(Color))
        {
            return ReadColor(e);
        }

        if (type == typeof(Bounds))
        {
            // {"Center": [x, y, z], "Extents": [x, y, z]}: a box by its centre and half sizes.
            Expect(e, JsonValueKind.Object, type);
            // A missing key counts as three zeros, so {"Extents": [1, 1, 1]} is a box of side 2
            // around the origin.
            var centre = e.TryGetProperty("Center", out var c) ? Numbers(c, 3, 3) : [0f, 0f, 0f];
            var extents = e.TryGetProperty("Extents", out var x) ? Numbers(x, 3, 3) : [0f, 0f, 0f];
            return new Bounds(new Vector3(centre[0], centre[1], centre[2]), new Vector3(extents[0], extents[1], extents[2]));
        }

        if (type == typeof(ViewportRect))
        {
            var v = Numbers(e, 4, 4);
            return new ViewportRect(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(SceneTemplate))
        {
            var name = Expect(e, JsonValueKind.String, type).GetString()!;
            // Checked before the resolver is asked, so a malformed name is reported as such and
            // never reaches the template lookup.
            if (!SceneLibrary.IsValidName(name))
            {
                throw new ValueException($"'{name}' is not a valid template name");
            }

            return resolver.Template(name);
        }

        // Components must be caught here, before the serialized-member test, or a reference to one
        // would be read as a new instance. An interface member counts as a reference only if the
        // value is an object with a "ref" key; otherwise it falls through to the later cases.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _)))
        {
            return ReadReference(e, type, resolver);
        }

        if (typeof(SceneEventBase).IsAssignableFrom(type) && !type.IsAbstract)
        {
            return SceneEventBase.Read(e, type, resolver);
        }

        if (!type.IsPrimitive && !type.IsEnum && !typeof(Component).IsAssignableFrom(type) && SerializedMember.Of(type).Count > 0)
        {
            return ReadSerializable(e, type, resolver);
        }

        // Only one-dimensional arrays; a jagged int[][] works because each inner array comes back
        // through Read. A multi-dimensional array goes on to the serializer, which does not
        // support it, and so ends as a ValueException.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var items = Expect(e, JsonValueKind.Array, type);
            var array = Array.CreateInstance(elementType, items.GetArrayLength());
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                array.SetValue(ReadItem(item, elementType, resolver, i), i);
                i++;
            }

            return array;
        }

        // Matches List<T> itself, not types derived from it or list interfaces. The element type
        // is known only at run time, so items are added through the non-generic IList.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = Expect(e, JsonValueKind.Array, type);
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                list.Add(ReadItem(item, elementType, resolver, i));
                i++;
            }

            return list;
        }

        try
        {
            return JsonSerializer.Deserialize(e, type, Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new ValueException($"not a valid {Describe(type)}: {ex.Message}");
        }
    }

    // A plain class or struct with serialized members (an entry of a component's list): read member by member, so
    // references and event lists inside it resolve as they do on a component.
    private static object ReadSerializable(JsonElement e, Type type, IResolver resolver)
    {
        Expect(e, JsonValueKind.Object, type);
        var members = SerializedMember.Of(type);
        // Members the file leaves out keep what construction gave them. Holding the value as
        // object boxes a struct once, so all members are set on that same box. A key repeated in
        // the file is set twice and the last one stands.
        var value = Activator.CreateInstance(type) ?? throw new ValueException($"a {Describe(type)} cannot be made");
        foreach (var property in e.EnumerateObject())
        {
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw new ValueException($"'{property.Name}' is not a field of {Describe(type)} (known: {string.Join(", ", members.Keys.Order(StringComparer.Ordinal))})");
            }

            try
            {
                member.Set(value, Read(property.Value, member.Type, resolver));
            }
            catch (ValueException ve)
            {
                throw new ValueException($"{property.Name}: {ve.Message}");
            }
        }

        return value;
    }

    private static object? ReadItem(JsonElement item, Type elementType, IResolver resolver, int index)
    {
        try
        {
            return Read(item, elementType, resolver);
        }
        catch (ValueException ve)
        {
            throw new ValueException($"item {index}: {ve.Message}");
        }
    }

    private static object? ReadReference(JsonElement e, Type type, IResolver resolver)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var id) || id.ValueKind != JsonValueKind.String)
        {
            throw new ValueException($"expected {{\"ref\": \"id\"}} naming an object of this file, found {Found(e)}");
        }

        // With "ref" present, any further key is refused, so a misspelt or misplaced key is
        // reported instead of silently ignored.
        foreach (var property in e.EnumerateObject())
        {
            if (property.Name != "ref")
            {
                throw new ValueException($"unknown key '{property.Name}' in a reference");
            }
        }

        return resolver.Reference(id.GetString()!, type);
    }

    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Names are compared exactly, case included, before parsing, because Enum.Parse alone
            // would also accept numeric text such as "3".
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                return Enum.Parse(type, text);
            }

            // A flags enum takes several names: "Up, Down".
            if (type.IsDefined(typeof(FlagsAttribute), false) && text.Split(',') is { Length: > 1 } names
                && names.All(n => Enum.GetNames(type).Contains(n.Trim(), StringComparer.Ordinal)))
            {
                // Enum.Parse trims the names and combines their bits: with Up = 1 and Down = 2,
                // "Up, Down" gives 3. A trailing comma leaves an empty part, which matches no name
                // and is refused above.
                return Enum.Parse(type, text);
            }

            throw new ValueException($"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }

        throw new ValueException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Found(e)}");
    }

    private static object ReadNumber(JsonElement e, Type type)
    {
        Expect(e, JsonValueKind.Number, type);
        try
        {
            if (type == typeof(float))
            {
                return (float)e.GetDouble();
            }

            if (type == typeof(double))
            {
                return e.GetDouble();
            }

            if (type == typeof(decimal))
            {
                return e.GetDecimal();
            }

            // Refuses 4.5, and also 4.0, since the text must be a plain integer. This
            // ValueException is not among the types caught below, so its message gets out
            // unchanged.
            if (!e.TryGetInt64(out var whole))
            {
                throw new ValueException($"expected a whole number, found {e.GetRawText()}");
            }

            // The conversion checks the range: 300 for a byte or -1 for a uint throws
            // OverflowException, which is reworded below as not fitting the type.
            return Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            throw new ValueException($"{e.GetRawText()} does not fit a {Describe(type)}");
        }
    }

    private static Quaternion ReadRotation(JsonElement e)
    {
        var v = Numbers(e, 3, 4);
        if (v.Length == 4)
        {
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // Normalising divides by the length, so a quaternion of length about 0.000001 or less
            // is refused. Others need not be unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            if (!(q.LengthSquared() > 1e-12f))
            {
                throw new ValueException("a rotation quaternion must not be zero");
            }

            return Quaternion.Normalize(q);
        }

        // The file's order is x, y, z but the call takes yaw, pitch, roll, hence indices 1, 0, 2.
        // For example [0, 90, 0] is a quarter turn about y, taking +z to +x.
        return Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(v[1]), float.DegreesToRadians(v[0]), float.DegreesToRadians(v[2]));
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            return Color.TryParseHex(text, out var c) ? c : throw new ValueException($"'{text}' is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
        }

        var v = Numbers(e, 3, 4);
        // With three channels alpha is 1, fully opaque.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static float[] Numbers(JsonElement e, int min, int max)
    {
        // GetArrayLength throws on anything but an array, so other kinds get -1, which fails the
        // range test and shares its message.
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (count < min || count > max)
        {
            var wanted = min == max ? $"{min}" : $"{min} or {max}";
            throw new ValueException($"expected an array of {wanted} numbers, found {Found(e)}");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new ValueException($"expected an array of {count} numbers, found {Found(item)} at {i}");
            }

            var value = item.GetDouble();
            // Tested after narrowing to float: 1e39 is finite as a double but becomes infinity as
            // a float, so it is refused.
            result[i++] = float.IsFinite((float)value) ? (float)value : throw new ValueException($"{item.GetRawText()} is out of range");
        }

        return result;
    }

    /// <summary>
    /// Returns the element itself, so a caller can check and read in one expression.
    /// </summary>
    private static JsonElement Expect(JsonElement e, JsonValueKind kind, Type type) =>
        e.ValueKind == kind ? e : throw new ValueException($"expected a {Describe(type)}, found {Found(e)}");

    private static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Gives the runtime's type name, so messages about a float field say Single and about an int
    /// field Int32.
    /// </summary>
    private static string Describe(Type type) => type == typeof(string) ? "text" : type.Name;
}
