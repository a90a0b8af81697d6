using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Empties the impact list last in the frame's presentation, once the frame's impacts are out, so it holds one
/// frame's impacts and never grows over a race.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup), OrderLast = true)]
public sealed class CarImpactClearSystem : SystemBase
{
    protected override void OnCreate() => RequireForUpdate<CarImpactSystem.CarImpactSystemEcs>();

    protected override void OnUpdate() => EntityManager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts.Clear();
}
