/*
 * Runs two checks over the scene components that SceneComponentFields lists: the camera's
 * transition time, and the number of card slots against the loot box that deals the most cards.
 * MostDraws works out that box once, before the loop. For each SelectRewardView, SlotsOf reopens
 * the scene file and uses Find to follow the _rewardArea reference to the object whose children
 * are the slots. Without loot boxes the slot check is skipped, but the camera check still runs.
 */
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The lobby's camera rig glides over a time above 0 (the glide divides by it), and the pick-a-card popup has a
/// card slot for every draw of the biggest loot box.
/// </summary>
public sealed class LobbyScenesRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Description => "lobby scenes: a camera rig's _transitionTime is above 0; the card popup has a slot per loot-box draw";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes))
        {
            return;
        }

        var draws = MostDraws(content);
        foreach (var (file, type, fields, line) in SceneComponentFields.All(content))
        {
            // An absent field is not reported. The kind is tested before the value because
            // GetDouble throws on anything but a number.
            if (type == "CameraMovement" && fields.TryGetProperty("_transitionTime", out var time)
                && (time.ValueKind != JsonValueKind.Number || time.GetDouble() <= 0))
            {
                problems.Add(new ContentProblem(file, "_transitionTime", $"the camera glide takes {time.GetRawText()} s; it must be above 0")
                {
                    Line = SceneComponentFields.LineOf(file, line, "_transitionTime"),
                });
            }

            // Each condition guards the next: there must be a loot box, the field must be an
            // object with a string "ref", and the file must be readable. With a biggest box of 5
            // draws, 4 slots are reported and 5 pass.
            if (type == "SelectRewardView" && draws.Count > 0 && fields.TryGetProperty("_rewardArea", out var area)
                && area.ValueKind == JsonValueKind.Object && area.TryGetProperty("ref", out var id) && id.ValueKind == JsonValueKind.String
                && SlotsOf(file, id.GetString()!) is { } slots && slots < draws.Max.Count)
            {
                problems.Add(new ContentProblem(file, "_rewardArea", $"{slots} card slots; the loot box '{draws.Max.Name}' deals {draws.Max.Count} cards")
                {
                    Line = SceneComponentFields.LineOf(file, line, "_rewardArea"),
                });
            }
        }
    }

    /// <summary>
    /// Count is the number of loot boxes, not of draws; 0 tells the caller there is nothing to
    /// compare with. Boxes dealing 3, 5 and 4 cards give a Count of 3 and a Max of 5; on a tie the
    /// first box is named.
    /// </summary>
    private static (int Count, (string Name, int Count) Max) MostDraws(ContentSet content)
    {
        if (!Directory.Exists(content.Data))
        {
            return default;
        }

        try
        {
            var boxes = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<LootBoxData>(DataLabels);
            var biggest = boxes.OrderByDescending(b => b.DiceCyclesCount).FirstOrDefault();
            return biggest == null ? default : (boxes.Count, (biggest.Name, biggest.DiceCyclesCount));
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return default;
        }
    }

    // The children of the object with this id in the file; null when the file does not read or has no such object.
    private static int? SlotsOf(string file, string id)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), Json);
            // An id that is not found, or an object without a children array, counts as 0 slots;
            // null is left for a file that cannot be read or parsed.
            return Find(document.RootElement, id) is { } area && area.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array ? children.GetArrayLength() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Searches depth first through objects and arrays and returns the first match, or null. The
    /// element belongs to the caller's document and must be used before that is disposed.
    /// </summary>
    private static JsonElement? Find(JsonElement e, string id)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The object must also have a "name"; an element with the same id but no name is
            // searched further, not returned.
            if (e.TryGetProperty("id", out var own) && own.ValueKind == JsonValueKind.String && own.GetString() == id && e.TryGetProperty("name", out _))
            {
                return e;
            }

            foreach (var p in e.EnumerateObject())
            {
                if (Find(p.Value, id) is { } found)
                {
                    return found;
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (Find(item, id) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
