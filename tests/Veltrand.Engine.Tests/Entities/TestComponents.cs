/*
 * Gives the entity tests small components in different shapes: plain values, empty tags,
 * enableable ones, references to other entities, a managed class with a list, and a buffer
 * element.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Tests.Entities;

public struct Speed : IComponentData
{
    public float Value;
}

public struct Mass : IComponentData
{
    public float Value;
}

public struct Marked : IComponentData
{
}

public struct Flag : IComponentData, IEnableableComponent
{
    public int Data;
}

public struct FlagTag : IComponentData, IEnableableComponent
{
}

public struct Follows : IComponentData
{
    public Entity Target;
}

public sealed class Label : IComponentData
{
    public string Text = "";
    public Entity Owner;
    public List<Entity> Parts = [];
}

[InternalBufferCapacity(4)]
public struct Item : IBufferElementData
{
    public int Value;
    public Entity Ref;
}
