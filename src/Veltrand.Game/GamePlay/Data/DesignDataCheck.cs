using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Data;

/// <summary>
/// Checks a design-data set as a whole: every file reads, every reference resolves to an asset of the
/// referenced class (and a starter asset refers only to starter assets), every singleton class has exactly
/// one enabled asset in the starter set, and every asset's own rules hold.
/// </summary>
public static class DesignDataCheck
{
    private const string DataLabel = "data";
    private const string StartLabel = "start";

    // Checks may run on several threads at once (tests side by side, tools).
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>
    /// Every problem of the data under <paramref name="folders"/>, in file order; empty when the set is sound.
    /// Points <see cref="DataBase"/> at the checked set, so that the assets' own rules can follow references.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Run(params string[] folders)
    {
        var types = DesignDataStore.CreateTypeRegistry();
        return Run(DesignDataStore.Create(types, folders), types);
    }

    /// <summary>
    /// Every problem of the data in <paramref name="store"/>: the files' own first (<paramref name="readProblems"/>, when
    /// the caller has run <see cref="FileAssetStore.Check"/> already), then references, rules and singletons.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Run(FileAssetStore store, AssetTypeRegistry types, IReadOnlyList<AssetLoadException>? readProblems = null)
    {
        var problems = new List<ContentProblem>();
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in readProblems ?? store.Check())
        {
            problems.Add(new ContentProblem(e.FilePath, e.Field, e.Detail) { Line = e.Line });
            unreadable.Add(e.FilePath);
        }

        DataBase.SetAssetStore(store);
        IReadOnlyList<AssetLocation> locations;
        try
        {
            locations = store.FindLocations(typeof(DataObject), [DataLabel]);
        }
        catch (AssetLoadException)
        {
            // A broken header or a doubled id: the set cannot be indexed; the files' problems say why.
            return problems;
        }

        foreach (var location in locations)
        {
            // A file that does not read has said so already; the others are still worth checking.
            var header = store.FindHeader(location.Key)!;
            if (unreadable.Contains(header.FilePath) || store.Load<DataObject>(location.Key) is not { } asset)
            {
                continue;
            }

            var context = new WalkContext(store, types, header, problems);
            Walk(asset, "fields", context, depth: 0);
            if (asset is IDesignDataRules rules)
            {
                foreach (var message in rules.CheckRules())
                {
                    problems.Add(new ContentProblem(header.FilePath, null, message));
                }
            }
        }

