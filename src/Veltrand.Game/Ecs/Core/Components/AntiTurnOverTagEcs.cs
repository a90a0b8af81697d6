using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car takes part in the optional anti-turn-over system (baked).
/// </summary>
public struct AntiTurnOverTagEcs : IComponentData
{
}
