using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Command: move the entity and its linked entities to <see cref="TargetPosition"/> (world) and stop them.</summary>
public struct TeleportObjectEcs : IComponentData
{
    public RigidTransform TargetPosition;
}
