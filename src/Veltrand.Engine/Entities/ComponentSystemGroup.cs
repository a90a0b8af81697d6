namespace Veltrand.Engine.Entities;

/// <summary>
/// A system that updates its members in a fixed order computed once when the world is built (and again only
/// when a system is added later). Requirements and the enabled flag of a group gate its whole subtree.
/// Derive a type per group; place it like any system.
/// </summary>
public abstract class ComponentSystemGroup : SystemBase
{
    private readonly List<SystemBase> _members = [];
    private SystemBase[] _order = [];

    /// <summary>The members in update order.</summary>
    public IReadOnlyList<SystemBase> Systems => _order;

    internal List<SystemBase> Members => _members;

    internal void SetOrder(List<SystemBase> order) => _order = [.. order];

    protected override void OnUpdate() => UpdateMembers();

    /// <summary>Updates every member once, in order.</summary>
    protected void UpdateMembers()
    {
        foreach (var system in _order)
        {
            system.Update();
        }
    }
}
