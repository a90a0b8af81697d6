using Veltrand.Core;

namespace Veltrand.AbTestTool;

/// <summary>One experiment of the definition file: its schema, its id and its groups.</summary>
public sealed class AbTestValue
{
    public string SchemaUid { get; set; } = string.Empty;

    public string Uid { get; set; } = string.Empty;

    public List<AbTestGroup> Groups { get; set; } = [];

    public AbTestGroup? TryGetGroup(string uid) => Groups.Find(g => g.Uid == uid);

    public AbTestGroup? TryGetGroup(int id) => Groups.Find(g => g.GetId() == id);

    /// <summary>A group drawn uniformly from <paramref name="random"/>; none without groups.</summary>
    public AbTestGroup? GetRandomGroup(ref XorShiftRandom random) => Groups.Count == 0 ? null : Groups[random.NextInt(0, Groups.Count)];

    public void AddGroup(AbTestGroup group) => Groups.Add(group);

    public void RemoveGroup(string groupUid) => Groups.RemoveAll(g => g.Uid == groupUid);

    public void RemoveGroup(int id) => Groups.RemoveAll(g => g.GetId() == id);

    public void RemoveGroup(AbTestGroup group) => Groups.Remove(group);
}
