using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>The player controller's own state, on the entity the controller owns; lives as long as the world (one race).</summary>
public struct CarControllerSystemEcs : IComponentData
{
    /// <summary>The accelerator lock: full throttle in the current direction, brake released.</summary>
    public bool LockAccel;
}
