using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes to EngineEcs.
/// </summary>
public sealed class EngineAuthoring : IComponentData
{
}
