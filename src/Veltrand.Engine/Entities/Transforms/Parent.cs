namespace Veltrand.Engine.Entities.Transforms;

/// <summary>The entity this one's <see cref="LocalTransform"/> is relative to. A dead or missing parent counts as the world.</summary>
public struct Parent : IComponentData
{
    public Entity Value;

    public Parent(Entity value) => Value = value;
}
