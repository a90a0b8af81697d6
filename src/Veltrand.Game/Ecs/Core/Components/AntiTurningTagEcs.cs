using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car takes part in the optional anti-turning system (baked).
/// </summary>
public struct AntiTurningTagEcs : IComponentData
{
}
