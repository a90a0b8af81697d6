using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Base of the wheel-unit authoring components.
/// </summary>
public abstract class WheelUnitBaseAuthoring : IComponentData
{
}
