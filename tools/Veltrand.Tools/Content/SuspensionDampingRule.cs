using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// The absorber reads a suspension's three dampings as fractions and clamps them to 0..1, so a value outside that
/// range acts as 0 or as full damping: a warning, since the car still drives.
/// </summary>
public sealed class SuspensionDampingRule : IContentRule
{
    private static readonly string[] Data = ["data"];

    public string Description => "suspensions: the dampings are fractions from 0 to 1";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data) || content.ReadProblems.Count > 0)
        {
            // Files that do not read are named by the design-data rule.
            return;
        }

        var store = content.Store;
        foreach (var suspension in store.LoadAll<SuspensionData>(Data).Where(s => s.IsEnabled))
        {
            var file = store.FindHeader(suspension.GuidString)?.FilePath ?? suspension.Name;
            foreach (var (field, value) in new[]
            {
                (nameof(SuspensionData.ArcadeDamping), suspension.ArcadeDamping),
                (nameof(SuspensionData.FastDamping), suspension.FastDamping),
                (nameof(SuspensionData.Rebound), suspension.Rebound),
            })
            {
                if (!(value is >= 0 and <= 1))
                {
                    problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + field, FormattableString.Invariant($"a damping is a fraction from 0 to 1, is {value}; it acts as {(value > 1 ? 1 : 0)}"))
                    {
                        IsWarning = true,
                    }));
                }
            }
        }
    }
}