        CheckSingletons(store, types, problems);
        return problems;
    }

    private static void CheckSingletons(FileAssetStore store, AssetTypeRegistry types, List<ContentProblem> problems)
    {
        foreach (var type in types.Types.Where(t => typeof(SingletonDataObject).IsAssignableFrom(t)).OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            // The game preloads singletons from the starter set, before any download.
            var enabled = store.FindLocations(type, [DataLabel, StartLabel])
                .Where(l => l.TypeName == type.Name && store.FindHeader(l.Key)!.Enabled)
                .ToList();
            if (enabled.Count == 0)
            {
                problems.Add(new ContentProblem(Path.Combine(store.Folders[0], type.Name + ".json"), null,
                    $"singleton {type.Name} has no enabled asset labelled \"{DataLabel}\" and \"{StartLabel}\""));
            }
            else if (enabled.Count > 1)
            {
                foreach (var extra in enabled.Skip(1))
                {
                    problems.Add(new ContentProblem(extra.FilePath, null,
                        $"second enabled {type.Name}: '{enabled[0].FilePath}' is one already"));
                }
            }
        }
    }

    private static void Walk(object value, string path, WalkContext context, int depth)
    {
        if (depth > 32)
        {
            context.Report(path, "nested too deeply");
            return;
        }

        foreach (var field in FieldsOf(value.GetType()))
        {
            var fieldValue = field.GetValue(value);
            if (fieldValue != null)
            {
                Visit(fieldValue, path + "." + JsonName(field), context, depth + 1);
            }
        }
    }

    private static void Visit(object value, string path, WalkContext context, int depth)
    {
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DataId<>))
        {
            CheckReference(value, type.GetGenericArguments()[0], path, context);
            return;
        }

        if (type.IsPrimitive || type.IsEnum || value is string || type.Namespace == "System.Numerics" || value is Id128 || value is DataObject)
        {
            return;
        }

        switch (value)
        {
            case KeyframeCurve curve:
                for (var i = 1; i < curve.Keys.Length; i++)
                {
                    if (!(curve.Keys[i].Time > curve.Keys[i - 1].Time))
                    {
                        context.Report(path, $"curve keys must be in ascending time: key {i} at {curve.Keys[i].Time}");
                        break;
                    }
                }

                return;
            case CurrencyAmount { Currency.IsNull: true, Amount: not 0 } amount:
                context.Report(path, $"an amount of {amount.Amount} without a currency");
                return;
            case Reward.PropsCount { Prop.IsNull: true }:
                context.Report(path, "a reward line without a prop");
                return;
            case Reward.PropsCount { CountType: Reward.PropsCount.CountTypeId.AddTillMax } line
                when context.Store.FindHeader(line.Prop.Guid.ToString()) != null && !HasMax(line.Prop.Asset):
                context.Report(path, $"raises '{line.Prop}' to its maximum, but it has none");
                return;
        }

        if (value is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                if (item != null)
                {
                    Visit(item, $"{path}[{i}]", context, depth + 1);
                }

                i++;
            }

            return;
        }

        Walk(value, path, context, depth);
    }

    // The upgrade, racer and bot classes answer a maximum of 1 whatever their field says.
    private static bool HasMax(PropData? prop) =>
        prop is null or CarUpgradeData or RacerPersonData or BotProfileData || prop.Max.Value.HasValue;

    private static void CheckReference(object id, Type target, string path, WalkContext context)
    {
        var guid = (Id128)id.GetType().GetProperty(nameof(DataId<DataObject>.Guid))!.GetValue(id)!;
        if (guid.IsZero)
        {
            return;
        }

        var header = context.Store.FindHeader(guid.ToString());
        if (header == null)
        {
            context.Report(path, $"refers to '{id}', which no asset has");
            return;
        }

        var actual = context.Types.Find(header.TypeName);
        if (actual == null || !target.IsAssignableFrom(actual))
        {
            context.Report(path, $"refers to '{id}', a {header.TypeName} in '{header.FilePath}', not a {target.Name}");
            return;
        }

        if (context.Header.Labels.Contains(StartLabel) && !header.Labels.Contains(StartLabel))
        {
            context.Report(path, $"a starter asset refers to '{id}' in '{header.FilePath}', which is not labelled \"{StartLabel}\"");
        }

        // The id decides what a reference means; a name part that says otherwise misleads whoever reads the file.
        var name = (string)id.GetType().GetProperty(nameof(DataId<DataObject>.Id))!.GetValue(id)!;
        if (name.Length > 0 && name != header.Name)
        {
            context.Report(path, $"refers to '{id}', but that id is '{header.Name}' in '{header.FilePath}'", warning: true);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var serialized = field.IsPublic
                    ? field.GetCustomAttribute<JsonIgnoreAttribute>() == null
                    : field.GetCustomAttribute<JsonIncludeAttribute>() != null;
                if (serialized)
                {
                    fields.Add(field);
                }
            }
        }

        var result = fields.ToArray();
        FieldsByType[type] = result;
        return result;
    }

    private static string JsonName(FieldInfo field) => field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name;

    private sealed record WalkContext(FileAssetStore Store, AssetTypeRegistry Types, AssetHeader Header, List<ContentProblem> Problems)
    {
        public void Report(string field, string message, bool warning = false) =>
            Problems.Add(new ContentProblem(Header.FilePath, field, message) { IsWarning = warning });
    }
}
