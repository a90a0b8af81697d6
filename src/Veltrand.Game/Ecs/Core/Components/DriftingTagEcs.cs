using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The drift assist judged the car to be drifting; changed only through the end-of-fixed-step command buffer.
/// </summary>
public struct DriftingTagEcs : IComponentData
{
}
