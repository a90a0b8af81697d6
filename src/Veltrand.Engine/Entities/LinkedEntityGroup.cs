namespace Veltrand.Engine.Entities;

/// <summary>
/// The entities that live and die with a root: destroying the root destroys every member, and instantiating
/// a template root copies every member. By convention the first element is the root itself.
/// </summary>
[InternalBufferCapacity(8)]
public struct LinkedEntityGroup : IBufferElementData
{
    public Entity Value;

    public LinkedEntityGroup(Entity value) => Value = value;
}
