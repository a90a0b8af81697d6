using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The unit and upgrade views against the data they show: a unit popup has a part slot for every part of the
/// largest unit level, and a timed-upgrade slot's skill has a display maximum above 0 (its bars divide by it).
/// </summary>
public sealed class UnitViewsRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];

    public string Description => "unit popups: a part slot per part of the largest unit level; upgrade slots: a skill maximum above 0";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<CarUnitData> units;
        IReadOnlyList<SkillData> skills;
        try
        {
            var assets = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            units = assets.LoadAll<CarUnitData>(DataLabels);
            skills = assets.LoadAll<SkillData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var largest = 0;
        foreach (var unit in units)
        {
            foreach (var level in unit.Levels)
            {
                largest = Math.Max(largest, level.Parts?.Length ?? 0);
            }
        }

        var library = new SceneLibrary(content.Scenes);
        foreach (var (_, file, outline) in ContentSet.SceneOutlines(library))
        {
            foreach (var o in outline)
            {
                foreach (var component in o.Components)
                {
                    if (component.Type.Name == "CarUnitView")
                    {
                        var slots = component.Fields.TryGetValue("_partWidgets", out var list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;
                        if (slots < largest)
                        {
                            problems.Add(new ContentProblem(file, "_partWidgets", string.Format(CultureInfo.InvariantCulture, "object '{0}', CarUnitView: {1} part slots, but a unit level has {2} parts", o.Path, slots, largest))
                            {
                                Line = ContentSet.LineOf(file, "\"_partWidgets\""),
                            });
                        }
                    }
                    else if (component.Type.Name == "UpgradeWidget" && Problem(component, skills) is { } message)
                    {
                        problems.Add(new ContentProblem(file, "_skill", $"object '{o.Path}', UpgradeWidget: {message}") { Line = ContentSet.LineOf(file, "\"_skill\"") });
                    }
                }
            }
        }
    }

    private static string? Problem(SceneComponentOutline widget, IReadOnlyList<SkillData> skills)
    {
        if (!widget.Fields.TryGetValue("_skill", out var field) || field.ValueKind != JsonValueKind.String || field.GetString() is not { } id)
        {
            return "names no skill";
        }

        var guid = id[(id.LastIndexOf(':') + 1)..].Trim();
        var skill = skills.FirstOrDefault(s => string.Equals(s.GuidString, guid, StringComparison.OrdinalIgnoreCase));
        if (skill == null)
        {
            return $"'{id}' names no skill";
        }

        // A maximum read from a skill or a prop is only known for a car; a fixed one is known here.
        return skill.DisplayMaxValue.Kind == PolyValueKind.Value && skill.DisplayMaxValue.GetValue(null!) <= 0
            ? $"skill '{skill.Name}' has the display maximum {skill.DisplayMaxValue.GetValue(null!).ToString(CultureInfo.InvariantCulture)}; it must be above 0"
            : null;
    }
}
