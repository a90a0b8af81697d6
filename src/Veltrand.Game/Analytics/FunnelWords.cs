namespace Veltrand.Analytics;

/// <summary>Builds a funnel's word maps from a fixed table, numbering from 1.</summary>
internal static class FunnelWords
{
    public static IReadOnlyDictionary<int, string> Numbered(params string[] words)
    {
        var map = new Dictionary<int, string>(words.Length);
        for (var i = 0; i < words.Length; i++)
        {
            map[i + 1] = words[i];
        }

        return map;
    }
}
