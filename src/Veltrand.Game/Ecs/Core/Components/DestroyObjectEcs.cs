using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Command on a car: destroy it.
/// </summary>
public struct DestroyObjectEcs : IComponentData
{
}
