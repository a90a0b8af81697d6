using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car takes part in the optional anti-fly system (baked).
/// </summary>
public struct AntiJumpTagEcs : IComponentData
{
}
