/*
 * Walks a parsed JSON value alongside the serializer's own type metadata, so that one pass can
 * gather many problems. Collect starts Visit at the path "fields"; Visit calls itself for object
 * members and array items, and hands whatever it does not split to Deserialize, keeping only the
 * exception. All these calls append to one shared list, so the problems come in file order, except
 * that an object's missing members follow those it has.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Veltrand.Engine.Assets;

/// <summary>
/// Reads an asset's fields member by member instead of all at once, so that a content check names every field
/// that the serializer would refuse (unknown, of the wrong shape, required but missing), not only the first.
/// </summary>
internal static class JsonFieldCheck
{
    /// <summary>
    /// From this depth on a value is deserialized whole, which ends the recursion at the cost of
    /// detail: it then gives one problem at most.
    /// </summary>
    private const int MaxDepth = 32;

    public static List<AssetLoadException> Collect(string file, JsonElement fields, Type type, JsonSerializerOptions options)
    {
        var problems = new List<AssetLoadException>();
        Visit(file, fields, type, "fields", options, problems, 0);
        return problems;
    }

    private static void Visit(string file, JsonElement element, Type type, string path, JsonSerializerOptions options, List<AssetLoadException> problems, int depth)
    {
        var info = options.GetTypeInfo(type);
        // A polymorphic type is not split, because which members are valid depends on the derived
        // type that the JSON selects.
        var plain = info.PolymorphismOptions == null && depth < MaxDepth;
        if (plain && info.Kind == JsonTypeInfoKind.Object && element.ValueKind == JsonValueKind.Object)
        {
            var present = new HashSet<string>(StringComparer.Ordinal);
            // The type's own setting wins over the one in the options.
            var unknownIsError = (info.UnmappedMemberHandling ?? options.UnmappedMemberHandling) == JsonUnmappedMemberHandling.Disallow;
            foreach (var member in element.EnumerateObject())
            {
                var property = info.Properties.FirstOrDefault(p => p.Name == member.Name);
                if (property == null)
                {
                    if (unknownIsError)
                    {
                        problems.Add(new AssetLoadException(file, path + "." + member.Name, $"unknown field: {type.Name} has no member '{member.Name}'"));
                    }

                    continue;
                }

                present.Add(property.Name);
                Visit(file, member.Value, property.PropertyType, path + "." + member.Name, options, problems, depth + 1);
            }

            foreach (var property in info.Properties)
            {
                if (property.IsRequired && !present.Contains(property.Name))
                {
                    problems.Add(new AssetLoadException(file, path + "." + property.Name, "required, but missing"));
                }
            }

            // Deserializing the object as a whole too would report a bad member a second time.
            return;
        }

        if (plain && info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } itemType && element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                Visit(file, item, itemType, $"{path}[{i++}]", options, problems, depth + 1);
            }

            return;
        }

        // Scalars, nulls, dictionaries and values whose JSON shape does not fit the type end here.
        try
        {
            element.Deserialize(type, options);
        }
        catch (JsonException e)
        {
            // The exception's path is relative to this value: at "fields.Map", "$.Fast.Time" loses
            // its "$" and the problem names "fields.Map.Fast.Time".
            var inner = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? string.Empty : e.Path[1..];
            problems.Add(new AssetLoadException(file, path + inner, JsonMessages.WithoutPosition(e.Message), e));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problems.Add(new AssetLoadException(file, path, $"cannot be read as {type.Name}: {e.Message}", e));
        }
    }
}
