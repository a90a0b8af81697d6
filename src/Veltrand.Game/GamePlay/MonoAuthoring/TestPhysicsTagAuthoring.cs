using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes to TestPhysicsTagEcs.
/// </summary>
public sealed class TestPhysicsTagAuthoring : IComponentData
{
}
