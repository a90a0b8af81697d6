/*
 * Checks each scene that holds a GarageView against the car data and appends what does not fit to
 * the caller's problem list. Check finds such scenes by their outlines, gets the cars from Cars,
 * then parses the scene file itself. Views walks the object tree and yields each view's fields
 * with the object's path; Problems tests those fields and yields field and message pairs, which
 * Check turns into ContentProblem entries. Both are lazy iterators over elements of the open
 * JsonDocument, so they must be consumed before it is disposed.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The garage screens: the card template carries a car card on its root, every category that has cars is one of
/// the screen's categories, and there are at least as many filter buttons as categories with cars (a car of a
/// category without a button would show only when no car is chosen).
/// </summary>
public sealed class GarageScreenRule : IContentRule
{
    private const string View = "GarageView";

    private static readonly string[] DataLabels = ["data"];

    public string Description => "garage screens: the card template, a category for every car and a filter button for each";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var library = new SceneLibrary(content.Scenes);
        IReadOnlyList<CarData>? cars = null;
        foreach (var (_, file, outline) in ContentSet.SceneOutlines(library))
        {
            if (!outline.Any(o => o.Components.Any(c => c.Type.Name == View)))
            {
                continue;
            }

            // Loaded at the first scene with a view and kept for later ones; a failed load gives
            // an empty list, not null, so it is not tried again.
            cars ??= Cars(content);
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var (path, fields) in Views(document.RootElement.GetProperty("objects"), string.Empty))
                {
                    // The iterators run inside the try, so a value of the wrong JSON kind ends the
                    // check of this scene only, and problems already added stay.
                    foreach (var (field, message) in Problems(fields, library, cars))
                    {
                        // A field the view leaves out has no line of its own, so the line of the
                        // view's type name is used instead.
                        problems.Add(new ContentProblem(file, field, $"object '{path}', {View}: {message}") { Line = ContentSet.LineOf(file, $"\"{field}\"") ?? ContentSet.LineOf(file, $"\"{View}\"") });
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException)
            {
                // A scene that does not read is the scene rule's to report.
            }
        }
    }

    /// <summary>
    /// An empty result leaves the two category checks with nothing to report, while the card
    /// template is still tested.
    /// </summary>
    private static IReadOnlyList<CarData> Cars(ContentSet content)
    {
        try
        {
            return new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<CarData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return [];
        }
    }

    private static IEnumerable<(string Field, string Message)> Problems(JsonElement fields, SceneLibrary library, IReadOnlyList<CarData> cars)
    {
        // An absent or non-string field becomes an empty name and goes through the same existence
        // test as a written one.
        var template = fields.TryGetProperty("_cardWidgetPrefab", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? string.Empty : string.Empty;
        if (!library.Exists(template))
        {
            yield return ("_cardWidgetPrefab", $"the card template '{template}' is not under scenes/");
        }
        else if (!ContentSet.SceneOutlines(library).Any(s => s.Name == template && s.Outline.Count > 0 && s.Outline[0].Components.Any(c => c.Type.Name == "CarWidget")))
        {
            yield return ("_cardWidgetPrefab", $"the root of the card template '{template}' carries no CarWidget");
        }

        var listed = new HashSet<Id128>();
        if (fields.TryGetProperty("_carCategories", out var categories) && categories.ValueKind == JsonValueKind.Array)
        {
            foreach (var category in categories.EnumerateArray())
            {
                listed.Add(DataId<CarCategoryData>.Parse(category.GetString()).Guid);
            }
        }

        // Cars without a category are dropped and the rest reduced to one entry per Guid. Five
        // cars in categories A, A, B, B and none give 2 entries, so a screen with a single filter
        // button is reported as 1 for 2.
        var withCars = cars.Select(c => c.Category).Where(c => !c.IsNull).DistinctBy(c => c.Guid).ToList();
        foreach (var category in withCars)
        {
            if (!listed.Contains(category.Guid))
            {
                yield return ("_carCategories", $"the category '{category.Id}' has cars but is not one of the screen's categories");
            }
        }

        // Only the number of buttons is compared, not which category each one filters; an absent
        // list counts as 0.
        var buttons = fields.TryGetProperty("_filters", out var filters) && filters.ValueKind == JsonValueKind.Array ? filters.GetArrayLength() : 0;
        if (buttons < withCars.Count)
        {
            yield return ("_filters", string.Format(CultureInfo.InvariantCulture, "{0} filter buttons for {1} categories with cars", buttons, withCars.Count));
        }
    }

    private static IEnumerable<(string Path, JsonElement Fields)> Views(JsonElement list, string parent)
    {
        foreach (var o in list.EnumerateArray())
        {
            // Names are joined from the root down, as in "Canvas/Panel/Garage". An object without
            // a name throws KeyNotFoundException, which Check catches.
            var path = parent.Length == 0 ? o.GetProperty("name").GetString()! : parent + "/" + o.GetProperty("name").GetString();
            if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.TryGetProperty("type", out var type) && type.GetString() == View && component.TryGetProperty("fields", out var fields))
                    {
                        yield return (path, fields);
                    }
                }
            }

            if (o.TryGetProperty("children", out var children))
            {
                foreach (var view in Views(children, path))
                {
                    yield return view;
                }
            }
        }
    }
}
