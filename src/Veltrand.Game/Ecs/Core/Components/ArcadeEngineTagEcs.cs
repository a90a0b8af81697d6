using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car uses the arcade engine model; only such cars are speed-limited.
/// </summary>
public struct ArcadeEngineTagEcs : IComponentData
{
}
