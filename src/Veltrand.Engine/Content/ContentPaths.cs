namespace Veltrand.Engine.Content;

/// <summary>
/// Where a manifest path may lead: relative, '/'-separated plain segments (no empty, ".", ".." or dot-led segment,
/// no '\', ':' or control character), resolved inside the folder it is given. Dot-led names are the cache's own
/// (partial downloads), so no listed file can be mistaken for one. Any thread.
/// </summary>
public static class ContentPaths
{
    /// <summary>Why <paramref name="path"/> is refused, or null when it is a plain relative path.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }

        if (path.StartsWith('/'))
        {
            return "the path is absolute";
        }

        foreach (var c in path)
        {
            if (c is '\\' or ':' || char.IsControl(c))
            {
                return $"the path holds '{(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString())}'";
            }
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "the path has an empty segment";
            }

            if (segment is "." or "..")
            {
                return $"the path has a '{segment}' segment";
            }

            if (segment.StartsWith('.'))
            {
                return $"the segment '{segment}' starts with '.'";
            }
        }

        return null;
    }

    /// <summary>The full path of <paramref name="path"/> inside <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The path is refused or resolves outside the folder.</exception>
    public static string Resolve(string folder, string path)
    {
        if (Problem(path) is { } problem)
        {
            throw new ArgumentException($"'{path}': {problem}", nameof(path));
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{path}' leads outside {root}", nameof(path));
        }

        return full;
    }

    /// <summary>The partial file a download of <paramref name="fullPath"/> writes to until it is verified.</summary>
    public static string PartialOf(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + ".part");

    /// <summary>Whether <paramref name="fileName"/> is a partial download's name.</summary>
    public static bool IsPartial(string fileName) => fileName.StartsWith('.') && fileName.EndsWith(".part", StringComparison.Ordinal);
}
