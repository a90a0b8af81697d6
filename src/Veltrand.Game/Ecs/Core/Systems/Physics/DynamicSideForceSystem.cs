/*
 * Scales each tagged wheel's side coefficient by its load, once the whole tire friction group has
 * run. That order matters because DriftSideFrictionSystem, where it is created, rewrites the
 * coefficient at the end of that group.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>The side friction force of each grounded side-friction wheel: its load times its side coefficient.</summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(TireFrictionSystemGroup))]
[UpdateAfter(typeof(SimpleAbsorberSystem))]
public sealed class DynamicSideForceSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SprungForceEcs> _loads;
    private ComponentLookup<SideFrictionEcs> _coefficients;
    private ComponentLookup<SideFrictionForceEcs> _forces;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<DynamicSideFrictionTagEcs, IsOnGroundTagEcs, SprungForceEcs, SideFrictionEcs>().WithAll<SideFrictionForceEcs>().Build();
        _loads = GetComponentLookup<SprungForceEcs>();
        _coefficients = GetComponentLookup<SideFrictionEcs>();
        _forces = GetComponentLookup<SideFrictionForceEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            // With a load of 3000, a coefficient of 0.8 gives 2400; if the drift step has first
            // lowered it to 0.5, the force is 1500.
            _forces.GetRefUnchecked(wheel).Value = _loads.GetRefUnchecked(wheel).Value * _coefficients.GetRefUnchecked(wheel).Value;
        }
    }
}
