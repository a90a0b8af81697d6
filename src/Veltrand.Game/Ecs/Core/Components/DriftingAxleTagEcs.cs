using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A wheel without a steering angle.
/// </summary>
public struct DriftingAxleTagEcs : IComponentData
{
}
