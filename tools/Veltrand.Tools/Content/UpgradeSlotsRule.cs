using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The timed-upgrade slots against the skills they show: a slot's skill has a display maximum above 0 (its bars
/// divide by it). The unit popup's part slots are checked against the unit levels by <see cref="UnitPartSlotsRule"/>.
/// </summary>
public sealed class UpgradeSlotsRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];

    public string Description => "upgrade slots: a skill maximum above 0";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<SkillData> skills;
        try
        {
            skills = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<SkillData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var library = new SceneLibrary(content.Scenes);
        foreach (var (_, file, outline) in ContentSet.SceneOutlines(library))
        {
            foreach (var o in outline)
            {
                foreach (var component in o.Components)
                {
                    if (component.Type.Name == "UpgradeWidget" && Problem(component, skills) is { } message)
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
