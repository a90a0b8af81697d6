/*
 * Checks the input-action JSON in two stages: first that InputActionAsset can parse it, then that
 * the parsed maps and actions agree with RovakInputActions.Expected. A missing, unreadable or
 * unparsable file ends the check with one problem, because the second stage needs the parsed
 * asset. Every later finding goes through At, which asks IndexPath to turn map and action names
 * into array indexes so that JsonLines can find the line. The text is read once and handed along,
 * so lines refer to the same content that was parsed.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Input;

namespace Veltrand.Tools.Content;

/// <summary>
/// The input-action asset (input/RovakInputActions.json, built into the game): it reads as the game reads it (keys,
/// ids, types, control paths our input layer knows, processors, interactions, composites), and it holds the four
/// maps with every action the game looks up, of the type the game relies on.
/// </summary>
public sealed partial class InputActionsRule : IContentRule
{
    public string Description => "input actions: the asset reads, every path is known, the four maps hold the actions and types the game uses";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var file = Path.Combine(content.Root, "input", "RovakInputActions.json");
        if (!File.Exists(file))
        {
            problems.Add(new ContentProblem(file, null, "is missing: the game is built with its input actions"));
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (IOException e)
        {
            problems.Add(new ContentProblem(file, null, $"cannot be read: {e.Message}"));
            return;
        }

        InputActionAsset asset;
        try
        {
            asset = InputActionAsset.FromJson(text, new InputDevices());
        }
        catch (InputActionAssetException e)
        {
            problems.Add(At(file, text, e.Field, e.Problem));
            return;
        }

        var names = asset.Maps.Select(m => m.Name).ToArray();
        var expected = RovakInputActions.Expected.Select(m => m.Map).ToArray();
        // The comparison is sensitive to order and number as well as names. It does not return, so
        // the maps that do exist still have their actions checked below.
        if (!names.SequenceEqual(expected))
        {
            problems.Add(At(file, text, "maps", $"must be the maps {string.Join(", ", expected)} in this order, not {string.Join(", ", names)}"));
        }

        foreach (var (mapName, actions) in RovakInputActions.Expected)
        {
            // A map that is absent was already reported by the comparison above.
            if (asset.FindActionMap(mapName) is not { } map)
            {
                continue;
            }

            foreach (var (actionName, type) in actions)
            {
                var action = map.Actions.FirstOrDefault(a => a.Name == actionName);
                if (action == null)
                {
                    problems.Add(At(file, text, $"maps[{mapName}].actions", $"lacks the action '{actionName}' ({type}) the game looks up"));
                }
                else if (action.Type != type)
                {
                    problems.Add(At(file, text, $"maps[{mapName}].actions[{actionName}].type", $"is {action.Type}; the game reads it as {type}"));
                }
            }

            // The reverse direction: actions in the asset that the expected list does not name.
            // They are warnings, unlike an absent action or a wrong type.
            foreach (var extra in map.Actions.Where(a => !actions.Any(e => e.Name == a.Name)))
            {
                problems.Add(At(file, text, $"maps[{mapName}].actions[{extra.Name}]", "no code can reach this action; add it to the game's wrapper or remove it") with { IsWarning = true });
            }
        }
    }

    /// <summary>A problem at a field named by map and action names, with the line of the field in the file.</summary>
    private static ContentProblem At(string file, string text, string field, string message)
    {
        // An empty field means the problem concerns the whole file, which ContentProblem expresses
        // as null.
        var problem = new ContentProblem(file, field.Length == 0 ? null : field, message);
        var path = IndexPath(text, field);
        return path == null ? problem : problem with { Line = JsonLines.LineOf(Encoding.UTF8.GetBytes(text), path) };
    }

    // "maps[GamePlay].actions[Accel].type" becomes "maps[0].actions[3].type", the form line lookups take.
    private static string? IndexPath(string text, string field)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var element = document.RootElement;
            var parts = new List<string>();
            foreach (var segment in field.Split('.', StringSplitOptions.RemoveEmptyEntries))
            {
                var match = Segment().Match(segment);
                if (!match.Success || element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(match.Groups["key"].Value, out element))
                {
                    // When a segment cannot be followed, the part resolved so far is returned, so
                    // the problem still points near its place: "maps[0].nope" gives "maps[0]".
                    // With nothing resolved the result is null and the problem carries no line.
                    return parts.Count == 0 ? null : string.Join('.', parts);
                }

                var part = match.Groups["key"].Value;
                if (match.Groups["item"].Success && element.ValueKind == JsonValueKind.Array)
                {
                    var item = match.Groups["item"].Value;
                    // A number in the brackets is taken as an index; anything else is looked up by
                    // name.
                    var index = int.TryParse(item, out var number) ? number : FindByName(element, item);
                    // Covers both the -1 of a failed name lookup and a number past the end; the
                    // indexer below would throw an exception that the JsonException handler does
                    // not catch.
                    if (index < 0 || index >= element.GetArrayLength())
                    {
                        return part;
                    }

                    part += $"[{index}]";
                    // Descends into the item, so the next segment is looked up inside it and not
                    // in the array.
                    element = element[index];
                }

                parts.Add(part);
            }

            return string.Join('.', parts);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives the position of the first object whose "name" equals the name exactly, or -1. Items of
    /// another kind are skipped but still counted, so the result stays a valid array index.
    /// </summary>
    private static int FindByName(JsonElement array, string name)
    {
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name)
            {
                return i;
            }

            i++;
        }

        return -1;
    }

    /// <summary>
    /// A segment is a key of letters with an optional item in brackets: "actions[Accel]" gives key
    /// "actions" and item "Accel", while "type" gives a key and no item.
    /// </summary>
    [GeneratedRegex(@"^(?<key>[A-Za-z]+)(\[(?<item>[^\]]+)\])?$")]
    private static partial Regex Segment();
}
