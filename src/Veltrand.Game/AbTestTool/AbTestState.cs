namespace Veltrand.AbTestTool;

/// <summary>The live result: the flags of every started group, every experiment of the file and those the player is in.</summary>
public sealed class AbTestState
{
    public Dictionary<string, string> Flags { get; } = new(StringComparer.Ordinal);

    public List<AbTestValue> AllTests { get; } = [];

    public List<AbTestValue> ActiveTests { get; } = [];

    /// <summary>Adds a flag; a key already present keeps its value.</summary>
    public void AddFlag(string key, string value) => Flags.TryAdd(key, value);

    public bool HasFlag(string key, string value) => Flags.TryGetValue(key, out var held) && held == value;

    public void RemoveFlag(string key) => Flags.Remove(key);

    public void AddFlags(IReadOnlyDictionary<string, string> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        foreach (var (key, value) in flags)
        {
            AddFlag(key, value);
        }
    }

    public void Clear()
    {
        Flags.Clear();
        AllTests.Clear();
        ActiveTests.Clear();
    }
}
