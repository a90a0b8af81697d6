using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The unit popup shows the parts of a unit's current level in its part slots, one part each: no unit level may
/// have more parts than the popup has slots, or the parts beyond them could never be installed.
/// </summary>
public sealed class UnitPartSlotsRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];

    public string Description => "unit part slots: no unit level has more parts than the unit popup's _partWidgets";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data) || !Directory.Exists(content.Scenes) || FewestSlots(content) is not { } popup)
        {
            return;
        }

        IReadOnlyList<CarUnitData> units;
        try
        {
            units = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<CarUnitData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var scene = Path.GetRelativePath(content.Scenes, popup.File).Replace('\\', '/');
        foreach (var unit in units)
        {
            for (var i = 0; i < unit.Levels.Length; i++)
            {
                var parts = unit.Levels[i].Parts?.Length ?? 0;
                if (parts > popup.Slots)
                {
                    var file = content.Store.FindHeader(unit.GuidString)?.FilePath ?? content.Data;
                    problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, $"fields.Levels[{i}].Parts", $"level {i} has {parts} parts; the unit popup ({scene}) has {popup.Slots} part slots")));
                }
            }
        }
    }

    // The unit popup of the scenes with the fewest part slots; none while no template holds one.
    private static (string File, int Slots)? FewestSlots(ContentSet content)
    {
        (string File, int Slots)? fewest = null;
        foreach (var (file, type, fields, _) in SceneComponentFields.All(content))
        {
            if (type == "CarUnitView" && fields.TryGetProperty("_partWidgets", out var slots) && slots.ValueKind == JsonValueKind.Array
                && (fewest == null || slots.GetArrayLength() < fewest.Value.Slots))
            {
                fewest = (file, slots.GetArrayLength());
            }
        }

        return fewest;
    }
}
