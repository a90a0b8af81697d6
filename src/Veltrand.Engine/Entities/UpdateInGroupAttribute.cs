namespace Veltrand.Engine.Entities;

/// <summary>
/// Places a system or group in a group (a type derived from <see cref="ComponentSystemGroup"/>). Without it
/// a system lands in <see cref="SimulationSystemGroup"/>. <see cref="OrderFirst"/> and <see cref="OrderLast"/>
/// put it in the group's first or last band; before/after constraints order the members inside a band.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UpdateInGroupAttribute(Type groupType) : Attribute
{
    public Type GroupType { get; } = groupType;

    public bool OrderFirst { get; set; }

    public bool OrderLast { get; set; }
}
