namespace Veltrand.AbTestTool;

/// <summary>One group of an experiment: its id in the file, its flags, and a number of its own for this process.</summary>
public sealed class AbTestGroup
{
    private static int s_groupId = -1;

    private readonly int _id = Interlocked.Increment(ref s_groupId);

    public string Uid { get; set; } = string.Empty;

    public Dictionary<string, string> Flags { get; set; } = new(StringComparer.Ordinal);

    public int GetId() => _id;

    public bool HasFlag(string key, string flag) => Flags.TryGetValue(key, out var value) && value == flag;

    public string? TryGetFlag(string key) => Flags.GetValueOrDefault(key);

    public void SetFlag(string key, string flag) => Flags[key] = flag;

    public void Clear() => Flags.Clear();
}
