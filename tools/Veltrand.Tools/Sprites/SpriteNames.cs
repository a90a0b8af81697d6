using System.Text.RegularExpressions;

namespace Veltrand.Tools.Sprites;

/// <summary>
/// The sprites the content names. By convention a sprite name is a lowercase path under "ui/" ("ui/currency/soft");
/// template names carry capitals ("ui/WarningPopup"), so they never count. Every such text value in the design
/// data and the object scenes is a sprite, wherever it stands.
/// </summary>
public static partial class SpriteNames
{
    /// <summary>Every sprite named under <paramref name="contentRoot"/>'s data and scenes, with the first file and key naming it, in name order.</summary>
    public static IReadOnlyList<(string Name, string File, string Key)> Find(string contentRoot)
    {
        var found = new SortedDictionary<string, (string File, string Key)>(StringComparer.Ordinal);
        foreach (var folder in new[] { "data", "scenes" })
        {
            var path = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(path))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                foreach (Match match in Named().Matches(File.ReadAllText(file)))
                {
                    found.TryAdd(match.Groups["name"].Value, (file, match.Groups["key"].Value));
                }
            }
        }

        return [.. found.Select(p => (p.Key, p.Value.File, p.Value.Key))];
    }

    [GeneratedRegex("\"(?<key>[A-Za-z_][A-Za-z0-9_]*)\"\\s*:\\s*\"(?<name>ui(/[a-z0-9_]+)+)\"")]
    private static partial Regex Named();
}
