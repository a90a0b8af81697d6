/*
 * Checks the lot rectangle of each BankView by reading the raw JSON of the scene files. Check uses
 * the scene outlines to pick the scenes that hold a BankView, then Walk goes through the object
 * tree once and collects the objects by id and the views with their fields. Problem then follows a
 * view's reference through those ids to the rectangle and reads its width. The walk has to finish
 * first, since a view may refer to an object that comes later in the file.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The bank's row: every bank screen names the rectangle whose width is one lot's, and that width is above 0 (the
/// row's step is the width and the padding, and a slide's time is divided by it).
/// </summary>
public sealed class BankRowRule : IContentRule
{
    private const string Field = "_offerWidgetRect";

    public string Description => "bank screens: the lot rectangle and its width above 0";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var library = new SceneLibrary(content.Scenes);
        foreach (var (_, file, outline) in ContentSet.SceneOutlines(library))
        {
            if (!outline.Any(o => o.Components.Any(c => c.Type.Name == "BankView")))
            {
                continue;
            }

            try
            {
                // The collected JsonElements read from this document, so they may be used only
                // until it is disposed.
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                var objects = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                var views = new List<(string Path, JsonElement Fields)>();
                Walk(document.RootElement.GetProperty("objects"), string.Empty, objects, views);
                foreach (var (path, fields) in views)
                {
                    if (Problem(fields, objects) is { } message)
                    {
                        // The problem points at the field's line, or at the BankView's when no
                        // line is found for the field, as when the scene leaves it out.
                        problems.Add(new ContentProblem(file, Field, $"object '{path}', BankView: {message}") { Line = ContentSet.LineOf(file, $"\"{Field}\"") ?? ContentSet.LineOf(file, "\"BankView\"") });
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException)
            {
                // A scene that does not read is the scene rule's to report.
            }
        }
    }

    private static string? Problem(JsonElement fields, Dictionary<string, JsonElement> objects)
    {
        // A view without fields arrives as a default element, whose kind is Undefined, so it fails
        // the first test. A missing reference, a null id and an id that no object in this scene
        // has all give the same message.
        if (fields.ValueKind != JsonValueKind.Object || !fields.TryGetProperty(Field, out var reference) || reference.ValueKind != JsonValueKind.Object
            || !reference.TryGetProperty("ref", out var id) || id.GetString() is not { } name || !objects.TryGetValue(name, out var target))
        {
            return "names no lot rectangle (its width is the width of one lot)";
        }

        // A rectangle authored without a size keeps the default 100.
        var width = 100.0;
        foreach (var component in Components(target))
        {
            if (component.TryGetProperty("type", out var type) && type.GetString() == "RectTransform"
                && component.TryGetProperty("fields", out var rect) && rect.TryGetProperty("SizeDelta", out var size))
            {
                // The first element of SizeDelta is the width. A value that is not a number throws
                // InvalidOperationException, which Check catches.
                width = size[0].GetDouble();
            }
        }

        // A width of 0 or below is refused, so a SizeDelta of [0, 50] gives "the lot width is 0".
        return width > 0 ? null : string.Format(CultureInfo.InvariantCulture, "the lot width is {0}; it must be above 0", width);
    }

    private static IEnumerable<JsonElement> Components(JsonElement o) =>
        o.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    /// <summary>
    /// Visits parents before children and builds paths such as "Canvas/Row/Lot". An object without
    /// a name throws KeyNotFoundException, which ends the check of that scene in Check.
    /// </summary>
    private static void Walk(JsonElement list, string parent, Dictionary<string, JsonElement> objects, List<(string, JsonElement)> views)
    {
        foreach (var o in list.EnumerateArray())
        {
            var path = parent.Length == 0 ? o.GetProperty("name").GetString()! : parent + "/" + o.GetProperty("name").GetString();
            if (o.TryGetProperty("id", out var id) && id.GetString() is { } name)
            {
                // If two objects share an id, the later one replaces the earlier.
                objects[name] = o;
            }

            foreach (var component in Components(o))
            {
                if (component.TryGetProperty("type", out var type) && type.GetString() == "BankView")
                {
                    views.Add((path, component.TryGetProperty("fields", out var fields) ? fields : default));
                }
            }

            if (o.TryGetProperty("children", out var children))
            {
                Walk(children, path, objects, views);
            }
        }
    }
}
