/*
 * Loads the recipes through a view of the store that is told which files failed to read, then
 * checks each recipe in two passes. CheckLines tests the prop and count of every input and output
 * line, and a second loop tests whether a puppet placement can take each output's prop. Both
 * passes report through a local function that adds the recipe's file and the field's line to the
 * problem.
 */
using System.Globalization;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// Crafting recipes: every line names a prop and a positive count, and every output can go where it is put (a
/// car's puppet takes only props with a slot), so that no recipe takes its inputs and gives nothing.
/// </summary>
public sealed class CraftingRule : IContentRule
{
    private static readonly string[] StartLabels = ["data", "start"];
    private static readonly string[] DataLabels = ["data"];

    public string Description => "crafting recipes: lines name props with positive counts, the car can take every output";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        ReadableAssets store;
        IReadOnlyList<ItemCraftData> recipes;
        PropSettings? settings;
        try
        {
            // Passing the paths of the files with read problems lets the other recipes still be
            // checked, instead of the whole rule waiting for clean data.
            store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            recipes = store.LoadAll<ItemCraftData>(DataLabels);
            settings = store.LoadAll<PropSettings>(StartLabels).FirstOrDefault();
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        // Stays null when there are no settings or they name no placement; outputs without a
        // placement of their own then skip the slot check.
        var puppet = settings is null || settings.CarPuppetPlacement.IsNull ? null : store.Load<PropPlacementData>(settings.CarPuppetPlacement.Guid.ToString());
        foreach (var recipe in recipes)
        {
            var file = content.Store.FindHeader(recipe.GuidString)?.FilePath ?? content.Data;
            void Report(string field, string message) => problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + field, message)));

            CheckLines(nameof(ItemCraftData.InputOnPlayer), recipe.InputOnPlayer.Select(l => (l.Prop, l.Count)), Report);
            CheckLines(nameof(ItemCraftData.InputOnCar), recipe.InputOnCar.Select(l => (l.Prop, l.Count)), Report);
            CheckLines(nameof(ItemCraftData.OutputOnCar), recipe.OutputOnCar.Select(l => (l.Prop, l.Count)), Report);
            for (var i = 0; i < recipe.OutputOnCar.Length; i++)
            {
                var line = recipe.OutputOnCar[i];
                // The line's own placement wins over the car's puppet. An output with no
                // placement, whose prop has no slot, is therefore reported when the default has
                // IsPuppet set, while one sent to a non-puppet placement passes.
                var placement = line.Placement.IsNull ? puppet : store.Load<PropPlacementData>(line.Placement.Guid.ToString());
                // A line without a prop was already reported by CheckLines, and a prop that does
                // not load is passed over here.
                if (!line.Prop.IsNull && placement is { IsPuppet: true } && store.Load<PropData>(line.Prop.Guid.ToString()) is { } prop && prop.Slot.IsNull)
                {
                    Report(
                        $"{nameof(ItemCraftData.OutputOnCar)}[{i}].{nameof(ItemCraftData.OutputItem.Prop)}",
                        string.Format(CultureInfo.InvariantCulture, "'{0}' has no slot, so the car's placement '{1}' cannot take it: the recipe would take its inputs and give nothing", prop.Name, placement.Name));
                }
            }
        }
    }

    private static void CheckLines(string list, IEnumerable<(Veltrand.Core.Data.DataId<PropData> Prop, int Count)> lines, Action<string, string> report)
    {
        var i = 0;
        foreach (var (prop, count) in lines)
        {
            if (prop.IsNull)
            {
                report($"{list}[{i}].Prop", "a recipe line must name a prop");
            }

            if (count <= 0)
            {
                report($"{list}[{i}].Count", string.Format(CultureInfo.InvariantCulture, "must be above 0, is {0}", count));
            }

            // Counts good lines too, because the index is part of the field path: a zero count on
            // the third input gives "InputOnCar[2].Count".
            i++;
        }
    }
}
