/*
 * Cross-checks car cards between cars, their car-level units and the store lots. Check loads the
 * cars, the lots and the player's bag first, and gives up quietly if the assets cannot be indexed.
 * It then goes through the units, grouped by the cars that share them, and after that through the
 * lots. The local functions resolve a prop to its card, a car to its name and an asset to its
 * file, and are used by both passes.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// Car cards belong to their car: every car model's car-level unit asks for cards at some level-up, only for cards of
/// the models it serves, taken from the player's bag (where the garage counts them); a store lot asks only for
/// cards of its own car.
/// </summary>
public sealed class CarCardsRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];
    private static readonly string[] StartLabels = ["data", "start"];

    public string Description => "car cards: each car's car-level unit asks for its cards, from the bag; a lot asks for its car's cards";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        ReadableAssets store;
        IReadOnlyList<CarData> cars;
        IReadOnlyList<StoreLotData> lots;
        Id128? bag;
        try
        {
            store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            cars = store.LoadAll<CarData>(DataLabels);
            lots = store.LoadAll<StoreLotData>(DataLabels);
            // Stays null when no prop settings load, and the placement test below is then skipped.
            bag = store.LoadAll<PropSettings>(StartLabels).FirstOrDefault()?.PlayerBag.Guid;
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        void Report(DataObject asset, string field, string message) =>
            problems.Add(ContentSet.WithFieldLine(new ContentProblem(content.Store.FindHeader(asset.GuidString)?.FilePath ?? content.Data, field, message)));
        // Gives null for an empty reference and for a prop that is not a car card, so other props
        // asked for in a level-up or a lot are ignored.
        CarCardData? CardOf<T>(DataId<T> prop)
            where T : DataObject => prop.IsNull ? null : store.Load<PropData>(prop.Guid.ToString()) as CarCardData;
        // Falls back to the id when the car does not load, so the message still says which car is
        // meant.
        string NameOf(DataId<CarData> car) => car.IsNull ? "none" : store.Load<CarData>(car.Guid.ToString())?.Name ?? car.Guid.ToString();

        // Grouping checks a shared unit once and accepts cards of any car in the group. Checked
        // car by car, a unit shared by A and B would be reported for B's cards while looking at A.
        // Cars without a unit are left out.
        foreach (var served in cars.Where(c => !c.DefaultUnits.CarUnit.IsNull).GroupBy(c => c.DefaultUnits.CarUnit.Guid))
        {
            if (store.Load<CarUnitData>(served.Key.ToString()) is not { } unit)
            {
                continue;
            }

            var asked = false;
            for (var i = 0; i < unit.Levels.Length; i++)
            {
                var items = unit.Levels[i].LevelUpPlayerProps ?? [];
                for (var j = 0; j < items.Length; j++)
                {
                    if (CardOf(items[j].Prop) is not { } card)
                    {
                        continue;
                    }

                    // Set for a card of any car, so a unit that asks only for the wrong car's
                    // cards gets the problem below but not the one about asking for none.
                    asked = true;
                    // The indexes count from 0: the first prop of the third level is
                    // fields.Levels[2].LevelUpPlayerProps[0].
                    var field = $"fields.Levels[{i}].LevelUpPlayerProps[{j}]";
                    if (!served.Any(c => c.Guid == card.Car.Guid))
                    {
                        Report(unit, field + ".Prop", $"asks for cards of '{NameOf(card.Car)}', whose car-level unit this is not");
                    }

                    if (bag is { } held && items[j].Placement.Guid != held)
                    {
                        Report(unit, field + ".Placement", "car cards are held in the player's bag: the level-up must take them from there");
                    }
                }
            }

            if (!asked)
            {
                // The unit is shared but the problem is filed on each car, since each of them is
                // left without card level-ups.
                foreach (var car in served)
                {
                    Report(car, "fields.DefaultUnits.CarUnit", $"its car-level unit '{unit.Name}' asks for no car cards at any level-up, so the car never levels up with cards");
                }
            }
        }

        foreach (var lot in lots)
        {
            // The first template decides which car the lot is for. A lot without templates gets a
            // default id, and the loop reports nothing for a null car.
            var car = lot.Reward.CarTemplates is { Length: > 0 } templates ? templates[0].Car : default;
            for (var j = 0; j < lot.Items.Length; j++)
            {
                if (!car.IsNull && CardOf(lot.Items[j].Prop) is { } card && card.Car.Guid != car.Guid)
                {
                    Report(lot, $"fields.Items[{j}].Prop", $"asks for cards of '{NameOf(card.Car)}', not of the lot's car '{NameOf(car)}'");
                }
            }
        }
    }
}
