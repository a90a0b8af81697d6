/*
 * Gathers the text keys of the design data by reflection and looks each one up in every language
 * table that could be read. Check first loads the tables named in languages.json, then loads each
 * data asset and passes it to Collect. Collect goes through the serialized fields of one object
 * and records the marked ones; Visit decides whether any other value is a leaf, a list or a nested
 * object, and returns nested objects to Collect. The two call each other, adding to one key list
 * and carrying a JSON-like path and a depth.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// Every text key the design data names (the fields marked <see cref="LocalizedTextAttribute"/>: titles,
/// descriptions, interface strings) is in the string table of every shipped language, so no player sees a raw key.
/// </summary>
public sealed class LocalisationRule : IContentRule
{
    /// <summary>
    /// Bounds the recursion, so objects that refer back to each other cannot make the walk endless.
    /// A nested object adds one level, and an object inside a list adds two.
    /// </summary>
    private const int MaxDepth = 16;

    public string Description => "localisation: every text key of the design data is in every shipped language's table";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var languagesFile = Path.Combine(content.L10n, "languages.json");
        if (!Directory.Exists(content.Data) || !File.Exists(languagesFile))
        {
            return;
        }

        var tables = new List<(string Language, string File, StringTable Table)>();
        try
        {
            using var languages = JsonDocument.Parse(ContentText.ReadAllText(languagesFile));
            foreach (var language in languages.RootElement.GetProperty("m_Keys").EnumerateArray().Select(k => k.GetString()!))
            {
                var file = Path.Combine(content.L10n, language + ".json");
                // One bad table is reported and left out, so the other languages are still
                // checked; a bad languages.json ends the whole rule.
                try
                {
                    tables.Add((language, file, LocalizationUtils.ParseTable(language, ContentText.ReadAllText(file))));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or JsonException or ArgumentException)
                {
                    problems.Add(new ContentProblem(file, null, $"the {language} table cannot be read: {e.Message}"));
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add(new ContentProblem(languagesFile, null, $"cannot be read: {e.Message}"));
            return;
        }

        // Files that already failed to read are left out below, so they are not loaded again here.
        var unreadable = content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal);
        IReadOnlyList<AssetLocation> locations;
        try
        {
            locations = content.Store.FindLocations(typeof(DataObject), []);
        }
        catch (AssetLoadException)
        {
            return;
        }

        foreach (var location in locations.Where(l => !unreadable.Contains(l.FilePath)))
        {
            if (content.Store.Load<DataObject>(location.Key) is not { } asset)
            {
                continue;
            }

            var keys = new List<(string Field, string Key)>();
            Collect(asset, "fields", keys, 0);
            foreach (var (field, key) in keys)
            {
                // Yields one problem per language without the key: a key absent from two of three
                // tables is reported twice.
                foreach (var (language, file, table) in tables.Where(t => !t.Table.TryGetString(key, out _)))
                {
                    problems.Add(ContentSet.WithFieldLine(new ContentProblem(location.FilePath, field,
                        $"text key '{key}' is not in the {language} table '{file}' (add it to l10n/source/{language}.json and run build-l10n)")));
                }
            }
        }
    }

    private static void Collect(object value, string path, List<(string Field, string Key)> keys, int depth)
    {
        if (depth > MaxDepth)
        {
            return;
        }

        // Goes up the base classes one at a time, because reflection on a derived type does not
        // return the private fields its bases declare.
        for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Public fields count unless marked JsonIgnore, non-public ones only when marked
                // JsonInclude.
                var serialized = field.IsPublic ? field.GetCustomAttribute<JsonIgnoreAttribute>() == null : field.GetCustomAttribute<JsonIncludeAttribute>() != null;
                if (!serialized || field.GetValue(value) is not { } fieldValue)
                {
                    continue;
                }

                // Uses the JSON name where one is given, so that the path, such as
                // "fields.rewards[2].title", can be matched to a line in the asset file.
                var fieldPath = path + "." + (field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name);
                if (field.GetCustomAttribute<LocalizedTextAttribute>() is { } localized)
                {
                    if (fieldValue is string { Length: > 0 } key && IsLocalized(value, localized.LocalizeIf))
                    {
                        keys.Add((fieldPath, key));
                    }

                    // A marked field is finished here, whether or not it gave a key.
                    continue;
                }

                Visit(fieldValue, fieldPath, keys, depth + 1);
            }
        }
    }

    private static void Visit(object value, string path, List<(string Field, string Key)> keys, int depth)
    {
        var type = value.GetType();
        // These are leaves. A string must be caught before the IEnumerable test, which it would
        // pass as a sequence of characters. A referenced DataObject is not entered, so its keys
        // are not reported under the asset that refers to it.
        if (type.IsPrimitive || type.IsEnum || value is string || value is DataObject || type.Namespace is "System.Numerics" or "System"
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DataId<>)))
        {
            return;
        }

        if (value is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                if (item != null)
                {
                    Visit(item, $"{path}[{i}]", keys, depth + 1);
                }

                // Null items are counted too, so the index matches the position in the file: in a
                // list of a, null, b the last item is [2].
                i++;
            }

            return;
        }

        Collect(value, path, keys, depth);
    }

    // "LocalizeIf" names a bool member (field, property or method without arguments) of the owner.
    private static bool IsLocalized(object owner, string? member)
    {
        if (member == null)
        {
            return true;
        }

        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = owner.GetType();
        // Tries a method, then a property, then a field, static members excluded. Only a false
        // answer exempts the key; a name that matches no member gives null, and the key is
        // checked.
        var answer = type.GetMethod(member, Any, Type.EmptyTypes)?.Invoke(owner, null)
            ?? type.GetProperty(member, Any)?.GetValue(owner)
            ?? type.GetField(member, Any)?.GetValue(owner);
        return answer is not false;
    }
}
