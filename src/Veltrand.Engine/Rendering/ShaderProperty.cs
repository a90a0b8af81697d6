namespace Veltrand.Engine.Rendering;

/// <summary>
/// Shader property names as small numbers, resolved once by their users so that setting a value each frame looks
/// nothing up by text. Ids hold for the whole run. Main thread only.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = [];

    /// <summary>The id of <paramref name="name"/>, the same for every call with that name.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!s_ids.TryGetValue(name, out var id))
        {
            id = s_names.Count;
            s_names.Add(name);
            s_ids.Add(name, id);
        }

        return id;
    }

    /// <summary>The name an id was made from.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No name has that id.</exception>
    public static string NameOf(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, s_names.Count);
        return s_names[id];
    }
}
